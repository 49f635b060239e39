using Level;

namespace UI;

/// <summary>
/// A button that opens a window chosen by its type name and, when asked, keeps the game paused while it is
/// open; after it closes the game stays paused only while another pausing window is open.
/// </summary>
public class ShowWindowButton : Behaviour, IUINeedInject
{
    public const string ActiveCardsWindow = "ActiveCardsWindow";
    public const string PauseWindow = "PauseWindow";
    public const string SettingsWindow = "SettingsWindow";

    /// <summary>Name of the window to open.</summary>
    public string type = "";
    public bool pauseGame = true;

    private bool _showOn;
    private UiWindowsManager? _uiWindowsManager;
    private PauseManager? _pauseManager;
    private CancellationToken _token;
    private IObjectResolver? _resolver;

    public SceneObject InjectObject => SceneObject;
    public bool ShowOn => _showOn;

    public static IEnumerable<string> PossibleWindows() => new[] { ActiveCardsWindow, PauseWindow, SettingsWindow };

    /// <remarks>The resolver is the scope's; the active-cards window reads the level's effects through it.</remarks>
    [Inject]
    public void Inject(UiWindowsManager uiWindowsManager, PauseManager pauseManager, IObjectResolver resolver)
    {
        _uiWindowsManager = uiWindowsManager;
        _pauseManager = pauseManager;
        _resolver = resolver;
        _token = DestroyCancellationToken;
        GetComponent<Button>()?.OnClick.AddListener(() => OnClick().Forget());
    }

    public async ValueTask OnClick()
    {
        if (_showOn || _uiWindowsManager is null || _pauseManager is null) return;
        _showOn = true;
        if (pauseGame) _pauseManager.Pause(true);

        IUiWindow? window = null;
        if (type == ActiveCardsWindow && _resolver?.ResolveOrDefault<LevelBoosterEffectsHolder>() is { } holder)
        {
            // The list is built from the level's effects at the moment the window opens.
            window = _uiWindowsManager.ShowWindow<UI.Windows.ActiveCardsWindow, UI.Windows.ActiveCardsWindow.ShowData>(
                new UI.Windows.ActiveCardsWindow.ShowData(holder.GetInfos()));
        }
        else if (PossibleWindows().Contains(type)) window = _uiWindowsManager.ShowWindowByName(type);
        if (window is null)
        {
            // An unknown name, or a window missing under this manager, must not leave the game paused.
            Log.Warning($"Button '{Name}' names the window \"{type}\", which is not under the window manager.");
        }
        else
        {
            if (pauseGame) _uiWindowsManager.HoldPause(window);
            try
            {
                await window.WaitUntilShownAndClosed(_token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            finally
            {
                if (pauseGame) _uiWindowsManager.ReleasePause(window);
            }
        }

        if (pauseGame) _pauseManager.ResumeUnlessPausingWindowOpen(_uiWindowsManager);
        _showOn = false;
    }
}
