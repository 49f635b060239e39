using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>A chance to come back to life at death, a limited number of times.</summary>
public class AutoReviveBoosterWithChanceData : BoosterEffectData
{
    /// <summary>Share of maximum health after the revive (0 to 1).</summary>
    public float HpPercentAfterRevival;

    /// <summary>Revives per application; 0 or less: unlimited.</summary>
    public int Usages;

    /// <summary>Probability per death (0 to 1); 0 or less: every death.</summary>
    public float Chance;

    public SceneObject? ReviveVfx;

    /// <summary>
    /// The chance a unit gets: one application gives the asset's chance whatever the card's stacks, and 0 or less
    /// revives at every death.
    /// </summary>
    public override string GetDescription(float stackCount) =>
        "Chance " + ((Chance > 0f ? MathF.Min(Chance, 1f) * 100f : 100f).Prettify() + "%").StyleHighlightGreen() + " to spawn on death";
}
