/*
 * Checks the damage and DPS totals kept per unit configuration by feeding hit events into a built
 * level. Damage comes from published DamageReceiveEvent messages, while DPS changes when
 * RefreshDps runs over the living units.
 */
using Level;
using Units;
using VFX.WorldIndication;

namespace Morrowfen.Game.Tests.Level;

public sealed class DamageStatisticsTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Only_the_hordes_hits_are_counted_per_configuration_and_the_dps_sums_the_living_units()
    {
        var walker = _w.Zombie("Walker", price: 0f);
        var runner = _w.Zombie("Runner", price: 0f);
        _w.Config.StartUnits = [walker, runner];
        var tower = _w.AddTower("Keep");
        _w.Build();
        // Price 0 lets every tap spawn without brains, and Single makes sure each tap gives one
        // zombie.
        var walkers = Enumerable.Range(0, 3).Select(_ => _w.Tap(0, walker).Single()).ToList();
        var stats = _w.Resolve<LevelDamageStatistics>();
        var publish = _w.Resolve<IPublisher<DamageReceiveEvent>>();
        void Hit(Unit owner, Unit? source, float value) =>
            publish.Publish(new DamageReceiveEvent(value, value, owner, false, "hit", null, source, EquipType.MainWeapon));

        Hit(tower, walkers[0], 10f);
        Hit(tower, walkers[1], 15f);
        Hit(walkers[0], tower, 40f); // a tower's hit on a zombie
        Hit(walkers[0], null, 40f); // the tower ult and the lost level's kills have no source

        // 10 + 15 from two walkers adds up under their shared configuration. DPS is still 0
        // because nothing has refreshed it.
        Assert.Equal((25f, 0f), stats.GetInfoForUnit(walker));
        Assert.Equal((0f, 0f), stats.GetInfoForUnit(runner));
        Assert.Equal((0f, 0f), stats.GetInfoForUnit(null)); // the boss slot of a deck without a boss
        stats.RefreshDps();
        var one = walkers[0].Parameters.GetWeaponDps();
        Assert.True(one > 0f);
        Assert.Equal(3 * one, stats.GetInfoForUnit(walker).Dps, 3);

        foreach (var z in walkers) z.Kill();
        stats.RefreshDps();
        // Killing the walkers takes their DPS away at the refresh, but the damage already dealt
        // stays.
        Assert.Equal((25f, 0f), stats.GetInfoForUnit(walker));

        stats.Dispose(); // as the scope does at its end
        Hit(tower, walkers[2], 5f);
        // The 5 published after disposal is not added, so the subscription has ended.
        Assert.Equal(25f, stats.GetInfoForUnit(walker).Damage);
    }
}
