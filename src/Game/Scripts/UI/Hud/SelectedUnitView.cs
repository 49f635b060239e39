/*
 * Lets the base UnitView draw the unit, then colours the row's gradient from the injected rarity
 * config, which must arrive before SetUp or the gradient keeps its colours.
 */
using System.Globalization;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using UI.Cards;
using Units;
using Utils;

namespace UI;

/// <summary>A small unit row with its rarity background.</summary>
public class SelectedUnitView : UnitView
{
    public UiGradient? gradient;
    public Optional<RarityType> fixedBossRarity;

    protected RarityVisualConfig? _rarityVisualConfig;

    [Inject]
    public void InjectRarity(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    public override void SetUp(ZombieUnitConfig unitConfig, UnitImageType unitImageType)
    {
        // The requested image type is not used: the row takes the small card image whatever the
        // caller passes.
        base.SetUp(unitConfig, UnitImageType.CardSelectViewSmall);
        // With the override enabled, a boss takes the fixed rarity's colours; other units keep
        // their own.
        var rarity = fixedBossRarity.Enabled && unitConfig.UnitClass == UnitClass.Boss ? fixedBossRarity.Value : unitConfig.Rarity;
        if (gradient.Exists() && _rarityVisualConfig is not null)
        {
            var g = _rarityVisualConfig.GetVisual(rarity).selectUnitGradientBg;
            gradient!.SetColors(g.from, g.to);
        }
    }
}
