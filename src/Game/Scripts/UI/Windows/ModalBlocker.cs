namespace UI.Windows;

/// <summary>Covers the screen and swallows input while shown.</summary>
public class ModalBlocker : UiWindow, IUiWindow<ModalBlocker>
{
    // It only swallows input; what is under it stays in sight.
    public override bool CoversWindowsBelow => false;
}
