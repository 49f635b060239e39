using System.Numerics;
using Data.GameResources;
using Data.Units;
using Level;
using Level.Data;
using Units;

namespace Morrowfen.Game.Tests.Level;

/// <summary>
/// The shipped Day 1 running with a crowd on its way to the towers: once warmed up, a frame of the level (its
/// clock and timeline, brains income and the card prices, the HUD, navigation, the zombies' machines, the towers
/// watching, animators, health bars) allocates nothing, so a long level never stops for a collection. The same
/// holds for a frame of the fight that follows, with every shipped tower kind shooting.
/// </summary>
public sealed class LevelFrameAllocationTests : IDisposable
{
    private readonly ShippedGame _game = new(randomState: 5, folderPrefix: "mf-alloc");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_level_frame_after_warm_up_allocates_nothing()
    {
        _game.Launch();
        var container = _game.EnterDayOne();
        _game.CloseStartWindow(container);

        var deck = container.Resolve<CardDeck>();
        var registry = container.Resolve<EnemiesContainer>();
        var card = deck.CurrentUnitCards.First()!;
        var spawned = 0;
        TopUp(container, card, 30, ref spawned);

        // Warm-up: paths planned, scratch lists grown, every timer of the machines and the HUD run once.
        _game.Run(0.8f);
        var towers = registry.GetEnemies().OfType<TowerUnit>().ToList();
        for (var frame = 0; frame < 20; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"frame {frame} of the walk allocated {bytes} bytes");
        }
        // The frames measured were the crowd walking: nobody fought yet.
        Assert.Equal(30, registry.Count(Faction.Player));
        Assert.All(towers, t => Assert.Equal(t.Health!.MaxValue, t.Health.Value));
    }

    // Every shipped tower kind beside Day 1's own gun, twin guns and keep, on the road's ground.
    private static readonly (string template, Vector3 at)[] ExtraTowers =
    [
        ("Templates/Units/Arcane", new(-8f, 0f, 10f)),
        ("Templates/Units/Mortar", new(8f, 0f, 10f)),
        ("Templates/Units/Volley", new(-8f, 0f, 2f)),
    ];

    [Fact]
    public void A_fighting_level_frame_after_warm_up_allocates_nothing()
    {
        _game.Launch();
        // No timeline events: a card offer would stop the fight (opening a window is a one-off that may allocate).
        var timeline = Resources.Load<LevelTimelineConfig>("Configs/Levels/Timelines/Day1Timeline");
        timeline.Points = [];
        timeline.Time = 3000f;
        var container = _game.EnterDayOne();
        _game.CloseStartWindow(container);

        var deck = container.Resolve<CardDeck>();
        var registry = container.Resolve<EnemiesContainer>();
        var towers = registry.GetEnemies().OfType<TowerUnit>().ToList();
        var holder = towers[0].Transform.Parent;
        foreach (var (template, at) in ExtraTowers)
        {
            var so = EngineObject.Instantiate(Resources.Load<SceneObject>(template), at, Quaternion.Identity, holder);
            container.InjectGameObject(so);
            var tower = so.GetComponent<TowerUnit>()!;
            registry.Add(tower);
            towers.Add(tower);
        }
        var card = deck.CurrentUnitCards.First()!;
        var spawned = 0;
        var towerHits = 0;
        var zombieHits = 0;
        var healZombies = false;
        // Between frames the crowd is topped up through the deck (from the pool once the first ones died) and the
        // towers are healed, so the fight goes on; in the measured frames the zombies are healed too.
        void BetweenFrames()
        {
            TopUp(container, card, 40, ref spawned);
            foreach (var z in registry.GetAlliesFor(Faction.Player))
            {
                if (z.Health is not { } health || !healZombies) continue;
                if (health.Value < health.MaxValue) zombieHits++;
                health.ResetToMax();
            }
            foreach (var t in towers)
            {
                if (t.Health is not { } health) continue; // made at the tower's first update
                if (health.Value < health.MaxValue) towerHits++;
                health.ResetToMax();
            }
        }

        // Warm-up: two minutes of fight with deaths and pooled respawns, then one of the healed fight, so that
        // every pool and cache has grown and every kind of shot, hit, pop-up and bar slide has been seen.
        for (var frame = 0; frame < 5400; frame++)
        {
            healZombies = frame >= 3600;
            BetweenFrames();
            _game.Step();
        }
        Assert.True(spawned > 60, $"{spawned - 40} zombies died in the warm-up");
        towerHits = zombieHits = 0;
        var allocating = new List<string>();
        for (var frame = 0; frame < 300; frame++)
        {
            BetweenFrames();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"{frame}: {bytes} B");
        }
        Assert.True(allocating.Count == 0, $"{allocating.Count} fight frames allocated: {string.Join(", ", allocating.Take(20))}");
        // The frames measured were a fight: the towers were hit and hit back.
        Assert.True(towerHits > 100, $"{towerHits} tower hits");
        Assert.True(zombieHits > 20, $"{zombieHits} zombie hits");
    }

    // Plays the card through the deck, spread over its four slots, until the crowd counts `count`.
    private static void TopUp(IObjectResolver container, ZombieUnitConfig card, int count, ref int spawned)
    {
        var deck = container.Resolve<CardDeck>();
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<BrainsResource>();
        var registry = container.Resolve<EnemiesContainer>();
        while (registry.Count(Faction.Player) < count)
        {
            storage.Add(brains, card.SpawnPrice);
            deck.TrySpawnUnit(spawned++ % 4, card);
        }
    }
}
