/*
 * Takes the first day of the shipped chapter through one full pass: start window, card offer, a
 * bought zombie, the win and the return to the meta scene. The game is launched and the day
 * entered first; the windows, storage, deck and registry are then resolved from that day's
 * container. Each stage waits with a time limit for the state the next one needs, so the order of
 * the steps matters. The towers are struck down directly, which keeps the outcome independent of
 * how the fight goes.
 */
using Level;
using Level.Data;
using SceneManagement;
using UI;
using UI.Windows;
using Units;

namespace Morrowfen.Game.Tests.Level;

/// <summary>Day one of the shipped chapter, played from the start scene to the win and back to the meta scene.</summary>
public sealed class ShippedLevelRunTests : IDisposable
{
    private readonly ShippedGame _game = new(randomState: 11, folderPrefix: "mf-level");

    public void Dispose() => _game.Dispose();

    private void Run(float seconds) => _game.Run(seconds);

    private bool RunUntil(Func<bool> condition, float maxSeconds) => _game.RunUntil(condition, maxSeconds);

    private static bool Shown(IUiWindow? w) => ShippedGame.Shown(w);

    [Fact]
    public void Day_one_runs_its_clock_and_offer_spends_brains_on_a_zombie_and_is_won_by_its_last_must_destroy_tower()
    {
        _game.Launch();
        var container = _game.EnterDayOne();
        var windows = container.Resolve<UiWindowsManager>();
        var start = (StartWindow)windows.Windows[typeof(StartWindow)];
        // The message lists the separate parts of being shown, so a failure tells which one was
        // missing.
        Assert.True(RunUntil(() => Shown(start), 2f), $"{start.IsShown.Value} {start.WindowObject.ActiveSelf} {start.SceneObject.ActiveInHierarchy} {windows.Windows.Count}");
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<Data.GameResources.BrainsResource>();
        // Read before the start window closes, while no level time has passed that could bring
        // income.
        Assert.Equal(50f, storage.GetCount(brains));
        // Closing is animated, so the window stays shown for a while and the next line has to wait
        // for it.
        start.AnimateClose();
        Assert.True(RunUntil(() => !Shown(start), 5f));

        var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
        Assert.True(RunUntil(() => Shown(select), 12f)); // the first offer at 10 s of level time
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotEmpty(select.Views);
        Assert.True(Taps.PickOffer(select, 0));
        // The offer holds the game at a time scale of 0 after the pick too, until its window has
        // closed.
        Assert.True(RunUntil(() => Time.TimeScale == 1f, 3f));

        var deck = container.Resolve<CardDeck>();
        var registry = container.Resolve<EnemiesContainer>();
        var walker = deck.CurrentUnitCards.First()!;
        // Taken after the offer, so the comparison below covers just the price of this one card.
        var before = storage.GetCount(brains);
        deck.TrySpawnUnit(0, walker);
        var zombie = Assert.IsAssignableFrom<ZombieUnit>(Assert.Single(registry.GetAllies()));
        Assert.True(zombie.IsAlive);
        Assert.True(storage.GetCount(brains) < before);
        var spawnedAt = zombie.Transform.Position;
        Run(1f);
        // More than half a unit within a second: a zombie that found no way to walk would still
        // stand at its spawn position.
        Assert.True(Vector3.Distance(spawnedAt, zombie.Transform.Position) > 0.5f); // the body's ground is walkable

        var data = container.Resolve<LevelPlayData>();
        // The list is copied out first, because a fallen tower leaves the registry while the loop
        // below is still striking the others.
        var musts = registry.GetEnemies().OfType<TowerUnit>().Where(t => t.MustDestroyToWin).ToList();
        Assert.NotEmpty(musts);
        foreach (var tower in musts) tower.GetDamage(1e6f, 0, false, DamageType.Weapon, "test", null, null, null, EquipType.MainWeapon);
        Assert.All(musts, t => Assert.False(t.IsAlive));
        // A fallen tower's name and health bar go with it.
        Assert.All(musts, t => Assert.False(t.Title!.SceneObject.ActiveInHierarchy, t.Name));
        Assert.All(musts, t => Assert.DoesNotContain(t.SceneObject.GetComponentsInChildren<global::Units.UnitHealth.LocationHealthBar>(), b => b.SceneObject.ActiveInHierarchy));
        // Asks the registry again: none of the towers needed for the win may remain in it.
        Assert.DoesNotContain(registry.GetEnemies().OfType<TowerUnit>(), t => t.MustDestroyToWin);
        var win = (WinWindow)windows.Windows[typeof(WinWindow)];
        Assert.True(RunUntil(() => Shown(win), 3f));
        // About 10 s until the offer plus the 1 s of walking give the lower bound; the rest leaves
        // room for the spawn and the win.
        Assert.InRange(data.TimeSpend, 11f, 14f);

        _game.Step(); // the window starts: it pauses the game and arms its button
        Assert.Equal(0f, Time.TimeScale);
        // Only the click is captured, so the checks below judge the leaving of the level and not
        // messages from earlier play.
        var logged = LevelWorld.CaptureLog(() => win.btn!.OnClick.Invoke()); // resets the pause, stores the result and leaves the level
        Assert.Contains((LogLevel.Info, "Hurrah!"), logged); // a normal end is no failure
        Assert.DoesNotContain(logged, e => e.Level == LogLevel.Error);
        // Both settings are read with a default of 0, so a 1 can only come from a stored result.
        Assert.Equal(1, Settings.GetInt("Level_0", 0));
        Assert.Equal(1, Settings.GetInt(LevelProgressionController.CurrentLvlKey, 0));
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "MetaScene", 15f));
    }
}
