/*
 * Tests melee strikes and the code that decides who may be hit: reach, area damage, dead targets,
 * layer masks, the enemy selector and reserved aiming points. The strike tests arm a zombie with
 * Claw, attack a tower and read its Hits. The selector tests call ProjectileTargetSelector
 * directly on units from the fixture and also check that its shared lists are left empty.
 */
using Data.Weapon;
using Units;
using Units.Weapons;
using Units.Weapons.Projectiles;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class MeleeAndTargetingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own loop, pool and
    /// registry.
    /// </summary>
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static MeleeWeaponCharacteristic Claw(float damageDistance = 1f, bool aoe = false, float radius = 0f) => new()
    {
        Name = "Claw", AttackSpeed = 1f, Damage = 10f, AttackDistance = 3f, DamageDistance = damageDistance, Aoe = aoe, AoeRadius = radius,
        AoeDamage = 50f, CriticalHitMultiplier = 2f,
    };

    [Theory]
    // Damage distance 1 plus the tower's size 1: the hit point may be 2 away on the ground plane.
    [InlineData(2f, 0f, true)]
    [InlineData(2.05f, 0f, false)]
    [InlineData(2f, 25f, true)]
    public void A_strike_reaches_damage_distance_plus_the_targets_size(float x, float y, bool hit)
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(x, y, 0f));
        // Puts the hit point on the tower's own position, so that x and y of the case are its
        // exact offset from the zombie.
        tower.Hit!.LocalPosition = Vector3.Zero;
        _f.Arm(zombie, Claw()).Attack(tower);
        Assert.Equal(hit ? 1 : 0, tower.Hits.Count);
    }

    [Fact]
    public void A_negative_damage_distance_has_no_limit()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(50f, 0f, 0f));
        _f.Arm(zombie, Claw(-1f)).Attack(tower);
        Assert.Single(tower.Hits);
    }

    [Fact]
    public void An_area_strike_hits_what_is_in_the_sphere_and_not_its_target_outside_it()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var near = _f.Tower(new Vector3(1f, 0f, 0f), radius: 0.5f);
        var target = _f.Tower(new Vector3(0f, 0f, 3.2f), radius: 0.5f); // its collider ends 0.2 past the sphere
        _f.Arm(zombie, Claw(-1f, aoe: true, radius: 2.5f)).Attack(target);
        // Half of the 10 damage, since AoeDamage is a percentage.
        Assert.Equal(5f, Assert.Single(near.Hits).Damage);
        // The unlimited damage distance does not help the target: an area strike goes by the
        // sphere alone.
        Assert.Empty(target.Hits);
    }

    [Fact]
    public void Ignoring_the_alive_status_plays_the_swing_but_the_dead_target_takes_nothing()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        tower.Alive = false;
        var claw = Claw(-1f);
        claw.IgnoreTargetAliveStatus = true;
        var w = _f.Arm(zombie, claw);
        var attack = Assert.IsType<MeleeWeaponAttack>(w.AttackBehaviour);
        // The flag only lets the swing start; whether damage is dealt is decided separately in
        // Attack.
        Assert.True(attack.CheckCanAttackConditions(tower));
        attack.Attack(tower);
        Assert.Empty(tower.Hits);
        // Changed after the weapon was armed and still obeyed, so the attack must read the
        // characteristics live and not keep the flag's first value.
        claw.IgnoreTargetAliveStatus = false;
        Assert.False(attack.CheckCanAttackConditions(tower));
    }

    [Fact]
    public void Layers_of_each_side_and_the_obstacle_bit()
    {
        // The mask names whom a side strikes, not where it stands: towers are Faction.Enemy and
        // strike the zombie layer.
        Assert.Equal(LayerMask.GetMask("Zombie").Value, AttackLayers.GetMaskForFaction(Faction.Enemy));
        Assert.Equal(LayerMask.GetMask("Tower").Value, AttackLayers.GetMaskForFaction(Faction.Player));
        Assert.Throws<ArgumentOutOfRangeException>(() => AttackLayers.GetMaskForFaction(Faction.Ally));
        var both = LayerMask.GetMask("Tower", "ObstacleHit");
        Assert.Equal(LayerMask.GetMask("Tower").Value, AttackLayers.IgnoreObstacleHit(both));
    }

    [Fact]
    public void Selector_skips_inactive_hit_points_and_measures_range_on_the_ground()
    {
        var tower = _f.Tower(Vector3.Zero);
        // Exactly at the range of 3, which still counts; the zombie at 3.01 does not.
        var atRange = _f.Zombie(new Vector3(3f, 0f, 0f));
        var high = _f.Zombie(new Vector3(0f, 40f, 2f));
        var hidden = _f.Zombie(new Vector3(1f, 0f, 0f));
        // Only the hit point is switched off. The unit stays alive and registered, and at distance
        // 1 it would otherwise be the closest.
        hidden.Hit!.SceneObject.SetActive(false);
        _f.Zombie(new Vector3(3.01f, 0f, 0f));
        var found = ProjectileTargetSelector.GetEnemiesInRangeFromPosition(tower, _f.Registry, 3f, Vector3.Zero, null, null).ToList();
        // The order is that of registration, not of distance: atRange comes first although high is
        // nearer on the ground, 2 against 3.
        Assert.Equal(new Unit[] { atRange, high }, found);
        Assert.Same(high, ProjectileTargetSelector.TryGetClosestEnemy(tower, _f.Registry, null, 3f, null));
        // The third argument leaves out one unit by its transform, so the next closest is
        // returned.
        Assert.Same(atRange, ProjectileTargetSelector.TryGetClosestEnemy(tower, _f.Registry, high.Transform, 3f, null));
        Assert.Empty(ProjectileTargetSelector.TempEnemies);
    }

    [Fact]
    public void Preference_chance_zero_never_and_one_always_draws_from_the_selection()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombies = Enumerable.Range(0, 6).Select(i => _f.Zombie(new Vector3(i, 0f, 0f))).ToArray();
        var preferred = zombies[4];
        var never = 0;
        for (var i = 0; i < 300; i++)
        {
            Assert.Same(preferred, ProjectileTargetSelector.GetRandomEnemyByChance(zombies, u => u == preferred, 1f));
            // At chance 0 the pick is uniform over all six, so the preferred one still turns up
            // now and then.
            if (ProjectileTargetSelector.GetRandomEnemyByChance(zombies, u => u == preferred, 0f) == preferred) never++;
        }
        // About 50 of 300 are expected with a standard deviation near 6.5, so these bounds lie
        // more than four deviations away.
        Assert.InRange(never, 20, 90); // a sixth of the uniform picks
        Assert.Null(ProjectileTargetSelector.GetRandomEnemy(Array.Empty<Unit>()));
        Assert.Empty(ProjectileTargetSelector.TempEnemiesBySelection);
        _ = tower;
    }

    [Fact]
    public void An_aiming_point_reserved_until_t_comes_back_from_t_on()
    {
        var a = new SceneObject("A").AddComponent<TargetingPoint>();
        // On the ground exactly 5 away, just inside the radius; the height of 9 is ignored. The
        // other point is at 5.1, so only the reservation can make the first search return null.
        a.Transform.Position = new Vector3(5f, 9f, 0f);
        var far = new SceneObject("Far").AddComponent<TargetingPoint>();
        far.Transform.Position = new Vector3(5.1f, 0f, 0f);
        var timings = new Dictionary<TargetingPoint, float> { [a] = 0.5f };
        Assert.Null(TargetingPoint.RandomPointInRadius(Vector3.Zero, 5f, timings));
        // Advances 0.6 seconds, past the reservation at 0.5.
        _f.Steps(30, 0.02f);
        Assert.Same(a, TargetingPoint.RandomPointInRadius(Vector3.Zero, 5f, timings));
        a.SceneObject.SetActive(false);
        Assert.DoesNotContain(a, TargetingPoint.AllPoints);
        // No timings are passed, so the result is null because the near point is inactive and the
        // other is out of range.
        Assert.Null(TargetingPoint.RandomPointInRadius(Vector3.Zero, 5f, null));
    }
}
