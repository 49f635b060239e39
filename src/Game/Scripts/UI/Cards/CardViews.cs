/*
 * Turns an offered card into a filled, animated view. CardWrapperUI picks the view that fits the
 * card's runtime type, hides the other and calls its SetUp; CardUI then fills title and button,
 * lets the subclass add its content through CustomizeSetUp, and applies the rarity look last.
 * SelectCardWrapperUI adds the appear and click sequences on top, which share one sequence field.
 * Applied level effects take a separate SetUp overload that bypasses the shared path.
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

/// <summary>A view of one offered card.</summary>
public abstract class CardUIBase : Behaviour
{
    public abstract void SetUp<T>(T selectableCard, Action? action) where T : CoreSelectableCard;
}

/// <summary>The common parts of a card view: title, button and rarity background.</summary>
public abstract class CardUI<T> : CardUIBase where T : CoreSelectableCard
{
    public Text? title;
    public Button? button;
    public UiGradient? gradientBg;

    public RarityVisualConfig? RarityVisualConfig { get; private set; }

    [Inject]
    public void InjectRarity(RarityVisualConfig rarityVisualConfig) => RarityVisualConfig = rarityVisualConfig;

    public override void SetUp<T1>(T1 selectableCard, Action? action)
    {
        // A card of another kind becomes null here, while title, button and rarity are still taken
        // from the untyped card.
        var typed = selectableCard as T;
        if (title.Exists()) title!.Value = selectableCard.Title;
        if (button.Exists())
        {
            // Views are re-used, so the earlier card's action has to go before the new one is
            // added; a null action leaves the button disabled.
            button!.OnClick.RemoveAllListeners();
            if (action is not null) button.OnClick.AddListener(action);
            button.Interactable = action is not null;
        }
        // The content hook runs before the rarity hook. GetEffectCardUI depends on this: it
        // switches the rays off in the first and back on for Mythic in the second.
        CustomizeSetUp(typed);
        RefreshRarityVisual(typed, RarityVisualConfig?.GetVisual(selectableCard.Rarity) ?? default);
    }

    protected virtual void CustomizeSetUp(T? card) { }

    protected virtual void RefreshRarityVisual(T? card, RarityVisualConfig.RarityVisual visual)
    {
        if (gradientBg.Exists()) gradientBg!.SetColors(visual.selectCardGradientBg.from, visual.selectCardGradientBg.to);
    }
}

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
        // The price is asked for display, with spendUsages false. If no holder has been injected
        // the call is skipped and the price stays 0.
        _levelBoosterEffectsHolder?.ProcessSpawnPriceForUnit(card.Config, out price, spendUsages: false);
        if (spawnCount.Exists()) spawnCount!.Value = string.Format("Spawn count = {0}{1}", TextSpritesUtils.BrainsImg, price);
        if (unitView.Exists()) unitView!.SetUp(card.Config, UnitImageType.CardSelectView);
        if (rays.Exists()) rays!.SetActive(false);
        if (stars.Exists()) stars!.SetActive(false);
    }
}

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
        if (rays.Exists()) rays!.SetActive(false);
        // Compares enum order, so the stars appear for rarities declared after Epic; reordering
        // RarityType would change this.
        if (stars.Exists()) stars!.SetActive(card.Rarity > RarityType.Epic);
        if (card.ForUnit)
        {
            if (unitView.Exists() && card.LinkedToUnit.Value is { } unit) unitView!.SetUp(unit, UnitImageType.CardSelectView);
        }
        else
        {
            // Drops the unit left from an earlier card, since this view may have shown a unit
            // card's effect before.
            if (unitView.Exists()) unitView!.Clear();
            SetIcon(effectIcon, card.Icon);
        }
    }

    protected override void RefreshRarityVisual(CoreGetEffectCard? card, RarityVisualConfig.RarityVisual visual)
    {
        base.RefreshRarityVisual(card, visual);
        // A unit-linked effect shows the unit's picture instead of the icon, so it gets neither
        // the icon material nor the rays.
        if (card is null || card.ForUnit) return;
        if (effectIcon.Exists()) effectIcon!.Material = visual.effectGradient;
        if (rays.Exists()) rays!.SetActive(card.Rarity == RarityType.Mythic);
    }

    /// <summary>
    /// Fills the view from an applied effect instead of an offered card. It does not pass through
    /// the generic SetUp, so it sets title, gradient, icon material and rays itself and leaves the
    /// button as it is. The description depends on the stack count.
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
            // An effect can be marked for a unit and yet carry none; the unit view is then active
            // but not refilled.
            if (unitView.Exists() && info.ForUnit.Value is { } unit) unitView!.SetUp(unit, UnitImageType.CardSelectView);
            if (rays.Exists()) rays!.SetActive(false);
        }
        else
        {
            if (unitView.Exists()) unitView!.Clear();
            if (effectIcon.Exists())
            {
                SetIcon(effectIcon, info.EffectIcon);
                effectIcon!.Material = visual.effectGradient;
            }
            if (rays.Exists()) rays!.SetActive(info.Rarity == RarityType.Mythic);
        }
    }
}

internal static class EffectIcons
{
    /// <summary>An effect without a picture keeps the template's, rather than drawing a plain quad.</summary>
    public static void SetIcon(Image? icon, Sprite? sprite)
    {
        if (icon.Exists() && sprite is not null) icon!.Sprite = sprite;
    }
}

/// <summary>Holds one view of each card kind and shows the one that fits the card.</summary>
public class CardWrapperUI : Behaviour
{
    public GetUnitCardUI? getUnitCardUI;
    public GetEffectCardUI? getEffectCardUI;

    private CardUIBase?[]? _all;

    public void SetUp<T>(T card, Action? action) where T : CoreSelectableCard
    {
        // Built on the first call and kept, so both view fields must be assigned before then.
        _all ??= new CardUIBase?[] { getUnitCardUI, getEffectCardUI };
        // Matches the runtime type, not T, so a caller may pass a card typed as the base class. A
        // null card falls to the last arm and throws.
        CardUIBase? picked = card switch
        {
            CoreGetUnitCard => getUnitCardUI,
            CoreGetEffectCard => getEffectCardUI,
            _ => throw new NotImplementedException($"No card view for {(card is null ? "no card" : card.GetType().Name)}."),
        };
        // Checked before a view is switched, so a failure leaves the display as it was.
        if (!picked.Exists()) throw new NotImplementedException($"Card wrapper '{Name}' has no view for {card.GetType().Name}.");
        foreach (var view in _all)
            if (view.Exists()) view!.SceneObject.SetActive(ReferenceEquals(view, picked));
        // Virtual call through CardUIBase; the picked view casts the card back to its own type.
        picked!.SetUp(card, action);
        SceneObject.SetActive(true);
    }
}

[Serializable]
public class RarityVFXValue
{
    public RarityType rarityType;
    public SceneObject? vfx;

    public RarityType RarityType { get => rarityType; set => rarityType = value; }
    public SceneObject? Vfx { get => vfx; set => vfx = value; }
}

/// <summary>An offered card with the offer's appear and click animations in its rarity's colour; unscaled time.</summary>
public class SelectCardWrapperUI : CardWrapperUI
{
    public Image? fillImage;
    public Transform? container;
    public RarityVFXValue[] vfx = Array.Empty<RarityVFXValue>();

    private RarityVisualConfig? _rarityVisualConfig;
    private SceneObject? _rarityVfx;
    private Sequence? _anim;

    public Sequence? Animation => _anim;

    [Inject]
    public void Inject(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    private void SetAnimationColors(RarityType rarity)
    {
        var visual = _rarityVisualConfig?.GetVisual(rarity) ?? default;
        foreach (var v in vfx)
        {
            if (v.Vfx.Exists()) v.Vfx!.SetActive(false);
            // Switches the effects off while noting the one for this rarity; AnimateAppear turns
            // it on later. With several entries for a rarity the last one wins.
            if (v.RarityType == rarity) _rarityVfx = v.Vfx;
        }
        if (fillImage.Exists()) fillImage!.Color = visual.cardFrameColor;
    }

    /// <summary>
    /// Plays the entrance after the delay. Counted from its end, the card grows for 0.35 s, the
    /// rarity effect switches on, and after 0.1 s the squash (0.25 s) and settling (0.2 s) follow,
    /// 0.9 s in total.
    /// </summary>
    public void AnimateAppear(RarityType rarity, float delay)
    {
        _anim?.Kill();
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        SetAnimationColors(rarity);
        // Set after the colour, so the fill starts opaque whatever alpha the colour brought.
        if (fillImage.Exists()) fillImage!.Alpha = 1f;
        t.LocalScale = new Vector3(0f, 0.5f, 1f);
        if (container.Exists()) container!.LocalScale = new Vector3(0f, 1f, 1f);
        var seq = Tweens.Sequence().SetUnscaled();
        seq.AppendInterval(delay);
        seq.Append(t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.InOutExpo));
        seq.AppendCallback(() =>
        {
            if (_rarityVfx.Exists()) _rarityVfx!.SetActive(true);
        });
        seq.AppendInterval(0.1f);
        seq.Append(t.TweenScale(new Vector3(0.95f, 0.88f, 1f), 0.25f).SetEase(Ease.InOutQuad));
        // Joined to the squash, so the fill fades and the container opens while the card is being
        // pressed flat.
        if (fillImage.Exists()) seq.Join(fillImage!.TweenFade(0f, 0.25f).SetEase(Ease.OutExpo));
        if (container.Exists()) seq.Join(container!.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InOutQuad));
        seq.Append(t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutExpo));
        _anim = seq.SetLink(this);
    }

    public void AnimateClick()
    {
        // Finishes a running entrance first, so the click starts from the full-size card instead
        // of fighting over its scale.
        _anim?.Complete();
        var t = Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        seq.Append(t.TweenScale(new Vector3(1.1f, 1.12f, 1f), 0.25f).SetEase(Ease.InOutExpo));
        seq.Append(t.TweenScale(new Vector3(0.95f, 0.98f, 1f), 0.15f).SetEase(Ease.InExpo));
        seq.Append(t.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutExpo));
        _anim = seq.SetLink(this);
    }
}
