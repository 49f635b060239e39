using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// Runs the game: opens the window (or runs headless), drives the frame loop, maps focus changes to the pause
/// notification and saves settings on pause and quit.
/// </summary>
public static class GameHost
{
    public const string WindowTitle = "Morrowfen";
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const float HeadlessDelta = 1f / 60f;
    /// <summary>The log in the data folder; the previous run's is kept beside it as "morrowfen.log.1".</summary>
    public const string LogFileName = "morrowfen.log";
    /// <summary>The methods the last start compiled, in the data folder: the next start compiles them ahead, beside the window's opening.</summary>
    public const string JitProfileFileName = "startup.jitprofile";

    /// <summary>Exit codes of the executable.</summary>
    public const int ExitOk = 0, ExitCrash = 1, ExitNoDisplay = 2, ExitContentError = 3, ExitScreenshotFailed = 4, ExitBadArguments = 64;

    /// <param name="installBackends">Plugs the window's render and UI drawing into the loop.</param>
    /// <param name="boot">Starts the game (loads the first scene).</param>
    /// <param name="warmUp">
    /// With a window: runs on a worker while the window opens, to prepare what <paramref name="boot"/> will need.
    /// It must be safe off the main thread and touch no loop; what it throws is dropped.
    /// </param>
    /// <param name="afterFirstFrame">With a window: runs once the first frame is on screen, for what that frame does not need (the sound device).</param>
    public static int Run(HostOptions options, Action<GameLoop>? installBackends, Action<GameLoop> boot,
        Action? warmUp = null, Action<GameLoop>? afterFirstFrame = null)
    {
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("Morrowfen needs a display: set DISPLAY (for example run it under xvfb-run), or pass --headless.");
            return ExitNoDisplay;
        }

