using Level;
using Level.Data;
using SceneManagement;

namespace Bootstrap;

/// <summary>
/// The start scene: initialises the application, waits a quarter of a second and goes to the meta scene, or on
/// the first launch shows the agreement button whose press records the agreement and starts the first day.
/// </summary>
public class StartScene : Behaviour
{
    public const float StartDelay = 0.25f;

    public Button? load;

    private SceneLoader? _sceneLoader;
    private IObjectResolver? _objectResolver;
    private bool _levelRequested;

    [Inject]
    public void Construct(SceneLoader sceneLoader, IObjectResolver objectResolver)
    {
        _sceneLoader = sceneLoader;
        _objectResolver = objectResolver;
    }

    protected override void Start() => Run().Forget();

    private async ValueTask Run()
    {
        if (load.Exists()) load.SceneObject.SetActive(!SettingsSaveUtils.AgreementSet);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        AppRootScope.Init();
        if (await Async.Delay(StartDelay, TimeKind.Scaled, cts.Token).SuppressCancellationThrow()) return;
        if (SettingsSaveUtils.AgreementSet)
        {
            LoadGame();
            return;
        }
        if (load.Exists()) load.OnClick.AddListener(OnAgreementPressed);
    }

    /// <summary>Goes to the meta scene.</summary>
    public void LoadGame() => Loader.LoadMetaScene();

    private SceneLoader Loader => _sceneLoader ?? throw new InvalidOperationException("The start scene was not injected: its scope is missing.");

    private void OnAgreementPressed()
    {
        // One press starts the level; further presses while it loads would start it again.
        if (_levelRequested) return;
        SettingsSaveUtils.AgreementSet = true;
        Settings.Save();
        var resolver = _objectResolver ?? throw new InvalidOperationException("The start scene was not injected: its scope is missing.");
        var progression = resolver.Resolve<LevelProgressionController>();
        var chapter = resolver.Resolve<LevelChapter>();
        if (chapter.Levels is not { Length: > 0 } levels || levels[0] is null)
        {
            Log.Error("The chapter has no levels: going to the level choice instead.");
            _levelRequested = true;
            LoadGame();
            return;
        }
        _levelRequested = true;
        if (load.Exists()) load.Interactable = false;
        progression.InitPlayLevel(0, levels[0]);
    }
}
