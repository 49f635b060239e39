using Bootstrap;
using Level;
using SceneManagement;
using UI;
using UI.Windows;

namespace Morrowfen.Game.Testing;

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

    /// <summary>The level scene is up and its scope built.</summary>
    public static bool InLevel() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<LevelScope>() is not null;

    /// <summary>
    /// A first run's road into day one: the start scene given <paramref name="settleSeconds"/>, its button pressed,
    /// the loading scene passed. Answers the level's container; the start window is still to come.
    /// </summary>
    public IObjectResolver EnterDayOne(float settleSeconds = 1f, float maxSeconds = 15f)
    {
        Run(settleSeconds);
        var start = SceneQueries.FindObjectOfType<StartScene>() ?? throw new InvalidOperationException("The start scene has no start screen.");
        start.load!.OnClick.Invoke();
        if (!RunUntil(InLevel, maxSeconds)) throw new InvalidOperationException($"Day one did not load within {maxSeconds} s.");
        return LifetimeScope.Find<LevelScope>()!.Container;
    }

    /// <summary>Waits for the level's start window and closes it as its button does; answers it.</summary>
    public StartWindow CloseStartWindow(IObjectResolver level)
    {
        var start = (StartWindow)level.Resolve<UiWindowsManager>().Windows[typeof(StartWindow)];
        if (!RunUntil(() => Shown(start), 2f)) throw new InvalidOperationException("The start window never showed.");
        start.AnimateClose();
        if (!RunUntil(() => !Shown(start), 5f)) throw new InvalidOperationException("The start window stays open.");
        return start;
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
