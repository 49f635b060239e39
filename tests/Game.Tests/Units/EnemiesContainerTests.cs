/*
 * Checks the registry that keeps living units by side and answers who a unit's enemies are and
 * which of them is nearest within a range. Real towers and zombies come from UnitWorld, which
 * registers them as it creates them; dummies are built here with chosen flags and count only after
 * a test adds them. Deaths are caused by large hits, and the tests then look at the lists, counts
 * and queries to see that the dead unit has gone. List order matters throughout: it is the order
 * of adding, it decides ties and it fixes the indices.
 */
using Level;
using Units;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The registry of living units: sides, must-destroy towers, range queries and death removal.</summary>
public sealed class EnemiesContainerTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a unit that is not registered, so it can also serve as a seeker without turning up in
    /// any result. The flags are those the range query filters by.
    /// </summary>
    private static UnitDummy Dummy(Faction faction, float x, float z = 0f, bool alive = true, bool target = true, bool active = true)
    {
        var o = new SceneObject($"{faction}@{x}");
        o.Transform.Position = new Vector3(x, 5f, z); // height is ignored by every query
        var d = o.AddComponent<UnitDummy>();
        d.StoredFaction = faction;
        d.StoredIsAlive = alive;
        d.StoredIsCanBeTarget = target;
        o.SetActive(active);
        return d;
    }

    [Fact]
    public void Zombies_see_the_must_destroy_towers_while_any_stand_then_every_enemy()
    {
        var a = _w.Tower(new Vector3(0f, 0f, 10f));
        var optional = _w.Tower(new Vector3(10f, 0f, 10f), t => t.MustDestroyToWin = false);
        var b = _w.Tower(new Vector3(-10f, 0f, 10f));
        // The optional tower was added between the other two, yet it is left out while they stand.
        Assert.Equal(new Unit[] { a, b }, _w.Registry.GetEnemiesFor(Faction.Player));
        Assert.Equal(2, _w.Registry.TowersActiveCount);
        // The caller's own buffer gets the same, its former content dropped; the range query keeps to them too.
        var buffer = new List<Unit> { optional };
        Assert.Same(buffer, _w.Registry.GetEnemiesFor(Faction.Player, buffer));
        Assert.Equal(new Unit[] { a, b }, buffer);
        // Stands exactly on the optional tower's ground position, so that tower is the nearest
        // possible and would be returned if the query ignored the must-destroy rule.
        var zombie = Dummy(Faction.Player, 10f, 10f);
        Assert.NotSame(optional, _w.Registry.TryGetUnitInRangeAtPoint(zombie, zombie.Position, 100f));

        UnitWorld.Hit(a, 10000f);
        UnitWorld.Hit(b, 10000f);

        // With both must-destroy towers dead the list falls back to the remaining enemies. Asking
        // as Ally shows that this side shares the view of Player.
        Assert.Equal(new Unit[] { optional }, _w.Registry.GetEnemiesFor(Faction.Ally));
        Assert.Equal(0, _w.Registry.TowersActiveCount);
        Assert.Equal(1, _w.Registry.Count(Faction.Enemy));
    }

    [Fact]
    public void Towers_see_every_registered_zombie_and_the_range_query_filters_them()
    {
        var tower = _w.Tower(new Vector3(0f, 0f, 0f));
        var inactive = Dummy(Faction.Player, 1f, active: false);
        var untargetable = Dummy(Faction.Player, 1.5f, target: false);
        var dead = Dummy(Faction.Player, 2f, alive: false);
        var far = Dummy(Faction.Player, 4f);
        var near = Dummy(Faction.Ally, 3f);
        foreach (var u in new Unit[] { inactive, untargetable, dead, far, near }) _w.Registry.Add(u);

        // The list is unfiltered and in order of adding: inactive, untargetable and dead units are
        // in it, and only the range query drops them.
        Assert.Equal(new Unit[] { inactive, untargetable, dead, far, near }, _w.Registry.GetEnemiesFor(tower));
        // Three nearer units, at 1, 1.5 and 2, are skipped for their flags, so the ally at 3 wins
        // over the zombie at 4.
        Assert.Same(near, _w.Registry.TryGetUnitInRangeAtPoint(tower, Vector3.Zero, 5f));
        Assert.Null(_w.Registry.TryGetUnitInRangeAtPoint(tower, Vector3.Zero, 3f)); // exactly at the range is out
        Assert.Equal(4, _w.Registry.IndexOf(near));
        Assert.Equal(-1, _w.Registry.IndexOf(Dummy(Faction.Player, 0f)));
        // Both the tower and the first zombie have index 0: indices count within a side, not
        // across the registry.
        Assert.Equal(0, _w.Registry.IndexOf(tower));
    }

    [Fact]
    public void Of_two_targets_at_the_same_ground_distance_the_first_added_wins()
    {
        // The seeker's faction alone selects the side to search; it need not be registered.
        var seeker = Dummy(Faction.Enemy, 0f);
        var first = Dummy(Faction.Player, 0f, 2f);
        var second = Dummy(Faction.Player, 2f, 0f);
        _w.Registry.Add(first);
        _w.Registry.Add(second);
        Assert.Same(first, _w.Registry.TryGetUnitInRangeAtPoint(seeker, Vector3.Zero, 10f));
    }

    [Fact]
    public void The_range_query_follows_zombies_as_they_move_die_and_come_back()
    {
        var seeker = Dummy(Faction.Enemy, 0f);
        var farthest = _w.Zombie(new Vector3(9f, 0f, 0f));
        var middle = _w.Zombie(new Vector3(6f, 0f, 0f));
        var nearest = _w.Zombie(new Vector3(4f, 0f, 0f));
        Unit? Query() => _w.Registry.TryGetUnitInRangeAtPoint(seeker, Vector3.Zero, 10f);
        Assert.Same(nearest, Query());

        // A zombie's hit point is read where it stands now, also when nothing else changed since the last query.
        nearest.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Same(middle, Query());
        nearest.Transform.Position = new Vector3(0f, 0f, 3f);
        Assert.Same(nearest, Query());

        // A death shifts the later entries: each must still be measured at its own hit point.
        UnitWorld.Hit(farthest, 1000f);
        nearest.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.Same(middle, Query());
        middle.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Same(nearest, Query());

        // Back from the pool at the front line; a second Add of a registered unit changes nothing.
        farthest.Initialise(UnitWorld.Walker, null);
        farthest.Transform.Position = new Vector3(1f, 0f, 0f);
        _w.Registry.Add(farthest);
        _w.Registry.Add(farthest);
        Assert.Same(farthest, Query());
        // A unit that comes back is appended at the end and does not regain its earlier place.
        Assert.Equal(new Unit[] { middle, nearest, farthest }, _w.Registry.GetEnemiesFor(seeker));
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_and_the_death_removes_both_subscriptions()
    {
        var zombie = _w.Zombie(Vector3.Zero); // added once by the fixture
        _w.Registry.Add(zombie);
        Assert.Single(_w.Registry.GetAllies());

        UnitWorld.Hit(zombie, 1000f);
        Assert.Empty(_w.Registry.GetAllies());

        zombie.Initialise(UnitWorld.Walker, null); // back from the pool, added again
        _w.Registry.Add(zombie);
        // The second death must remove the unit again, so adding it anew has to restore the
        // reaction to its death.
        UnitWorld.Hit(zombie, 1000f);
        Assert.Empty(_w.Registry.GetAllies());
    }

    [Fact]
    public void A_tower_reading_the_count_at_its_own_death_no_longer_counts_itself()
    {
        var tower = _w.Tower(Vector3.Zero);
        // Stays null if the event never fires, which the assertion tells apart from a count of 0.
        int? seen = null;
        tower.OnDead += _ => seen = _w.Registry.TowersActiveCount;
        UnitWorld.Hit(tower, 10000f);
        Assert.Equal(0, seen);
    }

    /// <summary>
    /// The dummies stand 5 above the zombie. Measured in space, the target at 1.5 would be about
    /// 5.2 away and fail the 1.6 limit, so the rows marked true also show that height is left out.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, true)] // 0 and below: the owner's attack distance (the walker's claw: 1.6)
    [InlineData(-1f, 1.6f, false)] // exactly at the radius is outside
    [InlineData(5f, 4.9f, true)]
    [InlineData(5f, 5f, false)]
    public void Is_in_radius_measures_the_ground_distance_strictly(float radius, float distance, bool inside)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        // The first two rows rest on this value; if the walker's data changes, this line fails
        // first and points to the cause.
        Assert.Equal(1.6f, zombie.Parameters.AttackDistance);
        var target = Dummy(Faction.Enemy, distance);
        Assert.Equal(inside, _w.Registry.IsInRadius(zombie, target, radius, false));
    }

    [Fact]
    public void Faction_tests_and_an_unknown_faction()
    {
        Assert.True(Faction.Player.IsPlayerOrAllies());
        Assert.True(Faction.Ally.IsPlayerOrAllies());
        Assert.False(Faction.Enemy.IsPlayerOrAllies());
        Assert.True(Faction.Enemy.IsEnemy());
        Assert.False(Faction.Ally.IsEnemy());
        // A value outside the known factions must throw instead of giving an empty list, which
        // would read as having no enemies.
        Assert.Throws<NotImplementedException>(() => _w.Registry.GetEnemiesFor((Faction)7));
    }
}