        var dataDir = options.DataDir ?? DataFolder.Resolve(Environment.GetCommandLineArgs());
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Morrowfen cannot use the data folder {dataDir}: {e.Message}");
            return ExitBadArguments;
        }
        BootTrace.Mark("host");
        if (!options.Headless) StartBesideWindow(dataDir, warmUp);

        GameLoop? loop = null;
        var windowOpen = false;
        var settingsOpen = false;
        s_contentError = null;
        try
        {
            if (!options.Headless)
            {
                // First: the driver's work in opening it is the longest step, and what runs beside it is
                // ready sooner the later the main thread asks for it.
                windowOpen = OpenWindow();
                BootTrace.Mark("window");
                if (!windowOpen)
                {
                    Console.Error.WriteLine("Morrowfen could not open a window on this display.");
                    return ExitNoDisplay;
                }
            }
            Log.OpenFile(Path.Combine(dataDir, LogFileName), keepPrevious: true);
            Settings.Store = new SettingsStore(dataDir);
            settingsOpen = true;
            BootTrace.Mark("log and settings");
            loop = new GameLoop(new GameLoopOptions { DataFolder = dataDir, Input = options.Headless ? null : new RaylibInput() });
            // A broken asset met anywhere (also inside a callback the loop only logs) ends the game with its line.
            Resources.LoadFailed += e => s_contentError ??= e;
            if (options.Headless) return RunHeadless(loop, options, boot);
            BootTrace.Mark("loop");
            loop.HasWindow = true;
            installBackends?.Invoke(loop);
            BootTrace.Mark("backends");
            boot(loop);
            BootTrace.Mark("first scene");
            return RunWindowed(loop, options, afterFirstFrame);
        }
        catch (Exception e) when (FindOneLine(e) is { } oneLine)
        {
            // Written once, however many places already logged it on its way here.
            Log.Exception(oneLine);
            return ExitContentError;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Console.Error.WriteLine($"Morrowfen stopped after an unexpected error: {e.GetType().Name}: {e.Message}");
            return ExitCrash;
        }
        finally
        {
            if (loop is not null)
            {
                try { loop.Dispose(); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (settingsOpen) Settings.Save();
            if (windowOpen) RL.CloseWindow();
            Log.CloseFile();
            BootTrace.Mark("closed");
        }
    }

    private static AssetLoadException? s_contentError;

    private static void ThrowIfContentBroken()
    {
        if (s_contentError is { } e) throw e;
    }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static Exception? FindOneLine(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is IOneLineError) return x;
        return null;
    }

    private static int RunHeadless(GameLoop loop, HostOptions options, Action<GameLoop> boot)
    {
        boot(loop);
        var frames = 0;
        while (!Application.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            ThrowIfContentBroken();
            loop.Step(HeadlessDelta);
            if (frames == 0) loop.NotifyPause(false);
            frames++;
        }
        ThrowIfContentBroken();
        return ExitOk;
    }

    private static bool OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(WindowWidth, WindowHeight, WindowTitle);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        // The frame cap is set after the first frame: raylib would hold that frame back to fill its time slot.
        return true;
    }

    private static bool s_jitProfileStarted;

    /// <summary>
    /// Opening the window keeps the main thread in the driver for most of the start-up. Beside it run: the JIT,
    /// replaying the last start's profile (kept in the data folder) to compile the methods the start will call;
    /// the font lookup (a child process) and the rasterising of its glyphs; and the caller's warm-up.
    /// </summary>
    private static void StartBesideWindow(string dataDir, Action? warmUp)
    {
        if (!s_jitProfileStarted)
        {
            s_jitProfileStarted = true;
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
        }
        var worker = new Thread(() =>
        {
            try
            {
                RaylibFontFace.Prepare(RaylibFontFace.DefaultFamily);
                warmUp?.Invoke();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only a head start: the main thread does the same work and reports what goes wrong.
            }
            BootTrace.Mark("warm-up done");
        }) { IsBackground = true, Name = "Start-up warm-up" };
        worker.Start();
    }

    private static int RunWindowed(GameLoop loop, HostOptions options, Action<GameLoop>? afterFirstFrame)
    {
        var frames = 0;
        var paused = false;
        var wasFocused = RL.IsWindowFocused();
        var smoothedMs = 16.7f;
        var saveNotice = new SaveNotice();
        var screenshotWritten = false;
        while (!RL.WindowShouldClose() && !Application.QuitRequested)
        {
            Screen.Width = Math.Max(1, RL.GetScreenWidth());
            Screen.Height = Math.Max(1, RL.GetScreenHeight());

            var focused = RL.IsWindowFocused();
            var minimised = RL.IsWindowMinimized();
            var nowPaused = minimised || (wasFocused && !focused) || (paused && !focused);
            if (focused) wasFocused = true;
            if (nowPaused != paused)
            {
                paused = nowPaused;
                loop.NotifyPause(paused);
                if (paused) Settings.Save();
            }
            if (RL.IsKeyPressed(KeyboardKey.F10)) loop.NotifyLowMemory();

            var dt = frames == 0 ? HeadlessDelta : RL.GetFrameTime();
            ThrowIfContentBroken();
            loop.Step(dt);
            if (frames == 0) BootTrace.Mark("first step");
            // Like a phone coming to the foreground at launch: listeners that count foreground time start here.
            if (frames == 0) loop.NotifyPause(false);
            smoothedMs += (dt * 1000f - smoothedMs) * 0.1f;

            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(24, 28, 32, 255));
            loop.Render();
            if (frames == 0) BootTrace.Mark("first render");
            if (loop.SystemCount(FramePhase.Render) == 0) DrawPlainScreen(smoothedMs);
            saveNotice.Update(Settings.Store, dt);
            saveNotice.Draw(RL.GetScreenWidth(), RL.GetScreenHeight());
            frames++;
            var last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.Screenshot is not null) screenshotWritten = SaveScreenshot(options.Screenshot);
            RL.EndDrawing();
            if (frames == 1) BootTrace.Mark("first frame presented");
            if (last) break;
            if (frames == 1)
            {
                RL.SetTargetFPS(Application.TargetFrameRate);
                afterFirstFrame?.Invoke(loop);
            }
        }
        ThrowIfContentBroken();
        if (options.Screenshot is null || screenshotWritten) return ExitOk;
        // SaveScreenshot said why it failed; a run that ended early says so here.
        if (frames < options.Frames) Log.Error($"No screenshot was written to {options.Screenshot}: the game ended after {frames} of {options.Frames} frames.");
        return ExitScreenshotFailed;
    }

    private static void DrawPlainScreen(float frameMs)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        RL.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(36, 52, 44, 255), new Raylib_cs.Color(14, 18, 22, 255));
        const string title = "Morrowfen";
        var tw = RL.MeasureText(title, 48);
        RL.DrawText(title, (w - tw) / 2, h / 3, 48, new Raylib_cs.Color(180, 220, 150, 255));
        RL.DrawText($"frame {frameMs:0.0} ms", 16, h - 36, 20, new Raylib_cs.Color(200, 200, 200, 255));
    }

    /// <summary>Reads the frame being drawn (before the buffer swap) and writes it as PNG; false (with one error line) when it could not.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Draws are batched until the buffer swap: flush them so the image holds this frame.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (Directory.Exists(path) || !RL.ExportImage(image, path))
                {
                    Log.Error($"Could not write the screenshot {path}.");
                    return false;
                }
                Log.Info($"Screenshot written to {path}");
                return true;
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
