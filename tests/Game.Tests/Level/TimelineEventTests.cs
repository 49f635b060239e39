/*
 * Checks the level's timeline events: card offers, tower ults, and how both give way when the
 * level ends. Some tests call the scenario's EventsHandler directly after Build, to look at one
 * event apart from the clock; the others place a point on the timeline and step the frame loop up
 * to it. Zombies are put on the field by tapping cards, mostly at a price of 0 so that brains play
 * no part. The hits recorded on each zombie then show who was struck, how hard and from which
 * source.
 */
using Data.Cards;
using Data.Units;
using Level;
using Level.Data.LevelEvents;
using UI;
using Units;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Level;

public sealed class TimelineEventTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static bool Shown(IUiWindow w) => w.IsShown.Value && w.WindowObject.ActiveSelf;

    /// <summary>
    /// Looked up at each use, because the scenario is only there once the world has been built.
    /// </summary>
    private LevelEventsHandler Events => _w.Scenario.EventsHandler;

    private static CoreGetUnitCard UnitCard(ZombieUnitConfig config) => new() { Name = config.Name + "Card", Config = config };

    [Theory]
    [InlineData(LevelWorld.Slots)]
    [InlineData(LevelWorld.Slots + 1)] // more start units than slots: the deck still reads full
    public void An_offer_with_a_full_deck_of_only_unit_cards_logs_the_error_and_is_skipped_without_pausing(int startUnits)
    {
        // One unit more than the deck starts with: the last is offered but not in the deck, so the
        // full deck alone is the reason for leaving it out.
        var units = Enumerable.Range(0, startUnits + 1).Select(i => _w.Zombie("U" + i)).ToArray();
        _w.Config.StartUnits = units.Take(startUnits).ToArray();
        // Errors that the build itself may log are taken here, so they cannot mix with the offer's
        // error checked below.
        LevelWorld.CaptureErrors(() => _w.Build());
        Assert.True(_w.Deck.IsFull);
        var offer = new LevelCardsPointEvent { Name = "Late", PoolCount = 2, Cards = [new CardWithWeight(UnitCard(units[^1]), 1f)] };

        Task? run = null;
        // The task must be finished when the call returns: a skipped offer neither waits for a
        // frame nor pauses the game.
        var errors = LevelWorld.CaptureErrors(() => run = Events.ProcessSelectCardsPoint(offer, default));
        Assert.True(run!.IsCompletedSuccessfully);
        Assert.Equal(new[] { "No card to select for event with name Late" }, errors);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Shown(_w.SelectWindow));
    }

    [Fact]
    public void The_draw_leaves_out_units_already_in_the_deck_offers_each_eligible_card_once_and_a_refresh_draws_afresh()
    {
        var inDeck = _w.Zombie("InDeck");
        var others = new[] { _w.Zombie("A"), _w.Zombie("B") };
        var effect = new CoreGetEffectCard
        {
            Name = "Fury",
            Effect = new global::Boosters.Data.EffectToApply { effect = new global::Boosters.Data.ParamModifyBoosterData { parameterType = ParamType.Damage }, title = "Fury" },
        };
        _w.Config.StartUnits = [inDeck];
        _w.Build();
        // Asks for 5 cards while only 3 of the 4 can be offered, as one unit is already in the
        // deck. The draw must stop at 3 and not repeat a card.
        var offer = new LevelCardsPointEvent
        {
            Name = "Offer",
            PoolCount = 5,
            Cards = [new(UnitCard(inDeck), 1f), new(UnitCard(others[0]), 1f), new(effect, 1f), new(UnitCard(others[1]), 1f)],
        };

        var run = Events.ProcessSelectCardsPoint(offer, default);
        Assert.Equal(0f, Time.TimeScale);
        var shown = _w.Offered;
        Assert.Equal(3, shown.Count);
        Assert.DoesNotContain(shown, c => c is CoreGetUnitCard { Config: var u } && u == inDeck);
        // A copy is needed because the refresh below refills the list that shown refers to.
        var firstDraw = shown.ToList();

        var refreshes = Enumerable.Range(0, 10).Select(_ =>
        {
            _w.Refresh();
            return _w.Offered.ToList();
        }).ToList();
        // Compared as sets: with three eligible cards a new draw can change their order but not
        // which ones appear.
        Assert.All(refreshes, r => Assert.Equal(firstDraw.ToHashSet(), r.ToHashSet()));
        Assert.Same(shown, _w.Offered); // the window holds the very list that the refresh refills

        // The position is looked up after the refreshes, since they may have moved the effect
        // card.
        _w.Choose(shown.ToList().IndexOf(effect));
        for (var i = 0; i < 8 && !run.IsCompleted; i++) _w.Loop.Step(0.25f);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(_w.Resolve<LevelBoosterEffectsHolder>().Effects);
        // An effect card takes no place in the deck, so the second slot stays empty.
        Assert.Equal(new ZombieUnitConfig?[] { inDeck, null }, _w.Deck.CurrentUnitCards);
    }

    /// <summary>
    /// 5 x 0.5 = 2.5 gives 2 and 7 x 0.5 = 3.5 gives 4. Rounding halves up would give 3 in the
    /// first case, and cutting them off would give 3 in the second.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    public void An_ult_hits_the_ratio_of_the_candidates_rounded_half_to_even_with_its_share_of_each_victims_maximum_health(int zombies, int hit)
    {
        var small = _w.Zombie("Small", price: 0f);
        var big = _w.Zombie("Big", price: 0f);
        // Twice the health of the small unit, so a share of the maximum gives a different number
        // for each kind.
        big.Characteristics = new UnitCharacteristics { MaxHealth = 200 };
        _w.Config.StartUnits = [small, big];
        _w.Build();
        // Even taps play the small unit from slot 0 and odd ones the big unit from slot 1, so five
        // zombies are three small and two big.
        for (var i = 0; i < zombies; i++) _w.Tap(i % 2, i % 2 == 0 ? small : big);
        var ult = new LevelTowerUltPointEvent { Name = "Ult", DamageRatio = 0.5f, DamagePtc = 0.25f, WarningOffset = 1f, Delay = 0.5f };

        // The task is done at once although the damage comes later, so an ult does not hold up the
        // timeline.
        Assert.True(Events.ProcessTowerUtilPoint(ult, default).IsCompleted);
        Assert.True(Shown(_w.UltWindow));
        Assert.False(_w.UltWindow.TowerIndicators!.SceneObject.ActiveSelf);
        // Warning and delay make 1 + 0.5 = 1.5 s, or six frames. After five nobody may be hit, and
        // after seven the damage must have landed.
        _w.Loop.Steps(5, 0.25f); // the warning and part of the delay
        Assert.All(_w.LivingZombies, z => Assert.Empty(z.Hits));
        _w.Loop.Steps(2, 0.25f);

        var victims = _w.LivingZombies.Where(z => z.Hits.Count > 0).ToList();
        Assert.Equal(hit, victims.Count);
        // A quarter of 200 is 50, and the small unit's 25 is a quarter of 100. Each victim has
        // exactly one hit.
        Assert.All(victims, z => Assert.Equal((z.Given == big ? 50f : 25f, (string?)"tower_ult"), Assert.Single(z.Hits)));
    }

    [Fact]
    public void An_ult_whose_power_depends_on_the_towers_deals_the_standing_share_shows_an_indicator_per_tower_and_lights_the_standing_ones()
    {
        var towers = Enumerable.Range(0, 4).Select(i => _w.AddTower("T" + i)).ToArray();
        var walker = _w.Zombie("Walker", price: 0f);
        _w.Config.StartUnits = [walker];
        _w.Build();
        var zombie = _w.Tap(0, walker).Single();
        // Three of four towers fall before the ult, which leaves a share of 1/4 and turns the 40
        // damage into 10.
        foreach (var t in towers.Take(3)) t.Fall();
        var ult = new LevelTowerUltPointEvent
        {
            Name = "Storm", DamageUnitsAbs = true, DamageAbs = 40f, DamageRatio = 1f, WarningOffset = 1f, PowerDependsOnTowersCount = true,
        };

        Events.ProcessTowerUtilPoint(ult, default);
        var indicators = _w.UltWindow.TowerIndicators!;
        Assert.True(indicators.SceneObject.ActiveSelf);
        // The fallen towers keep their indicators; only the colour, checked below, tells them from
        // the standing one.
        Assert.Equal(4, indicators.Indicators.Count(i => i.SceneObject.ActiveSelf));
        _w.Loop.Steps(6, 0.25f);
        Assert.Equal(1, indicators.Indicators.Count(i => i.Color == indicators.active));
        Assert.Equal(10f, Assert.Single(zombie.Hits).Damage);
    }

    [Fact]
    public void An_ult_still_warning_when_the_level_is_won_deals_no_damage_and_the_win_window_follows_two_seconds_after_the_last_tower()
    {
        var tower = _w.AddTower("Keep");
        var walker = _w.Zombie("Walker", price: 0f);
        _w.Config.StartUnits = [walker];
        // With a warning as long as its time stamp, the ult enters at 2 - 2 = 0 s and is still
        // warning when the tower falls.
        _w.Point(2f, new LevelTowerUltPointEvent { Name = "Ult", DamageUnitsAbs = true, DamageAbs = 30f, DamageRatio = 1f, WarningOffset = 2f });
        _w.Start();
        var zombie = _w.Tap(0, walker).Single();
        _w.Loop.Steps(2, 0.25f);
        Assert.True(Shown(_w.UltWindow));

        tower.Fall();
        Assert.True(Shown(_w.Blocker));
        // Seven frames are 1.75 s and the eighth completes the two seconds, so the wait is checked
        // from both sides.
        _w.Loop.Steps(7, 0.25f);
        Assert.False(Shown(_w.WinWindow));
        _w.Loop.Step(0.25f);
        Assert.True(Shown(_w.WinWindow));
        Assert.False(Shown(_w.Blocker));
        Time.TimeScale = 1f; // the win window paused the game; let scaled time run on past the ult's time stamp
        // Another 2 s of scaled time take the run past the moment when the damage would have
        // landed.
        _w.Loop.Steps(8, 0.25f);
        Assert.Empty(zombie.Hits);
    }

    [Fact]
    public void A_level_won_while_an_offer_is_open_closes_the_offer_gives_the_game_back_and_the_win_window_follows()
    {
        var tower = _w.AddTower("Keep");
        var walker = _w.Zombie("Walker", price: 0f);
        var runner = _w.Zombie("Runner", price: 0f);
        _w.Config.StartUnits = [walker];
        _w.Point(1f, new LevelCardsPointEvent { Name = "Offer", PoolCount = 1, Cards = [new CardWithWeight(UnitCard(runner), 1f)] });
        _w.Start();
        // The clock reaches 1 s on the fourth frame and the offer opens on the fifth, so it is
        // open and the game paused after six.
        _w.Loop.Steps(6, 0.25f);
        Assert.True(Shown(_w.SelectWindow));
        Assert.Equal(0f, Time.TimeScale);

        tower.Fall(); // the last tower falls in the frame the offer opened
        _w.Loop.Steps(2, 0.25f);
        Assert.False(Shown(_w.SelectWindow));
        Assert.Equal(1f, Time.TimeScale);
        // Together with the two frames above this makes 2.5 s, more than the two seconds a win
        // waits before its window.
        _w.Loop.Steps(8, 0.25f);
        Assert.True(Shown(_w.WinWindow));
        Assert.Equal(new ZombieUnitConfig?[] { walker, null }, _w.Deck.CurrentUnitCards); // nothing was picked
    }

    [Fact]
    public void Lost_by_time_the_living_zombies_die_a_quarter_second_apart_over_one_second_and_the_lose_window_follows_one_second_later()
    {
        var walker = _w.Zombie("Walker", price: 0f);
        _w.Config.StartUnits = [walker];
        // One frame is enough to reach this level time, so the test gets to the kill sequence at
        // once.
        _w.Timeline.Time = 0.25f;
        _w.Build();
        // The zombies are placed while the start window still holds the clock, so the four are on
        // the field before time runs out.
        var zombies = Enumerable.Range(0, 4).Select(_ => _w.Tap(0, walker).Single()).ToList();
        _w.Loop.Step(0.25f);
        ((IUiWindow)_w.StartWindow).Close();
        _w.Loop.Steps(2, 0.25f); // the clock reaches the level time, the loop ends at its next check

        var alive = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Counted before the step: the first value is 3 because one zombie already dies in the
            // frame that starts the sequence.
            alive.Add(zombies.Count(z => z.Alive));
            _w.Loop.Step(0.25f);
        }
        Assert.Equal(new[] { 3, 2, 1, 0 }, alive);
        // The last hit carries the source "final", so these deaths come from the sequence and not
        // from a fight.
        Assert.All(zombies, z => Assert.Equal("final", z.Hits.Last().Source));
        // The four frames above make up the second of killing; three more are 0.75 s, still short
        // of the second that follows it.
        _w.Loop.Steps(3, 0.25f);
        Assert.False(Shown(_w.LoseWindow));
        _w.Loop.Steps(2, 0.25f);
        Assert.True(Shown(_w.LoseWindow));
    }
}
