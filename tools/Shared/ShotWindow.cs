using Level;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using SceneManagement;
using UI;
using UI.Windows;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Tools;

/// <summary>
/// The shipped game in a real window of a given size for the picture-taking tools: a data folder of its own (the
/// agreement already given), the raylib backends, game time stepped by hand, pictures written as PNGs, and a count
/// of the warnings and errors the run logged (audio-device warnings aside: a machine without sound is no fault).
/// </summary>
public sealed class ShotWindow : IDisposable
{
    private const float FrameTime = 1f / 30f;

    public ShotWindow(string output, int width, int height, string title, string dataPrefix, Action? seedSettings = null)
    {
        Output = output;
        Width = width;
        Height = height;
        Directory.CreateDirectory(output);
        DataFolder = Directory.CreateTempSubdirectory(dataPrefix).FullName;
        Settings.Store = new SettingsStore(DataFolder);
        Settings.SetInt("AgreementSet", 1);
        seedSettings?.Invoke();
        Settings.Save();

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        Loop = new GameLoop(new GameLoopOptions { RandomState = 11, DataFolder = DataFolder });
        Loop.HasWindow = true;
        RaylibRenderBackend.Install(Loop);
        UiRaylibRenderer.Install(Loop);
        Log.MessageLogged += OnLog;
    }

    public GameLoop Loop { get; }
    public string Output { get; }
    public int Width { get; }
    public int Height { get; }
    public string DataFolder { get; }
    public int Problems { get; private set; }

    private void OnLog(LogLevel level, string message)
    {
        if (level < LogLevel.Warning || message.Contains("audio", StringComparison.OrdinalIgnoreCase)) return;
        Problems++;
        Console.Error.WriteLine(message);
    }

    /// <summary>One step of game time, undrawn (the picture is only needed when taken).</summary>
    public void Step(float dt = FrameTime)
    {
        Screen.Width = RL.GetScreenWidth();
        Screen.Height = RL.GetScreenHeight();
        Loop.Step(dt);
    }

    /// <summary>One step, drawn.</summary>
    public void Frame(float dt = FrameTime)
    {
        Step(dt);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
        Loop.Render();
        RL.EndDrawing();
    }

    public void Run(float seconds, Action? everyFrame = null)
    {
        for (var t = 0f; t < seconds; t += FrameTime)
        {
            everyFrame?.Invoke();
            Step();
        }
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds && !condition(); t += FrameTime) Step();
        return condition();
    }

    /// <summary>Writes "<name>-<width>x<height>.png" into the output folder and prints its path.</summary>
    public void Shot(string name)
    {
        // A few drawn frames first: the interface lays out at drawing time and the camera fits to it.
        for (var i = 0; i < 3; i++) Frame(1f / 240f);
        Step(1f / 240f);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
        Loop.Render();
        var path = Path.Combine(Output, $"{name}-{Width}x{Height}.png");
        GameHost.SaveScreenshot(path);
        RL.EndDrawing();
        Console.WriteLine(path);
    }

    /// <summary>Prints the problem count; the tool's exit code: 0 when the run logged none.</summary>
    public int Finish()
    {
        Console.WriteLine($"problems={Problems}");
        return Problems == 0 ? 0 : 1;
    }

    public static bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveInHierarchy;

    /// <summary>From the start scene to the level choice (its window shown a moment), as a returning player.</summary>
    public void OpenLevelChoice()
    {
        SceneManager.LoadScene("StartScene");
        Frame();
        Loop.NotifyPause(false);
        if (!RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 10)) throw new InvalidOperationException("The level choice did not open.");
        Run(0.5f);
    }

    /// <summary>Presses the level choice's start button and waits for the level and its start window.</summary>
    public (IObjectResolver Container, UiWindowsManager Windows, StartWindow Start) StartChosenDay()
    {
        var choice = SceneQueries.FindObjectOfType<LoadLevelWindow>(includeInactive: true) ?? throw new InvalidOperationException("No level choice in the scene.");
        choice.start!.OnClick.Invoke();
        if (!RunUntil(() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<LevelScope>() is not null, 20))
            throw new InvalidOperationException("The level did not open.");
        var container = LifetimeScope.Find<LevelScope>()!.Container;
        var windows = container.Resolve<UiWindowsManager>();
        var start = (StartWindow)windows.Windows[typeof(StartWindow)];
        RunUntil(() => Shown(start), 3);
        return (container, windows, start);
    }

    /// <summary>The chosen day entered and its start window closed, with a few drawn frames so the camera has fitted the field.</summary>
    public (IObjectResolver Container, UiWindowsManager Windows) EnterChosenDay()
    {
        OpenLevelChoice();
        var (container, windows, start) = StartChosenDay();
        Run(1.5f);
        start.AnimateClose();
        RunUntil(() => !Shown(start), 5);
        for (var i = 0; i < 5; i++) Frame();
        return (container, windows);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Loop.Dispose();
        RL.CloseWindow();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}
