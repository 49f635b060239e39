using Boosters.Data;
using Data;
using Data.Cards;
using Units;

namespace UI.Effects;

/// <summary>
/// Describes an applied effect to the views. The providers read the effect's live state, so a view holding the
/// record always shows current numbers.
/// </summary>
public class AppliedEffectInfo
{
    public readonly BoosterEffectData Data;

    /// <summary>None unless given; unit effects always pass None.</summary>
    public readonly RarityType Rarity;

    /// <summary>Usages left, −1 when not tracked.</summary>
    public Func<int> UsageCount;

    /// <summary>Seconds left, −1 when not tracked.</summary>
    public Func<float> TimeLeft;

    public Func<float> StackCount;

    public readonly EquipType EquipType;

    public AppliedEffectInfo(BoosterEffectData data, Func<float> timeLeft, Func<int> usageCount, Func<float> stackCount,
        EquipType equipType = EquipType.None, RarityType rarity = RarityType.None)
    {
        Data = data;
        TimeLeft = timeLeft;
        UsageCount = usageCount;
        StackCount = stackCount;
        EquipType = equipType;
        Rarity = rarity;
    }

    /// <summary>A record for an asset alone: nothing tracked, no stacks.</summary>
    public AppliedEffectInfo(BoosterEffectData data) : this(data, static () => -1f, static () => -1, static () => 0f) { }
}
