using UI.Windows;

namespace Morrowfen.Autoplay;

/// <summary>A tap on a button as the pointer would give it: nothing happens on a hidden or disabled button.</summary>
public static class Taps
{
    public static bool Tap(Button? button)
    {
        if (!button.Exists() || !button!.IsActiveAndEnabled || !button.IsInteractable()) return false;
        button.OnPointerClick(new PointerEventData());
        return true;
    }

    /// <summary>Taps the offered card at <paramref name="index"/>; false while the offer shows no such card.</summary>
    public static bool PickOffer(SelectCardsWindow select, int index) => Tap(OfferButton(select, index));

    /// <summary>The button of the offered card at <paramref name="index"/>; none while the offer shows no such card.</summary>
    public static Button? OfferButton(SelectCardsWindow select, int index)
    {
        var offered = select.OfferedCards;
        if (index < 0 || index >= offered.Count || select.Views.Count != offered.Count) return null;
        return DayPlay.OfferButton(select.Views[index], offered[index]);
    }
}
