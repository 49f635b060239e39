/*
 * Shows an effect either as an offered card or as one already applied to the level. Offered cards
 * come through the inherited SetUp, which calls CustomizeSetUp and then RefreshRarityVisual;
 * applied ones use the overload taking AppliedLevelEffectInfo, which does the whole job itself.
 * Both show a unit picture for unit-linked effects and an icon otherwise.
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

/// <summary>An offered effect card, or an applied level effect in the active-cards list.</summary>
public class GetEffectCardUI : CardUI<CoreGetEffectCard>
{
    public Text? description;
    public UnitView? unitView;
    public Image? effectIcon;
    public SceneObject? rays;
    public SceneObject? stars;

    protected override void CustomizeSetUp(CoreGetEffectCard? card)
    {
        if (card is null) return;
        if (description.Exists()) description!.Value = card.Effect.Description;
        if (unitView.Exists()) unitView!.SceneObject.SetActive(card.ForUnit);
        if (effectIcon.Exists()) effectIcon!.SceneObject.SetActive(!card.ForUnit);
        // Off for now; RefreshRarityVisual runs later and turns them on for a Mythic card that is
        // not linked to a unit.
        if (rays.Exists()) rays!.SetActive(false);
        if (stars.Exists()) stars!.SetActive(card.Rarity > RarityType.Epic);
        if (card.ForUnit)
        {
            if (unitView.Exists() && card.LinkedToUnit.Value is { } unit) unitView!.SetUp(unit, UnitImageType.CardSelectView);
        }
        else
        {
            if (unitView.Exists()) unitView!.Clear();
            // The icon of the booster's kind comes first, for example "Horde" for
            // DoubleUnitCountOnSpawnData. A kind without one falls back to the card's icon, and if
            // that is null too, SetIcon keeps the current sprite.
            SetIcon(effectIcon, BoosterIcons.For(card.Effect.effect) ?? card.Icon);
        }
    }

    protected override void RefreshRarityVisual(CoreGetEffectCard? card, RarityVisualConfig.RarityVisual visual)
    {
        base.RefreshRarityVisual(card, visual);
        if (card is null || card.ForUnit) return;
        if (effectIcon.Exists()) effectIcon!.Material = visual.effectGradient;
        if (rays.Exists()) rays!.SetActive(card.Rarity == RarityType.Mythic);
    }

    /// <summary>
    /// Leaves the button untouched, as an applied effect carries no action here. The stack count
    /// goes into the description, so call it again when the stacks change.
    /// </summary>
    public void SetUp(AppliedLevelEffectInfo info)
    {
        if (description.Exists()) description!.Value = info.Data.GetDescription(info.StackCount());
        if (title.Exists()) title!.Value = info.Title;
        var forUnit = info.ForUnit.Enabled;
        if (unitView.Exists()) unitView!.SceneObject.SetActive(forUnit);
        if (effectIcon.Exists()) effectIcon!.SceneObject.SetActive(!forUnit);
        var visual = RarityVisualConfig?.GetVisual(info.Rarity) ?? default;
        if (gradientBg.Exists()) gradientBg!.SetColors(visual.selectCardGradientBg.from, visual.selectCardGradientBg.to);
        if (stars.Exists()) stars!.SetActive(info.Rarity > RarityType.Epic);
        if (forUnit)
        {
            if (unitView.Exists() && info.ForUnit.Value is { } unit) unitView!.SetUp(unit, UnitImageType.CardSelectView);
            if (rays.Exists()) rays!.SetActive(false);
        }
        else
        {
            if (unitView.Exists()) unitView!.Clear();
            if (effectIcon.Exists())
            {
                SetIcon(effectIcon, BoosterIcons.For(info.Data) ?? info.EffectIcon);
                effectIcon!.Material = visual.effectGradient;
            }
            if (rays.Exists()) rays!.SetActive(info.Rarity == RarityType.Mythic);
        }
    }
}
