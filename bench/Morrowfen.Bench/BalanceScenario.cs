using Morrowfen.Engine;
using Morrowfen.Autoplay;

namespace Morrowfen.Bench;

/// <summary>
/// Every shipped day played by every simple strategy over 20 seeds (see <see cref="AutoplayBench"/> to narrow it),
/// through the real level road, headless at fixed steps; each day and strategy in a process of its own. One line
/// each: wins, the mean level time at the end (wins and losses), the mean must-destroy towers left standing, the
/// quickest win and the runs that broke off (an exception or no end).
/// </summary>
public sealed class BalanceScenario : IBenchScenario
{
    public string Name => "balance";

    public void Run()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var days = AutoplayBench.Days();
        var strategies = AutoplayBench.Strategies(PlayStrategies.All);
        var seeds = AutoplayBench.Seeds(20);
        var parts = (from day in days from strategy in strategies select (day, strategy)).ToList();
        if (AutoplayBench.Jobs > 1 && parts.Count > 1)
        {
            AutoplayBench.RunParts(Name, parts.Select(p => AutoplayBench.Part([p.day], [p.strategy], seeds)).ToList(), lines =>
            {
                foreach (var line in lines.Where(l => l.StartsWith("balance ", StringComparison.Ordinal))) Console.WriteLine(line);
            });
            return;
        }
        foreach (var (day, strategy) in parts)
            Console.WriteLine(Line(day, strategy, seeds.Select(seed => DayPlayer.Play(day, strategy, seed, leaveLevel: false)).ToList()));
    }

    private static string Line(int day, IPlayStrategy strategy, IReadOnlyList<DayRunResult> runs)
    {
        var wins = runs.Where(r => r.Won).ToList();
        var minWin = wins.Count > 0 ? BenchUtil.F(wins.Min(r => r.EndSeconds)) : "-";
        return $"balance day={day} strategy={strategy.Name} runs={runs.Count} wins={wins.Count} " +
               $"mean_end_s={BenchUtil.F(runs.Average(r => r.EndSeconds))} towers_left_mean={BenchUtil.F(runs.Average(r => r.TowersLeft))} " +
               $"min_win_s={minWin} level_s={BenchUtil.F(runs[0].LevelSeconds)} failed={runs.Count(r => r.Failure is not null)}";
    }
}
