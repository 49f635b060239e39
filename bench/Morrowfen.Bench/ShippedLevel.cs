using Bootstrap;
using Morrowfen.Engine;
using SceneManagement;
using UI;
using UI.Windows;

namespace Morrowfen.Bench;

/// <summary>
/// Day one of the shipped chapter reached through the real start-up road (start scene, agreement press, loading
/// scene, level scope), its start window closed, in a loop and data folder of its own. Disposing it restores the
/// data folder and settings it replaced.
/// </summary>
public sealed class ShippedLevel : IDisposable
{
    private readonly string _data;
    private readonly SettingsStore _previousStore;

    public GameLoop Loop { get; }
    public IObjectResolver Container { get; }

    /// <param name="beforeStart">runs on the new loop before the start scene loads (e.g. to install an audio output)</param>
    public ShippedLevel(int randomState, string folderPrefix, Action<GameLoop>? beforeStart = null)
    {
        _data = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        _previousStore = Settings.Store;
        Settings.Store = new SettingsStore(_data);
        LoadingSceneContext.Operation = null;
        Loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = randomState, DataFolder = _data });
        beforeStart?.Invoke(Loop);
        SceneManager.LoadScene("StartScene");
        Loop.Step(1f / 60f);
        Loop.Step(1f / 60f);
        Loop.NotifyPause(false);
        for (var i = 0; i < 30; i++) Loop.Step(1f / 30f);
        SceneQueries.FindObjectOfType<StartScene>()!.load!.OnClick.Invoke();
        for (var i = 0; i < 600 && LifetimeScope.Find<global::Level.LevelScope>() is null; i++) Loop.Step(1f / 30f);
        Container = LifetimeScope.Find<global::Level.LevelScope>()!.Container;
        Loop.Step(1f / 30f);
        ((IUiWindow)Container.Resolve<UiWindowsManager>().Windows[typeof(StartWindow)]).Close();
        Loop.Step(1f / 30f);
    }

    public void Dispose()
    {
        Loop.Dispose();
        Settings.Store = _previousStore;
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
