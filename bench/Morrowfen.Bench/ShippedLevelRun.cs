using Bootstrap;
using Level;
using Morrowfen.Engine;
using SceneManagement;
using UI;
using UI.Windows;

namespace Morrowfen.Bench;

/// <summary>
/// Day one of the shipped chapter through the real start-up road: the start scene, its load button, the level
/// scope built and the start window closed. Owns a data folder of its own; disposing restores what it replaced.
/// </summary>
public sealed class ShippedLevelRun : IDisposable
{
    private readonly string _data;
    private readonly string _previousData = Application.DataPath;
    private readonly SettingsStore _previousStore = Settings.Store;

    /// <param name="beforeLoad">Runs once the start scene stands, before the level is loaded (content tweaks).</param>
    public ShippedLevelRun(int randomState, Action? beforeLoad = null)
    {
        _data = Directory.CreateTempSubdirectory("mf-bench-level").FullName;
        Application.DataPath = _data;
        Settings.Store = new SettingsStore(_data);
        LoadingSceneContext.Operation = null;
        Loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = randomState });
        SceneManager.LoadScene("StartScene");
        Loop.Step(1f / 60f);
        Loop.Step(1f / 60f);
        Loop.NotifyPause(false);
        for (var i = 0; i < 30; i++) Loop.Step(1f / 30f);
        beforeLoad?.Invoke();
        SceneQueries.FindObjectOfType<StartScene>()!.load!.OnClick.Invoke();
        for (var i = 0; i < 600 && LifetimeScope.Find<LevelScope>() is null; i++) Loop.Step(1f / 30f);
        Container = LifetimeScope.Find<LevelScope>()?.Container ?? throw new InvalidOperationException("The level scope was not built.");
        Loop.Step(1f / 30f);
        ((IUiWindow)Container.Resolve<UiWindowsManager>().Windows[typeof(StartWindow)]).Close();
        Loop.Step(1f / 30f);
    }

    public GameLoop Loop { get; }

    public IObjectResolver Container { get; }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Loop.Dispose();
        Application.DataPath = _previousData;
        Settings.Store = _previousStore;
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
