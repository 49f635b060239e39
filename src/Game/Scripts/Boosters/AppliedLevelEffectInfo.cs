/*
 * Carries what a level-wide effect shows on top of the base record, with the equipment slot fixed
 * to None. Time, usages and stacks go to the base as functions, while the title, icon and
 * visibility are plain settable values.
 */
using Boosters.Data;
using Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units;
using Utils;

namespace Boosters;

/// <summary>The info record of a level-wide effect: what the card showed and which unit card it belongs to.</summary>
public class AppliedLevelEffectInfo : AppliedEffectInfo
{
    public AppliedLevelEffectInfo(BoosterEffectData data, Func<float> timeLeft, Func<int> usageCount, Func<float> stackCount, string? title,
        bool visible, RarityType rarity, Sprite? effectIcon, ZombieUnitConfig? forUnit)
        : base(data, timeLeft, usageCount, stackCount, EquipType.None, rarity)
    {
        Title = title ?? string.Empty;
        Visible = visible;
        EffectIcon = effectIcon;
        // A null unit becomes a disabled Optional, so Enabled tells whether the effect belongs to
        // one unit card.
        ForUnit = forUnit is null ? default : new Optional<ZombieUnitConfig>(forUnit, true);
    }

    public string Title { get; set; }
    public bool Visible { get; set; }
    public Sprite? EffectIcon { get; set; }
    public Optional<ZombieUnitConfig> ForUnit { get; set; }
}
