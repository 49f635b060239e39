/*
 * Plays days through DayPlayer and judges the DayRunResult that comes back, by direct asserts and
 * by SoakCheck.Problems, which returns one text per broken rule. Days feeds the day numbers to
 * three theories: a win by some card-playing strategy, a loss on time without cards, and a clean
 * end under random play. The other tests try the check itself on hand-made results and on a run
 * that logs an error on purpose.
 */
namespace Morrowfen.Game.Tests.Autoplay;

/// <summary>Every shipped day played headless by the simple strategies, from the level choice back to it.</summary>
public sealed class ShippedDaysTests
{
    /// <summary>
    /// A strategy has to win with both seeds to count, so one lucky run is not enough.
    /// </summary>
    private static readonly int[] WinSeeds = [1, 2];

    /// <summary>
    /// Counts from 1 up to and including the shipped number, so an added day is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Days()
    {
        var days = new TheoryData<int>();
        for (var day = 1; day <= DayPlayer.ShippedDayCount(); day++) days.Add(day);
        return days;
    }

    /// <summary>
    /// Gives the line used in failure messages, such as "cheapest/2: won at 61 s, 0 towers left"; a
    /// failure text is added only when there is one.
    /// </summary>
    private static string Describe(DayRunResult r) =>
        $"{r.Strategy}/{r.Seed}: {(r.Won ? "won" : "lost")} at {r.EndSeconds:0.#} s, {r.TowersLeft} towers left{(r.Failure is null ? "" : ", " + r.Failure)}";

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_is_won_by_a_card_playing_strategy_on_every_seed_tried_and_each_win_is_on_disk(int day)
    {
        var tried = new List<string>();
        // The first strategy that wins on every seed ends the test, and later ones are not played.
        // One that loses is no failure by itself; its runs are kept in tried for the final
        // message.
        foreach (var strategy in PlayStrategies.CardPlaying)
        {
            // ToList makes each day play once; a lazy query would play it again for every use of
            // runs below.
            var runs = WinSeeds.Select(seed => DayPlayer.Play(day, strategy, seed)).ToList();
            tried.AddRange(runs.Select(Describe));
            if (!runs.All(r => r.Won)) continue;
            Assert.All(runs, r =>
            {
                Assert.Equal(0, r.TowersLeft);
                Assert.True(r.ProgressStored, "the win is not on disk");
                Assert.Empty(SoakCheck.Problems(r));
            });
            return;
        }
        Assert.Fail($"no card-playing strategy wins day {day} on every seed:\n{string.Join("\n", tried)}");
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_is_lost_on_time_when_no_card_is_played(int day)
    {
        var run = DayPlayer.Play(day, PlayStrategies.None, seed: 1);

        Assert.False(run.Won, Describe(run));
        Assert.Empty(SoakCheck.Problems(run));
        // The run must end on the level's clock, from 0.1 s before its length to FrameSlack after
        // it; an earlier end would mean it was lost for some other reason.
        Assert.InRange(run.EndSeconds, run.LevelSeconds - 0.1f, run.LevelSeconds + DayPlayer.FrameSlack);
        Assert.True(run.TowersLeft > 0);
        Assert.False(run.ProgressStored);
    }

    // The short form of the soak bench: random presses and offers, exceptions logged as the shipped game does.
    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_played_with_random_cards_the_shipped_games_way_ends_cleanly(int day)
    {
        var run = DayPlayer.Play(day, PlayStrategies.RandomCard, seed: 7, strict: false);

        // Either outcome is accepted, but a run without a single card would prove little about
        // random play.
        Assert.True(run.CardsPlayed > 0);
        Assert.Empty(SoakCheck.Problems(run));
    }

    /// <summary>
    /// Each row alters the sound run so that a single rule breaks. PoolBound + 1 is the first count
    /// over the limit, and three equal errors must fold into one problem with a count. The stored
    /// loss also moves its end to 90 s, the level's full length, so that it reads as an ordinary
    /// loss on time.
    /// </summary>
    public static TheoryData<string, DayRunResult> BrokenRuns()
    {
        var sound = new DayRunResult(1, "random", 1, Won: true, EndSeconds: 50f, LevelSeconds: 90f, TowersLeft: 0, CardsPlayed: 9,
            MaxPooled: 8, ProgressStored: true, Errors: [], Failure: null);
        return new TheoryData<string, DayRunResult>
        {
            { "the level never loaded", sound with { Failure = "the level never loaded" } },
            { "ended at 95 s of a 90 s level", sound with { EndSeconds = 95f } },
            { "error logged: NullReferenceException: boom", sound with { Errors = ["NullReferenceException: boom\n   at Unit.Update()"] } },
            { "error logged 3 times: no target", sound with { Errors = ["no target", "no target", "no target"] } },
            { "objects pooled at once", sound with { MaxPooled = SoakCheck.PoolBound + 1 } },
            { "the win is not on disk", sound with { ProgressStored = false } },
            { "a loss was stored as a win", sound with { Won = false, EndSeconds = 90f } },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenRuns))]
    public void The_soak_check_names_the_rule_a_run_breaks(string expected, DayRunResult run)
    {
        // Single fails on two problems as well as on none, so breaking one rule must not set off
        // another.
        var problem = Assert.Single(SoakCheck.Problems(run));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void The_soak_check_passes_a_sound_run_and_a_level_not_left()
    {
        var won = new DayRunResult(2, "cheapest", 3, true, 100f, 120f, 0, 12, 6, true, [], null);
        Assert.Empty(SoakCheck.Problems(won));
        Assert.Empty(SoakCheck.Problems(won with { ProgressStored = null }));
        // The loss ends 0.03 s after the level's 120 s, an overshoot the check has to tolerate.
        Assert.Empty(SoakCheck.Problems(won with { Won = false, EndSeconds = 120.03f, ProgressStored = false }));
    }

    /// <summary>
    /// Plays no card and logs one error at the first call. The flag keeps later calls quiet, so the
    /// problem text carries no repeat count.
    /// </summary>
    private sealed class LogsAnErrorOnce : IPlayStrategy
    {
        private bool _logged;
        public string Name => "logs-once";
        public int PickOffer(IReadOnlyList<Data.Cards.CoreSelectableCard> offered, DayPlay play) => 0;

        public void Play(DayPlay play)
        {
            if (_logged) return;
            _logged = true;
            Log.Error("the towers forgot how to aim");
        }
    }

    [Fact]
    public void An_error_logged_during_a_run_is_caught_by_the_soak_check()
    {
        var run = DayPlayer.Play(1, new LogsAnErrorOnce(), seed: 1, strict: false);

        // With strict off, the logged error does not count as a failure of the run; it shows up
        // only through the check.
        Assert.Null(run.Failure);
        Assert.Equal("error logged: the towers forgot how to aim", Assert.Single(SoakCheck.Problems(run)));
    }
}
