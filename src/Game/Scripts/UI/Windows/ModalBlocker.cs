namespace UI.Windows;

/// <summary>Covers the screen and swallows input while shown.</summary>
public class ModalBlocker : UiWindow, IUiWindow<ModalBlocker>;
