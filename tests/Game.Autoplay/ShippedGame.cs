using SceneManagement;
using UI;

namespace Morrowfen.Autoplay;

/// <summary>
/// The shipped game launched from its start scene over the real content, with a data folder of its own,
/// stepped at 30 frames a second. Disposing it restores the settings it replaced. Strict, a callback's exception
/// stops the step; otherwise it is logged and play goes on, as in the shipped game.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const float FrameTime = 1f / 30f;

    private readonly SettingsStore _previousStore = Settings.Store;
    private readonly int _randomState;
    private readonly bool _strict;
    private GameLoop? _loop;

    public ShippedGame(int randomState, string folderPrefix = "mf-game", bool strict = true)
    {
        _randomState = randomState;
        _strict = strict;
        DataFolder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Settings.Store = new SettingsStore(DataFolder);
        LoadingSceneContext.Operation = null;
    }

    public string DataFolder { get; }

    /// <summary>The pointer and keys the game reads, as a player's mouse and keyboard would give them.</summary>
    public ScriptedInput Input { get; } = new();

    public GameLoop Loop => _loop ?? throw new InvalidOperationException("The game was not launched.");

    /// <summary>Starts the game afresh (a new process would): settings read from disk, the start scene loaded and started.</summary>
    public GameLoop Launch()
    {
        _loop?.Dispose();
        Settings.Store = new SettingsStore(DataFolder);
        _loop = new GameLoop(new GameLoopOptions { Strict = _strict, RandomState = _randomState, DataFolder = DataFolder, Input = Input });
        SceneManager.LoadScene("StartScene");
        _loop.Step(1f / 60f); // the scene switches in
        _loop.Step(1f / 60f); // its Start runs: the root object comes to life
        _loop.NotifyPause(false);
        return _loop;
    }

    public void Step() => Loop.Step(FrameTime);

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += FrameTime) Loop.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds or the time is up; <paramref name="everyFrame"/> runs before each step.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action? everyFrame = null)
    {
        for (var t = 0f; t < maxSeconds && !condition(); t += FrameTime)
        {
            everyFrame?.Invoke();
            Loop.Step(FrameTime);
        }
        return condition();
    }

    public bool RunUntilScene(string name, float maxSeconds = 10f) => RunUntil(() => SceneManager.ActiveScene.Name == name, maxSeconds);

    /// <summary>Launches the game, plays its load button and closes day one's start window: the level scope's container.</summary>
    public IObjectResolver StartDayOne()
    {
        Launch();
        Run(1f);
        SceneQueries.FindObjectOfType<Bootstrap.StartScene>()!.load!.OnClick.Invoke();
        if (!RunUntil(() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<Level.LevelScope>() is not null, 15f))
            throw new InvalidOperationException("Day one's level scene was not reached.");
        var container = LifetimeScope.Find<Level.LevelScope>()!.Container;
        var start = (UI.Windows.StartWindow)container.Resolve<UiWindowsManager>().Windows[typeof(UI.Windows.StartWindow)];
        if (!RunUntil(() => Shown(start), 2f)) throw new InvalidOperationException("Day one's start window was not shown.");
        start.AnimateClose();
        if (!RunUntil(() => !Shown(start), 5f)) throw new InvalidOperationException("Day one's start window did not close.");
        return container;
    }

    /// <summary>A window the player sees: shown and its object active.</summary>
    public static bool Shown(IUiWindow? w) => w is not null && w.IsShown.Value && w.WindowObject.ActiveSelf;

    public void Dispose()
    {
        if (_loop is not null)
        {
            Time.TimeScale = 1f;
            _loop.Dispose();
        }
        Settings.Store = _previousStore;
        Directory.Delete(DataFolder, true);
    }
}
