using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// Process start to the first presented frame: the game (`--frames 1`, which presents its first frame of the
/// start scene and quits) against a bare Raylib-cs window that presents one cleared frame and quits, both as
/// fresh processes in the same run, taken in turns (so a busy machine weighs on both alike), each the median of
/// nine. Needs a display (run under xvfb-run).
/// </summary>
public sealed class BootScenario : IBenchScenario
{
    /// <summary>The bench's own argument that makes it the bare window.</summary>
    public const string BareWindowFlag = "--bare-window";

    private const int Runs = 9;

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
            var bares = new double[Runs];
            var games = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                bares[i] = Time(self, BareWindowFlag);
                games[i] = Time(game, $"--frames 1 --data-dir {data}");
            }
            var bare = Median(bares);
            var ms = Median(games);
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

    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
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
