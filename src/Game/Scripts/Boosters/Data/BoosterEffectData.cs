using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>A booster asset. One instance is shared by every effect made from it; effects never write to it.</summary>
public abstract class BoosterEffectData : DataAsset
{
    public BoosterConditionsContainer ConditionsContainer = new();

    /// <summary>The card text for that many stacks.</summary>
    public virtual string GetDescription(float stackCount) => string.Empty;
}
