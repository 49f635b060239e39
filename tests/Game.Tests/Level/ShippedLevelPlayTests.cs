/*
 * Plays the first day of the shipped chapter in a whole game and checks how it ends with cards
 * played, how it ends without them, and how a burst zombie is reused. StartDayOne launches the
 * game, enters the day, closes the start window and gathers the services that the tests read.
 * RunUntil then steps frames until a condition holds or its time runs out, with a callback that
 * plays the part of the player. That callback has to pick from each offer, because an open offer
 * holds the level clock.
 */
using Level;
using Level.Data;
using SceneManagement;
using UI;
using UI.Windows;
using Units;
using Xunit.Abstractions;

namespace Morrowfen.Game.Tests.Level;

/// <summary>Day one of the shipped chapter played as a player would: its cards tapped whenever brains allow.</summary>
public sealed class ShippedLevelPlayTests : IDisposable
{
    /// <summary>
    /// The fixed random state is there so that a run plays out the same way each time.
    /// </summary>
    private readonly ShippedGame _game = new(randomState: 11, folderPrefix: "mf-play");
    private readonly ITestOutputHelper _out;

    public ShippedLevelPlayTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns false when the time runs out before the condition holds, so callers that depend on
    /// the condition assert the result.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float maxSeconds, Action? everyFrame = null) => _game.RunUntil(condition, maxSeconds, everyFrame);

    private static bool Shown(IUiWindow? w) => ShippedGame.Shown(w);

    /// <summary>
    /// The services of one running day, resolved once from its container and passed to the helpers
    /// together.
    /// </summary>
    private sealed record Level(IObjectResolver Container, UiWindowsManager Windows, LevelPlayData Data, EnemiesContainer Registry, CardDeck Deck);

    private Level StartDayOne()
    {
        _game.Launch();
        var container = _game.EnterDayOne();
        // The level clock waits for the start window, so it has to be closed before any play can
        // be timed.
        _game.CloseStartWindow(container);
        var windows = container.Resolve<UiWindowsManager>();
        return new Level(container, windows, container.Resolve<LevelPlayData>(), container.Resolve<EnemiesContainer>(), container.Resolve<CardDeck>());
    }

    // A card offer pauses the game; the player picks the first card.
    private static void PickOfferIfShown(Level level)
    {
        // Windows are looked up by their type, and the entry exists whether or not the window is
        // shown.
        var select = (SelectCardsWindow)level.Windows.Windows[typeof(SelectCardsWindow)];
        if (Shown(select)) Taps.PickOffer(select, 0);
    }

    // Taps every unit card of the bar once a frame, as a player holding the cards down would; only what brains allow
    // plays. The boss comes from its timeline point, not from a tap.
    private static void TapEveryCard(Level level)
    {
        // Counts the empty and boss entries too, because TrySpawnUnit needs the card's position in
        // the bar, not its rank among the playable cards.
        var i = 0;
        // Walks over a copy, so a change to the deck during a spawn cannot break the loop.
        foreach (var card in level.Deck.CurrentUnitCards.ToList())
        {
            if (card is not null and not Data.Units.ZombieBossUnitConfig) level.Deck.TrySpawnUnit(i, card);
            i++;
        }
    }

