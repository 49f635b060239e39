using R3;

namespace UI;

/// <summary>A window that keeps the game paused while it is open.</summary>
public interface IWindowPause : IUiWindow;
