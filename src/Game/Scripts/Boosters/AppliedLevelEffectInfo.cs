using Boosters.Data;
using Data.Units;
using Data.Cards;
using Units;
using UI.Effects;
using Utils;

namespace Boosters;

/// <summary>The info record of a level-wide effect: what the active-cards views show of it.</summary>
public class AppliedLevelEffectInfo : AppliedEffectInfo
{
    public string Title { get; set; }
    public bool Visible { get; set; }
    public Sprite? EffectIcon { get; set; }
    public Optional<ZombieUnitConfig> ForUnit { get; set; }

    public AppliedLevelEffectInfo(BoosterEffectData data, Func<float> timeLeft, Func<int> usageCount, Func<float> stackCount,
        string title, bool visible, RarityType rarity, Sprite? effectIcon, ZombieUnitConfig? forUnit)
        : base(data, timeLeft, usageCount, stackCount, EquipType.None, rarity)
    {
        Title = title;
        Visible = visible;
        EffectIcon = effectIcon;
        ForUnit = forUnit is not null ? new Optional<ZombieUnitConfig>(forUnit, true) : default;
    }
}
