using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// Process start to the first presented frame: the game (`--frames 1`, which presents its first frame of the
/// start scene and quits) against a bare Raylib-cs window that presents one cleared frame and quits, both as
/// fresh processes in the same run, each the median of five. Needs a display (run under xvfb-run).
/// </summary>
public sealed class BootScenario : IBenchScenario
{
    /// <summary>The bench's own argument that makes it the bare window.</summary>
    public const string BareWindowFlag = "--bare-window";

    private const int Runs = 5;

    public string Name => "boot";

    public void Run()
    {
        var game = FindGame();
        if (game is null)
        {
            Console.WriteLine("boot skipped: build src/Morrowfen (Release) first");
            return;
        }
        var data = Directory.CreateTempSubdirectory("mf-bench-boot").FullName;
        try
        {
            var self = typeof(BootScenario).Assembly.Location;
            Time(self, BareWindowFlag); // warms the disk cache and the runtime's files
            Time(game, $"--frames 1 --data-dir {data}");
            var bare = Median(() => Time(self, BareWindowFlag));
            var ms = Median(() => Time(game, $"--frames 1 --data-dir {data}"));
            Console.WriteLine($"boot ms_game={BenchUtil.F(ms)} ms_bare={BenchUtil.F(bare)} ratio={BenchUtil.F(ms / bare)}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A window opened the way the game opens its own, one frame presented, closed.</summary>
    public static int RunBareWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "bare");
        if (!RL.IsWindowReady()) return 2;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(24, 28, 32, 255));
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }

    private static double Median(Func<double> run)
    {
        var times = new double[Runs];
        for (var i = 0; i < Runs; i++) times[i] = run();
        Array.Sort(times);
        return times[Runs / 2];
    }

    private static double Time(string dll, string args)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {err}");
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Morrowfen.sln"))) continue;
            var path = Path.Combine(dir.FullName, "src", "Morrowfen", "bin", "Release", "net10.0", "Morrowfen.dll");
            return File.Exists(path) ? path : null;
        }
        return null;
    }
}
