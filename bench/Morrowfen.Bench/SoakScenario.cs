using System.Globalization;
using Morrowfen.Engine;
using Morrowfen.Autoplay;

namespace Morrowfen.Bench;

/// <summary>
/// Every shipped day played with random card presses and random offers over 50 seeds each, the shipped game's
/// way (exceptions logged, not thrown), each run from the level choice back to it. A run fails on anything
/// <see cref="SoakCheck"/> finds; each failure is one "# " line on standard error. One line: runs, failures and the
/// most objects the pool held at once.
/// </summary>
public sealed class SoakScenario : IBenchScenario
{
    private const int SeedsPerPart = 10;

    public string Name => "soak";

    public void Run()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var days = AutoplayBench.Days();
        var strategies = AutoplayBench.Strategies([PlayStrategies.RandomCard]);
        var seeds = AutoplayBench.Seeds(50);
        var (runs, failures, maxPooled) = (0, 0, 0);
        if (AutoplayBench.Jobs > 1)
        {
            var parts = (from day in days from chunk in seeds.Chunk(SeedsPerPart) select AutoplayBench.Part([day], strategies, chunk)).ToList();
            AutoplayBench.RunParts(Name, parts, lines =>
            {
                foreach (var line in lines)
                {
                    if (line.StartsWith("# ", StringComparison.Ordinal)) Console.Error.WriteLine(line);
                    if (!line.StartsWith("soak ", StringComparison.Ordinal)) continue;
                    var keys = line.Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
                    runs += keys["runs"];
                    failures += keys["failures"];
                    maxPooled = Math.Max(maxPooled, keys["max_pooled"]);
                }
            });
        }
        else
        {
            foreach (var day in days)
            foreach (var strategy in strategies)
            foreach (var seed in seeds)
            {
                var run = DayPlayer.Play(day, strategy, seed, strict: false);
                runs++;
                maxPooled = Math.Max(maxPooled, run.MaxPooled);
                var problems = SoakCheck.Problems(run);
                if (problems.Count == 0) continue;
                failures++;
                foreach (var p in problems) Console.WriteLine($"# day={day} strategy={strategy.Name} seed={seed}: {p}");
            }
        }
        Console.WriteLine($"soak runs={runs} failures={failures} max_pooled={maxPooled}");
    }
}
