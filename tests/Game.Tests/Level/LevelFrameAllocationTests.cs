using Data.GameResources;
using Level;
using Units;

namespace Morrowfen.Game.Tests.Level;

/// <summary>
/// The shipped Day 1 running with a crowd on its way to the towers: once warmed up, a frame of the level (its
/// clock and timeline, brains income and the card prices, the HUD, navigation, the zombies' machines, the towers
/// watching, animators, health bars) allocates nothing, so a long level never stops for a collection.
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
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<BrainsResource>();
        var registry = container.Resolve<EnemiesContainer>();
        var card = deck.CurrentUnitCards.First()!;
        for (var i = 0; registry.Count(Faction.Player) < 30; i++)
        {
            storage.Add(brains, card.SpawnPrice);
            deck.TrySpawnUnit(i % 4, card);
        }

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
}
