/*
 * Steps a level's run frame by frame in a LevelWorld and checks its clock, timeline points, boss
 * countdown and endings. Each test puts its level time, points and configuration on the world
 * first, then calls Build or Start. Build leaves the start window open, and the clock stands until
 * the test closes it; Start hands back a scenario whose clock moves with the next frames. Frames
 * are mostly 0.25 s, which a float holds exactly, so frame counts turn into level time without
 * drift.
 */
using Data.Cards;
using Level;
using Level.Data.LevelEvents;
using UI;

namespace Morrowfen.Game.Tests.Level;

public sealed class ScenarioTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both conditions count: a window that reports itself as shown while its object is inactive is
    /// treated as hidden.
    /// </summary>
    private static bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveSelf;

    [Fact]
    public void The_run_waits_for_the_start_window_then_loses_on_the_first_frame_the_clock_reaches_the_level_time_with_the_kill_sequence()
    {
        // At 0.25 s a frame, four frames after the start window closes bring the clock to this 1
        // s.
        _w.Timeline.Time = 1f;
        _w.Build();
        Assert.DoesNotContain(_w.Analytics.Events, e => e.Name == "level");
        _w.Loop.Step(0.25f);
        Assert.Single(_w.Analytics.Events, e => e.Name == "level");
        Assert.True(Shown(_w.StartWindow));
        // Eight frames are 2 s, twice the level time, so a clock running behind the start window
        // would already have lost the level.
        _w.Loop.Steps(8, 0.25f);
        Assert.Equal(0f, _w.Scenario.TimePassed); // the clock waits for the start window

        ((IUiWindow)_w.StartWindow).Close();
        _w.Loop.Steps(3, 0.25f);
        Assert.Equal(0.75f, _w.Scenario.TimePassed, 4);
        Assert.False(Shown(_w.Blocker));
        _w.Loop.Step(0.25f); // the clock reaches the level time; the loop ends at its next check
        Assert.False(Shown(_w.Blocker));
        _w.Loop.Step(0.25f);
        Assert.True(Shown(_w.Blocker)); // lost by time: the kill sequence begins
        Assert.Equal(1f, _w.Data.TimeSpend, 4);
        // With the two frames after it, this brackets the lose window between 0.75 s and 1.25 s
        // after the blocker appeared.
        _w.Loop.Steps(3, 0.25f);
        Assert.False(Shown(_w.LoseWindow));
        _w.Loop.Steps(2, 0.25f);
        Assert.True(Shown(_w.LoseWindow));
        Assert.False(Shown(_w.Blocker));
        // The frames of the kill sequence add nothing to the clock, which stays at the 1 s it
        // ended on.
        Assert.Equal(1f, _w.Scenario.TimePassed, 4);
    }

    [Fact]
    public void At_most_one_point_is_entered_per_frame_equal_time_stamps_keep_their_configuration_order_and_a_point_is_entered_the_frame_after_its_time()
    {
        var a = new LevelBossSpawnPointEvent { Name = "a" };
        var b = new LevelBossSpawnPointEvent { Name = "b" };
        // The latest point goes in first, so the order checked below can only come from sorting.
        // The three points at 0 s then show that the sort is stable.
        _w.Point(0.5f, null);
        _w.Point(0f, a);
        _w.Point(0f, null);
        _w.Point(0f, b);
        var boss = _w.Boss("Boss");
        // The boss points need a boss in the deck to spawn; without one, the count of two zombies
        // at the end could not be reached.
        _w.Config.StartUnits = [boss];
        var scenario = _w.Start();

        Assert.Equal(new LevelBossSpawnPointEvent?[] { a, null, b, null }, scenario.SortedPoints.Select(p => p.Event));
        var indices = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // The index is read after each frame. The repeated 2 is b, at sorted position 2,
            // holding its frame, and the last 4 equals the number of points, so none is left.
            _w.Loop.Step(0.25f);
            indices.Add(scenario.CurrentPointIndex);
        }
        // A boss spawn completes one frame later and holds the rest of its frame's pass; the point at 0.5 s is
        // entered on the first pass after the clock reached it.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 4 }, indices);
        // One zombie for a and one for b; the points without an event spawn nothing.
        Assert.Equal(2, _w.LivingZombies.Count());
    }

    [Fact]
    public void A_card_offer_holds_the_clock_resources_and_boss_countdown_and_a_later_ult_with_an_earlier_entry_comes_the_frame_after_the_choice()
    {
        var unit = _w.Zombie("Walker");
        var offer = new LevelCardsPointEvent { Name = "Offer", PoolCount = 1, Cards = [new CardWithWeight(new CoreGetUnitCard { Config = unit }, 1f)] };
        // Its entry time is 2 - 1.5 = 0.5 s, before the offer's 1 s, yet sorting goes by the time
        // stamps 1 and 2. The damage ratio of 0 keeps damage out of this test.
        var ult = new LevelTowerUltPointEvent { Name = "Ult", WarningOffset = 1.5f, DamageRatio = 0f };
        _w.Point(1f, offer);
        _w.Point(2f, ult);
        // A boss point far ahead gives the boss card a running countdown that the offer can be
        // seen to hold.
        _w.Point(30f, new LevelBossSpawnPointEvent());
        // 60 a minute is 1 a second, or 0.25 a frame; the income range at the end of the test
        // rests on this.
        _w.Config.TickableResources = [new TickableResource { Resource = _w.Brains, AmountPerMinute = 60f, MaxCount = 100f }];
        var scenario = _w.Start();

        _w.Loop.Steps(5, 0.25f); // the clock reaches 1 s on the fourth pass; the fifth enters the offer
        Assert.True(Shown(_w.SelectWindow));
        Assert.Equal(0f, Time.TimeScale);
        var clock = scenario.TimePassed;
        var brains = _w.Storage.GetCount(_w.Brains);
        var countdown = _w.DeckUI.bossCard!.timer!.Value;
        _w.Loop.Steps(10, 0.25f);
        Assert.Equal(1f, clock);
        Assert.Equal(clock, scenario.TimePassed);
        Assert.Equal(brains, _w.Storage.GetCount(_w.Brains));
        Assert.Equal(countdown, _w.DeckUI.bossCard.timer.Value);
        Assert.False(Shown(_w.UltWindow)); // its entry time (0.5 s) has long passed, but it is sorted after the offer

        _w.Choose(0);
        // The limit of ten frames makes a pause that never ends fail at the next assertion instead
        // of hanging the test.
        for (var i = 0; i < 10 && Time.TimeScale == 0f; i++) _w.Loop.Step(0.25f); // the pick, then the window's 0.7 s of real time
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { unit }, _w.Deck.CurrentUnitCards.OfType<object>());
        Assert.False(Shown(_w.UltWindow));
        _w.Loop.Step(0.25f);
        Assert.True(Shown(_w.UltWindow));
        Assert.InRange(scenario.TimePassed, clock + 0.25f, clock + 0.5f); // the clock goes on from where it stood
        // One or two frames of income, 0.25 or 0.5, with a margin of 0.01 on each side.
        Assert.InRange(_w.Storage.GetCount(_w.Brains) - brains, 0.24f, 0.51f);
    }

    [Fact]
    public void The_boss_card_counts_down_to_each_boss_point_in_turn_and_hides_its_countdown_after_the_last()
    {
        // The level time lies well past both boss points, so the run cannot end by time while the
        // countdown is read.
        _w.Timeline.Time = 100f;
        _w.Point(30f, new LevelBossSpawnPointEvent());
        _w.Point(60f, new LevelBossSpawnPointEvent());
        _w.Config.StartUnits = [_w.Boss("Boss")];
        var card = _w.DeckUI.bossCard!;
        _w.Build();
        _w.Loop.Step(0.25f);
        // The countdown is filled in while the start window is still open: the whole 30 s to the
        // first boss, with a full fade.
        Assert.Equal("00:30", card.timer!.Value);
        Assert.Equal(1f, card.timerFade!.FillAmount);
        ((IUiWindow)_w.StartWindow).Close();

        // 60 frames are 15 s, half of the 30 s to the first boss.
        _w.Loop.Steps(60, 0.25f);
        Assert.Equal(0.5f, card.timerFade.FillAmount, 3);
        _w.Loop.Steps(64, 0.25f); // 30.75 s (the boss point held one frame): counting toward 60 s over the 30 s since the first
        Assert.Equal("00:29", card.timer.Value);
        // 60 - 30.75 = 29.25 s remain. The fade divides by the 30 s between the two boss points,
        // not by the 60 s from the level's start.
        Assert.Equal(29.25f / 30f, card.timerFade.FillAmount, 3);
        Assert.True(card.timer.SceneObject.ActiveSelf);
        // 124 frames add 31 s, which takes the clock past the last boss point at 60 s.
        _w.Loop.Steps(124, 0.25f);
        Assert.False(card.timer.SceneObject.ActiveSelf);
        Assert.Equal(0f, card.timerFade.FillAmount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_level_time_of_zero_or_less_is_reported_and_the_level_ends_on_its_first_frame_instead_of_never(float time)
    {
        _w.Timeline.Time = time;
        // The capture wraps Start because the bad level time is reported while the level starts,
        // before any frame is stepped here.
        var errors = LevelWorld.CaptureErrors(() => _w.Start());
        Assert.Contains(errors, e => e.Contains("level time"));
        _w.Loop.Steps(2, 0.25f);
        Assert.True(Shown(_w.Blocker));
    }

    [Fact]
    public void A_give_up_shows_the_lose_window_at_once_records_the_time_and_later_messages_are_not_heard()
    {
        var scenario = _w.Start();
        // Four frames make the 1 s that the play data must hold after the give-up.
        _w.Loop.Steps(4, 0.25f);
        var publisher = _w.Resolve<IPublisher<LevelFinished>>();
        publisher.Publish(new LevelFinished(false));
        Assert.True(Shown(_w.LoseWindow));
        // No blocker means that no kill sequence runs: a give-up goes straight to the lose window,
        // unlike a loss by time.
        Assert.False(Shown(_w.Blocker));
        Assert.Equal(1f, _w.Data.TimeSpend, 4);

        publisher.Publish(new LevelFinished(true));
        // Twelve frames are 3 s, longer than the two seconds between a win and its window, so a
        // win message still being heard would show up here.
        _w.Loop.Steps(12, 0.25f);
        Assert.False(Shown(_w.WinWindow));
        Assert.Equal(1f, scenario.TimePassed, 4);
        scenario.Dispose(); // a second stop changes nothing
    }

    [Fact]
    public void Disposing_the_scope_before_the_start_window_closes_ends_the_run_without_any_end_window()
    {
        _w.Timeline.Time = 1f;
        _w.Build();
        _w.Loop.Step(0.5f);
        _w.Scope!.Dispose();
        ((IUiWindow)_w.StartWindow).Close();
        // Ten frames of 0.5 s are 5 s against a level time of 1 s, enough for a run that was still
        // alive to lose and show its window.
        _w.Loop.Steps(10, 0.5f);
        Assert.False(Shown(_w.LoseWindow));
        Assert.False(Shown(_w.Blocker));
    }
}
