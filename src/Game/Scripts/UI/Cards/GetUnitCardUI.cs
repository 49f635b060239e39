/*
 * Fills an offered unit card with the unit's picture and its price after boosters. The inherited
 * SetUp calls CustomizeSetUp between the common parts and the rarity colours; a card without a
 * config leaves the content untouched.
 */
using System.Numerics;
using Boosters;
using Data;
using Data.Cards;
using Data.Units;
using Level;
using Units;
using Utils;
using static UI.Cards.EffectIcons;

namespace UI.Cards;

/// <summary>An offered unit card: the unit and its booster-modified price.</summary>
public class GetUnitCardUI : CardUI<CoreGetUnitCard>
{
    public Text? spawnCount;
    public UnitView? unitView;
    public SceneObject? rays;
    public SceneObject? stars;

    private LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;

    [Inject]
    public void Inject(LevelBoosterEffectsHolder levelBoosterEffectsHolder) => _levelBoosterEffectsHolder = levelBoosterEffectsHolder;

    protected override void CustomizeSetUp(CoreGetUnitCard? card)
    {
        if (card?.Config is null) return;
        var price = 0;
        // Asks with spendUsages false because the price is merely shown. Without an injected
        // holder it stays 0.
        _levelBoosterEffectsHolder?.ProcessSpawnPriceForUnit(card.Config, out price, spendUsages: false);
        if (spawnCount.Exists()) spawnCount!.Value = string.Format("Spawn count = {0}{1}", TextSpritesUtils.BrainsImg, price);
        if (unitView.Exists()) unitView!.SetUp(card.Config, UnitImageType.CardSelectView);
        if (rays.Exists()) rays!.SetActive(false);
        if (stars.Exists()) stars!.SetActive(false);
    }
}
