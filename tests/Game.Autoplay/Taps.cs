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
}
