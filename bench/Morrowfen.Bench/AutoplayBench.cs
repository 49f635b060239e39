using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Morrowfen.Autoplay;

namespace Morrowfen.Bench;

/// <summary>
/// The common ground of the scenarios that play shipped days: which days, strategies and seeds (from the
/// environment), and running parts of the work in processes of their own, since one process holds one game.
/// MORROWFEN_BENCH_DAYS=1,3 · MORROWFEN_BENCH_STRATEGIES=cheapest,random · MORROWFEN_BENCH_SEEDS=N (seeds
/// FIRST..FIRST+N-1) · MORROWFEN_BENCH_FIRST_SEED=1 · MORROWFEN_BENCH_JOBS=N (1 plays everything in this process).
/// </summary>
internal static class AutoplayBench
{
    private const string DaysVar = "MORROWFEN_BENCH_DAYS";
    private const string StrategiesVar = "MORROWFEN_BENCH_STRATEGIES";
    private const string SeedsVar = "MORROWFEN_BENCH_SEEDS";
    private const string FirstSeedVar = "MORROWFEN_BENCH_FIRST_SEED";
    private const string JobsVar = "MORROWFEN_BENCH_JOBS";

    public static IReadOnlyList<int> Days()
    {
        var count = DayPlayer.ShippedDayCount();
        var days = Environment.GetEnvironmentVariable(DaysVar) is { Length: > 0 } list
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Day).ToList()
            : Enumerable.Range(1, count).ToList();
        foreach (var d in days)
            if (d < 1 || d > count) throw new ArgumentException($"{DaysVar}: day {d} is not one of the chapter's 1..{count}");
        return days;
    }

    private static int Day(string d) => int.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
        ? n
        : throw new ArgumentException($"{DaysVar}: '{d}' is not a day number");

    public static IReadOnlyList<IPlayStrategy> Strategies(IReadOnlyList<IPlayStrategy> fallback) =>
        Environment.GetEnvironmentVariable(StrategiesVar) is { Length: > 0 } list
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(PlayStrategies.ByName).ToList()
            : fallback;

    public static IReadOnlyList<int> Seeds(int fallbackCount)
    {
        var count = Number(SeedsVar, fallbackCount);
        if (count < 1) throw new ArgumentException($"{SeedsVar} must be 1 or more");
        return Enumerable.Range(Number(FirstSeedVar, 1), count).ToList();
    }

    public static int Jobs => Math.Max(1, Number(JobsVar, Environment.ProcessorCount));

    /// <summary>The variables that narrow a run to one part: its days, strategies and seeds, in one process.</summary>
    public static Dictionary<string, string> Part(IEnumerable<int> days, IEnumerable<IPlayStrategy> strategies, IReadOnlyList<int> seeds) => new()
    {
        [DaysVar] = string.Join(",", days),
        [StrategiesVar] = string.Join(",", strategies.Select(s => s.Name)),
        [FirstSeedVar] = seeds[0].ToString(CultureInfo.InvariantCulture),
        [SeedsVar] = seeds.Count.ToString(CultureInfo.InvariantCulture),
        [JobsVar] = "1",
    };

    /// <summary>
    /// Runs <paramref name="scenario"/> once per part in a child process of this program, at most <see cref="Jobs"/>
    /// at a time, and hands each part's standard output lines to <paramref name="onPart"/> in part order as they
    /// come. A part that fails shows its standard error and throws.
    /// </summary>
    public static void RunParts(string scenario, IReadOnlyList<Dictionary<string, string>> parts, Action<IReadOnlyList<string>> onPart)
    {
        using var gate = new SemaphoreSlim(Jobs);
        var tasks = parts.Select(part => Task.Run(async () =>
        {
            await gate.WaitAsync();
            try { return await RunChild(scenario, part); }
            finally { gate.Release(); }
        })).ToList();
        foreach (var task in tasks) onPart(task.GetAwaiter().GetResult());
    }

    private static async Task<IReadOnlyList<string>> RunChild(string scenario, Dictionary<string, string> part)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench cannot find its own program");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as `dotnet Morrowfen.Bench.dll`, the host needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add(scenario);
        foreach (var (key, value) in part) start.Environment[key] = value;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the bench could not start a part");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();
        var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (child.ExitCode != 0)
        {
            var what = string.Join(" ", part.Select(kv => $"{kv.Key}={kv.Value}"));
            var tail = (await stderr).Split('\n').TakeLast(20);
            throw new InvalidOperationException($"{scenario} part ({what}) exited {child.ExitCode}:\n{string.Join("\n", tail)}");
        }
        return lines;
    }

    private static int Number(string name, int fallback)
    {
        if (Environment.GetEnvironmentVariable(name) is not { Length: > 0 } v) return fallback;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new ArgumentException($"{name}={v} is not a whole number of 0 or more");
    }
}