    [Fact]
    public void Day_one_played_by_tapping_cards_zombies_attack_the_towers_towers_fight_back_and_the_level_is_won_in_time()
    {
        var level = StartDayOne();
        var towers = level.Registry.GetEnemies().OfType<TowerUnit>().ToList();
        Assert.Equal(3, towers.Count);
        var win = (WinWindow)level.Windows.Windows[typeof(WinWindow)];
        var lose = (LoseWindow)level.Windows.Windows[typeof(LoseWindow)];
        var clock = 0f;
        var frame = 0;
        // Remembers the zombies already seen, so the death handler is attached once to each,
        // although the registry is read every frame. A pooled zombie that returns is the same
        // object and gets no second handler.
        var zombies = new HashSet<ZombieUnit>();
        var zombieDeaths = 0;
        var zombieBarShown = false;
        var towerBarShown = false;

        // The 200 s limit bounds the whole run, pauses included; the level's own time is kept in
        // clock.
        var over = RunUntil(() => Shown(win) || Shown(lose), 200f, () =>
        {
            PickOfferIfShown(level);
            // A frame is 1/30 s, and a paused game has a time scale of 0, so time spent in offers
            // adds nothing.
            clock += Time.TimeScale / 30f;
            if (Time.TimeScale > 0f) TapEveryCard(level);
            foreach (var z in level.Registry.GetAllies().OfType<ZombieUnit>())
                if (zombies.Add(z)) z.OnDead += _ => zombieDeaths++;
            // The flag stays set once true, since a bar seen in any single frame is enough. The
            // bar's own flag and its active object must both agree.
            zombieBarShown |= level.Registry.GetAllies().Any(z =>
                z.GetComponentInChildren<global::Units.UnitHealth.LocationHealthBar>() is { Visible: true } b && b.SceneObject.ActiveInHierarchy);
            towerBarShown |= towers.Any(t =>
                t.GetComponentInChildren<global::Units.UnitHealth.TowerHealthBar>() is { Visible: true } b && b.SceneObject.ActiveInHierarchy);
            // 300 frames are ten seconds, which keeps the progress log short.
            if (frame++ % 300 == 0)
                _out.WriteLine($"t={clock:F1} zombies={level.Registry.GetAllies().Count()} deaths={zombieDeaths} towers=" +
                               string.Join(",", towers.Select(t => $"{t.Health?.Value:F0}")));
        });
        _out.WriteLine($"t={clock:F1} deaths={zombieDeaths} won={Shown(win)}");

        // Checked apart from the win, so a run that got stuck is told from one that was lost.
        Assert.True(over);
        Assert.True(Shown(win), "the level is lost");
        Assert.InRange(clock, 1f, 90f); // Day 1 lasts 90 s
        Assert.All(towers, t => Assert.False(t.IsAlive));
        Assert.True(zombieDeaths > 0, "the towers killed no zombie");
        Assert.True(zombieBarShown, "no zombie showed its health bar");
        Assert.True(towerBarShown, "no tower showed its health bar");
    }

    [Fact]
    public void Day_one_with_no_card_played_is_lost_when_its_time_runs_out_with_its_towers_standing()
    {
        var level = StartDayOne();
        var towers = level.Registry.GetEnemies().OfType<TowerUnit>().ToList();
        var win = (WinWindow)level.Windows.Windows[typeof(WinWindow)];
        var lose = (LoseWindow)level.Windows.Windows[typeof(LoseWindow)];
        var clock = 0f;

        Assert.True(RunUntil(() => Shown(win) || Shown(lose), 200f, () =>
        {
            // Offers are still answered although no card is tapped; otherwise the clock would stop
            // at the first one and the day would never run out.
            PickOfferIfShown(level);
            clock += Time.TimeScale / 30f;
        }));

        Assert.True(Shown(lose));
        // The day's 90 s plus about two seconds for the kill sequence and the wait before the lose
        // window, with some slack.
        Assert.InRange(clock, 89f, 93f);
        Assert.Contains(towers, t => t.IsAlive); // the timeline's free boss alone does not take the level
    }

    [Fact]
    public void Day_one_a_zombie_killed_brutally_goes_back_to_the_pool_and_the_next_card_uses_it()
    {
        var level = StartDayOne();
        var storage = level.Container.Resolve<LevelResourceStorage>();
        var brains = level.Container.Resolve<Data.GameResources.BrainsResource>();
        var walker = level.Deck.CurrentUnitCards.First()!;
        level.Deck.TrySpawnUnit(0, walker);
        var zombie = Assert.IsAssignableFrom<ZombieUnit>(Assert.Single(level.Registry.GetAllies()));
        // The condition is never met, so this simply lets half a second pass with the zombie on
        // the field.
        RunUntil(() => false, 0.5f);

        zombie.GetDamage(1e4f, 0, false, DamageType.Weapon, "test", null, null, null, EquipType.MainWeapon); // far past its burst threshold
        Assert.True(zombie.Health!.DiedBrutally);
        // An inactive object is the sign that the zombie went back to the pool; the half second
        // limits how long that may take.
        Assert.True(RunUntil(() => !zombie.SceneObject.ActiveSelf, 0.5f), "the burst zombie stays out of the pool");

        // Tops up the brains so that the second card cannot fail for want of payment.
        storage.Add(brains, 100f);
        level.Deck.TrySpawnUnit(0, walker);
        // The same object, and alone among the allies: it was reused, and no second zombie was
        // created beside it.
        Assert.Same(zombie, Assert.Single(level.Registry.GetAllies()));
        Assert.True(zombie.IsAlive);
    }
}
