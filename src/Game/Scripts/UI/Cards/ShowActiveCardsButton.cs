using Level;
using UI.Windows;

namespace UI.Cards;

/// <summary>
/// The card bar's button for the active-cards window: pauses while the window is open; when it closes the game
/// stays paused only while another pausing window is open.
/// </summary>
public class ShowActiveCardsButton : Behaviour, IUINeedInject
{
    public Button? button;

    private bool _showOn;
    private UiWindowsManager? _uiWindowsManager;
    private PauseManager? _pauseManager;
    private LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;
    private CancellationToken _token;

    public SceneObject InjectObject => SceneObject;
    public bool ShowOn => _showOn;

    [Inject]
    public void Inject(UiWindowsManager uiWindowsManager, PauseManager pauseManager, LevelBoosterEffectsHolder levelBoosterEffectsHolder)
    {
        _uiWindowsManager = uiWindowsManager;
        _pauseManager = pauseManager;
        _levelBoosterEffectsHolder = levelBoosterEffectsHolder;
        _token = DestroyCancellationToken;
        (button ?? GetComponent<Button>())?.OnClick.AddListener(() => OnClick().Forget());
    }

    public async ValueTask OnClick()
    {
        if (_showOn || _uiWindowsManager is null || _pauseManager is null || _levelBoosterEffectsHolder is null) return;
        _showOn = true;
        _pauseManager.Pause(true);
        var window = _uiWindowsManager.ShowWindow<ActiveCardsWindow, ActiveCardsWindow.ShowData>(
            new ActiveCardsWindow.ShowData(_levelBoosterEffectsHolder.GetInfos()));
        if (window is not null)
        {
            try
            {
                await window.WaitUntilShownAndClosed(_token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        else
        {
            // Without the window there is nothing to wait for; the game must not stay paused.
            Log.Warning($"Button '{Name}' found no active-cards window under the window manager.");
        }
        _pauseManager.ResumeUnlessPausingWindowOpen(_uiWindowsManager);
        _showOn = false;
    }
}
