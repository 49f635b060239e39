/*
 * Wires the pause menu's buttons in Start: a close button only closes the window, while quitting
 * also publishes a lost LevelFinished.
 */
using Level;

namespace UI.Windows;

/// <summary>The pause menu: close buttons, and quitting, which ends the level as lost.</summary>
public class PauseWindow : UiWindow, IUiWindow<PauseWindow>, IWindowPause
{
    public Button[] closeButtons = Array.Empty<Button>();
    public Button? quitButton;

    private IPublisher<LevelFinished>? _levelFinishedPublisher;

    [Inject]
    public void Inject(IPublisher<LevelFinished> levelFinishedPublisher) => _levelFinishedPublisher = levelFinishedPublisher;

    protected override void Start()
    {
        foreach (var b in closeButtons)
            if (b.Exists()) b.OnClick.AddListener(CloseWindow);
        if (quitButton.Exists()) quitButton!.OnClick.AddListener(Quit);
    }

    public void CloseWindow() => ((IUiWindow)this).Close();

    public void Quit()
    {
        // The close request goes out before the message; with no publisher injected, quitting
        // closes the window and sends no result.
        CloseWindow();
        _levelFinishedPublisher?.Publish(new LevelFinished(false));
    }
}
