/*
 * Shows one card through whichever of its two views fits. SetUp chooses by the card's runtime
 * type, deactivates the other view, fills the chosen one and activates the wrapper last. A null or
 * unknown card, or an unassigned view, throws before anything is switched.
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

/// <summary>Holds one view of each card kind and shows the one that fits the card.</summary>
public class CardWrapperUI : Behaviour
{
    public GetUnitCardUI? getUnitCardUI;
    public GetEffectCardUI? getEffectCardUI;

    private CardUIBase?[]? _all;

    public void SetUp<T>(T card, Action? action) where T : CoreSelectableCard
    {
        // Cached on the first call; the view fields must be assigned by then.
        _all ??= new CardUIBase?[] { getUnitCardUI, getEffectCardUI };
        CardUIBase? picked = card switch
        {
            CoreGetUnitCard => getUnitCardUI,
            CoreGetEffectCard => getEffectCardUI,
            _ => throw new NotImplementedException($"No card view for {(card is null ? "no card" : card.GetType().Name)}."),
        };
        if (!picked.Exists()) throw new NotImplementedException($"Card wrapper '{Name}' has no view for {card.GetType().Name}.");
        foreach (var view in _all)
            if (view.Exists()) view!.SceneObject.SetActive(ReferenceEquals(view, picked));
        picked!.SetUp(card, action);
        SceneObject.SetActive(true);
    }
}
