using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>Applies other boosters on the hits its unit deals or takes.</summary>
public class BuffApplyingBoosterData : BoosterEffectData
{
    public string description = string.Empty;
    public List<EffectToApply> Boosters = [];
    public BoosterApplicationTrigger Trigger;
    public BoosterApplicationTarget Target;
    public Optional<float> Chance = new(1f, false);

    public override string GetDescription(float stackCount) => description;
}
