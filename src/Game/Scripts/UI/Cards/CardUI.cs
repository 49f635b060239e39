/*
 * Fills the title, button and rarity colours shared by card views. SetUp is the entry point: it
 * sets the common parts, then calls CustomizeSetUp for the subclass's content and
 * RefreshRarityVisual last, so the rarity step can override what the content step set.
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

/// <summary>The common parts of a card view: title, button and rarity background.</summary>
public abstract class CardUI<T> : CardUIBase where T : CoreSelectableCard
{
    public Text? title;
    public Button? button;
    public UiGradient? gradientBg;
    /// <summary>The rarity's ornamented border over the card.</summary>
    public Image? rarityFrame;

    public RarityVisualConfig? RarityVisualConfig { get; private set; }

    [Inject]
    public void InjectRarity(RarityVisualConfig rarityVisualConfig) => RarityVisualConfig = rarityVisualConfig;

    public override void SetUp<T1>(T1 selectableCard, Action? action)
    {
        // Null when the card is of another kind; both hooks then receive null and have to cope
        // with it.
        var typed = selectableCard as T;
        if (title.Exists()) title!.Value = selectableCard.Title;
        if (button.Exists())
        {
            // A re-used view would otherwise still run the previous card's action.
            button!.OnClick.RemoveAllListeners();
            if (action is not null) button.OnClick.AddListener(action);
            button.Interactable = action is not null;
        }
        CustomizeSetUp(typed);
        // Without an injected config the default visual is passed on.
        RefreshRarityVisual(typed, RarityVisualConfig?.GetVisual(selectableCard.Rarity) ?? default);
    }

    protected virtual void CustomizeSetUp(T? card) { }

    protected virtual void RefreshRarityVisual(T? card, RarityVisualConfig.RarityVisual visual)
    {
        if (gradientBg.Exists()) gradientBg!.SetColors(visual.selectCardGradientBg.from, visual.selectCardGradientBg.to);
        if (card is not null) RarityFrames.Apply(rarityFrame, card.Rarity, visual.cardFrameColor);
    }
}
