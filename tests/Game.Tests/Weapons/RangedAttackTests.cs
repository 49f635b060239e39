/*
 * Tests ranged weapons from the trigger to the end of the flight: fan angles, volleys, critical
 * hits, piercing, bounces, area damage, homing and return. Most tests build characteristics with
 * Gun, arm a tower, attack a zombie, step the loop and then compare the zombies' Hits with the
 * projectiles still flying. Launch skips the weapon and starts one projectile by hand, for flight
 * settings that a test wants to pass directly. Timing follows from the speed: 2 configured means
 * 14 units a second, or 0.28 in a step of 0.02 seconds.
 */
using Data.Weapon;
using Units;
using Units.Weapons;
using Units.Weapons.Attack;
using Units.Weapons.Projectiles;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class RangedAttackTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static RangeWeaponCharacteristic Gun(SceneObject template, Action<RangeWeaponCharacteristic>? setup = null)
    {
        var r = new RangeWeaponCharacteristic
        {
            Name = "Gun", AttackSpeed = 1f, Damage = 10f, AttackDistance = 30f, DamageDistance = -1f, CriticalHitMultiplier = 3f,
            ProjectileCount = 1, ProjectileSpeed = 2f, ProjectileMaxSpeed = 2f, ProjectileDistance = 30f, MinDistanceToCheck = 0.3f,
            ProjectileTemplate = template,
        };
        // Runs after the defaults, so a test overrides only what it is about.
        setup?.Invoke(r);
        return r;
    }

    [Theory]
    // count, angle, full circle: the fan alternates right and left in widening steps
    [InlineData(5, 60f, new[] { 0f, 15f, -15f, 30f, -30f })]
    [InlineData(4, 90f, new[] { 0f, 30f, -30f, 0f })]
    [InlineData(4, 360f, new[] { 0f, 90f, -90f, 180f })]
    [InlineData(2, 90f, new[] { 0f, 0f })]
    [InlineData(2, 360f, new[] { 0f, 180f })]
    [InlineData(1, 90f, new[] { 0f })]
    public void Fan_turns(int count, float angle, float[] expected)
    {
        var full = Math.Abs(angle - 360f) < 1e-3f;
        // A full circle has as many gaps as shots, 360 / 4 = 90. An arc has a shot on both edges
        // and one gap fewer, 60 / 4 = 15 for five shots. One shot on an arc gives 90 / 0, which is
        // infinity in float arithmetic, and its turn must still be 0 and not NaN.
        var split = full ? angle / count : angle / (count - 1);
        // With an even count the last shot has no partner on the other side: it goes straight
        // ahead on an arc and to 180 on a full circle.
        var turns = Enumerable.Range(0, count).Select(i => RangeWeaponAttack.FanTurn(i, count, count % 2 == 0, full, split)).ToArray();
        Assert.Equal(expected, turns);
    }

    [Fact]
    public void A_projectile_flies_seven_times_its_configured_speed_and_hits_once()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 10f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet")));
        w.Attack(zombie);
        var p = Assert.Single(CombatFixture.Flying());
        var start = p.Transform.Position;
        _f.Steps(25, 0.02f); // 0.5 s at 14 units a second, give or take one physics step
        // One physics step covers 0.28 units, which the tolerance of 0.3 just takes in.
        Assert.InRange(Vector3.Distance(start, p.Transform.Position), 7f - 0.3f, 7f + 0.3f);
        Assert.Empty(zombie.Hits);
        // Another 0.6 seconds would carry it 8.4 units further, well past the zombie at 10.
        _f.Steps(30, 0.02f);
        Assert.Single(zombie.Hits);
        Assert.Equal(1u, w.TotalHitCount);
        // After its hit the projectile is back in the pool, reset and inactive, and so can't
        // strike again.
        Assert.False(p.Initialized);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void No_projectiles_means_nothing_fired_and_the_attack_completes_at_once()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 10f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r => r.ProjectileCount = 0));
        w.Attack(zombie);
        Assert.Empty(CombatFixture.Flying());
        // With nothing to wait for, the weapon goes straight on to reloading.
        Assert.False(w.IsAttacking);
        Assert.True(w.IsReloading);
    }

    [Fact]
    public void A_volley_keeps_the_weapon_attacking_until_its_last_delay_and_the_owners_death_cuts_it()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 25f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.ProjectileCount = 3;
            r.DelayBetweenMultipleProjectiles = 0.1f;
        }));
        w.Attack(zombie);
        // The first shot leaves inside Attack itself; the others are due at 0.1 and 0.2 seconds.
        Assert.Single(CombatFixture.Flying());
        Assert.True(w.IsAttacking);
        // At 0.12 seconds the second shot is out and the third is not yet due.
        _f.Steps(6, 0.02f);
        Assert.Equal(2, CombatFixture.Flying().Length);
        tower.AliveCts!.Cancel();
        // Runs well past the third shot's moment. The first bullet has flown only about 4.5 of the
        // 25 units by then, so no hit can lower the count.
        _f.Steps(10, 0.02f);
        Assert.Equal(2, CombatFixture.Flying().Length);
        Assert.False(w.IsReloading); // a cut volley does not reload
    }

    [Fact]
    public void A_critical_volley_without_its_own_template_uses_the_normal_one_with_multiplied_damage()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 5f));
        // The chance is in percent, so this makes the critical hit certain. Gun sets no critical
        // template, which leaves the normal one to be used.
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r => r.CriticalHitChance = 100f));
        w.Attack(zombie);
        var p = Assert.Single(CombatFixture.Flying());
        Assert.True(p.IsCritical);
        Assert.Equal("Bullet", p.SceneObject.Name);
        _f.Steps(40, 0.02f);
        var hit = Assert.Single(zombie.Hits);
        // The damage of 10 times the critical multiplier of 3.
        Assert.Equal(30f, hit.Damage);
        Assert.True(hit.Critical);
    }

    [Fact]
    public void A_piercing_projectile_hits_each_unit_on_its_line()
    {
        var tower = _f.Tower(Vector3.Zero);
        var a = _f.Zombie(new Vector3(0f, 0f, 4f));
        var b = _f.Zombie(new Vector3(0f, 0f, 8f));
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.SetParent(tower.Transform, false);
        muzzle.LocalPosition = new Vector3(0f, 1f, 0f); // level with the hit points
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.canPierce = true;
            r.ProjectileDistance = 12f;
        }), muzzle: muzzle);
        w.Attack(a);
        // 1.2 seconds is enough for 16.8 units, so the flight distance of 12 is used up and the
        // projectile gone.
        _f.Steps(60, 0.02f);
        Assert.NotEmpty(a.Hits);
        Assert.NotEmpty(b.Hits);
        // The weapon counts each hit of a piercing projectile, not each projectile.
        Assert.Equal((uint)(a.Hits.Count + b.Hits.Count), w.TotalHitCount);
        Assert.Empty(CombatFixture.Flying());
    }

    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0.5f, 3f)] // a long look-ahead reaches the body for many steps
    [InlineData(2f, 1f)]
    public void A_piercing_projectile_hits_each_unit_once_whatever_the_collider_and_look_ahead(float radius, float lookAhead)
    {
        var tower = _f.Tower(Vector3.Zero);
        var a = _f.Zombie(new Vector3(0f, 0f, 6f), radius: radius);
        var b = _f.Zombie(new Vector3(0f, 0f, 14f), radius: radius);
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.SetParent(tower.Transform, false);
        muzzle.LocalPosition = new Vector3(0f, 1f, 0f);
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.canPierce = true;
            r.ProjectileDistance = 20f;
            // At 3 ahead and 0.28 a step, a body 1 unit thick stays within reach for about 14
            // steps. The single hit asserted below therefore needs the projectile to know whom it
            // has already struck.
            r.MinDistanceToCheck = lookAhead;
        }), muzzle: muzzle);
        w.Attack(a);
        // Time for 28 units, beyond the flight distance of 20.
        _f.Steps(100, 0.02f);
        Assert.Single(a.Hits);
        Assert.Single(b.Hits);
        Assert.Empty(CombatFixture.Flying());
    }

    [Fact]
    public void A_piercing_projectile_with_a_bounce_left_bounces_instead()
    {
        var tower = _f.Tower(Vector3.Zero);
        var a = _f.Zombie(new Vector3(0f, 0f, 4f));
        var b = _f.Zombie(new Vector3(0f, 0f, 8.5f));
        var c = _f.Zombie(new Vector3(4f, 0f, 4f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.canPierce = true;
            // While a bounce is left it takes precedence over piercing.
            r.RicochetCount = 1;
            r.RicochetType = ProjectileRicochetType.SelectRandomEnemyUnique;
            // Leaves one candidate, so the random choice has a fixed result: c is 4 away from a, b
            // is 4.5.
            r.RicochetSearchTargetRange = 4.2f;
            r.AdditionalAttackDistance = 6f;
        }));
        w.Attack(a);
        _f.Steps(100, 0.02f);
        Assert.Single(a.Hits);
        Assert.Empty(b.Hits); // behind a, and the bounce left the line
        Assert.Single(c.Hits);
    }

    [Fact]
    public void A_unique_bounce_with_no_other_enemy_ends_the_flight()
    {
        var tower = _f.Tower(Vector3.Zero);
        var a = _f.Zombie(new Vector3(0f, 0f, 4f));
        var unique = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.RicochetCount = 1;
            // The unique kinds do not choose the unit just hit, and a is the only enemy here.
            r.RicochetType = ProjectileRicochetType.SelectClosestEnemyUnique;
            r.RicochetSearchTargetRange = 50f;
            r.AdditionalAttackDistance = 6f;
        }));
        unique.Attack(a);
        // Time for 8.4 units, more than the way to the zombie but far less than the flight
        // distance of 30. An empty sky afterwards means the hit ended the flight, not the
        // distance.
        _f.Steps(30, 0.02f);
        Assert.Single(a.Hits);
        Assert.Empty(CombatFixture.Flying());
    }

    [Fact]
    public void Area_damage_reaches_every_collider_in_the_radius_but_the_one_hit()
    {
        var tower = _f.Tower(Vector3.Zero);
        var a = _f.Zombie(new Vector3(0f, 0f, 6f));
        var near = _f.Zombie(new Vector3(1.5f, 0f, 6f));
        // Its collider begins 5.5 from the struck zombie, well outside the radius of 2.5.
        var far = _f.Zombie(new Vector3(6f, 0f, 6f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r =>
        {
            r.Aoe = true;
            r.AoeRadius = 2.5f;
            r.AoeDamage = 50f; // percent of the hit
        }));
        w.Attack(a);
        _f.Steps(40, 0.02f);
        // The struck unit takes the direct hit only; area damage on top would make it 15.
        Assert.Equal(10f, Assert.Single(a.Hits).Damage);
        // Half of the direct hit's 10.
        Assert.Equal(5f, Assert.Single(near.Hits).Damage);
        Assert.Empty(far.Hits);
        Assert.Equal(1u, w.TotalHitCount); // area damage is no projectile hit
    }

    [Fact]
    public void A_zero_flight_distance_ends_at_the_first_step()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 10f));
        var w = _f.Arm(tower, Gun(CombatFixture.ProjectileTemplate("Bullet"), r => r.ProjectileDistance = 0f));
        w.Attack(zombie);
        // The distance is checked while flying and not at launch, so the projectile does exist
        // until the first step.
        Assert.Single(CombatFixture.Flying());
        _f.Steps(2, 0.02f);
        Assert.Empty(CombatFixture.Flying());
    }

    /// <summary>
    /// Takes a projectile from the pool and starts it the way a weapon would, but with info given
    /// by the caller and with struck units collected in hits. The first heading comes from the two
    /// points and not from the target, so a test can fire past it; they must differ to give a
    /// direction.
    /// </summary>
    private Projectile Launch(CombatUnit owner, Unit target, RangeWeaponCharacteristic r, RangeWeaponParameters info, Vector3 from, Vector3 towards,
        List<Unit> hits)
    {
        var prototype = r.ProjectileTemplate!.GetComponent<Projectile>()!;
        var p = _f.Pool.Get<Projectile>(prototype, null, false);
        p.Transform.SetPositionAndRotation(from, EngineMath.LookRotation(towards - from));
        // Stands in for the weapon's damage handling: it finds the unit that owns the struck
        // transform, notes it and reports whether there was one. No damage is dealt, so the unit's
        // own Hits stay empty.
        p.Initialize(true, owner.Params!, r, target, 1f, false, (Transform tr, float d, int k, bool c, out Unit? u, Vector3 pt, BaseWeaponCharacteristics w) =>
        {
            u = tr.GetComponentInParent<Unit>();
            if (u is not null) hits.Add(u);
            return u is not null;
        }, owner, () => 0f, EquipType.MainWeapon, info, 0);
        return p;
    }

    [Fact]
    public void A_homing_projectile_turns_toward_its_target()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(6f, 0f, 8f));
        var r = Gun(CombatFixture.ProjectileTemplate("Bullet"), g =>
        {
            g.HasHoming = true;
            g.HomingSpeed = 0.05f;
            g.HomingMaxAngle = 10f;
        });
        var info = r.GetRelevantParameters(tower.Params!, EquipType.MainWeapon) is RangeWeaponParameters i ? i : default;
        var hits = new List<Unit>();
        // Fired straight ahead along +Z, off the zombie by 6 units.
        Launch(tower, zombie, r, info, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), hits);
        // Time for 22.4 units, while the zombie is 10 away. A straight flight would pass 6 units
        // to its side, so a hit shows that the projectile turned.
        _f.Steps(80, 0.02f);
        Assert.Contains(zombie, hits);
    }

    [Fact]
    public void A_returning_projectile_flies_back_to_its_shooter_piercing_on_the_way()
    {
        var tower = _f.Tower(Vector3.Zero);
        var zombie = _f.Zombie(new Vector3(0f, 0f, 6f));
        var r = Gun(CombatFixture.ProjectileTemplate("Bullet"), g => g.ProjectileDistance = 9f);
        // The with expression changes a copy, so the characteristics in r keep their own setting.
        var info = (RangeWeaponParameters)r.GetRelevantParameters(tower.Params!, EquipType.MainWeapon) with { ReturnToPlayer = true };
        var hits = new List<Unit>();
        var p = Launch(tower, zombie, r, info, new Vector3(0f, 1f, 0.5f), new Vector3(0f, 1f, 6f), hits);
        // Covers 7 of the 9 units of flight, so the turn back comes from hitting the zombie and
        // not from the distance running out.
        _f.Steps(25, 0.02f);
        Assert.Single(hits);
        Assert.True(p.IsReturning);
        // On the way back it no longer seeks the zombie, and it pierces so that nothing in between
        // stops it.
        Assert.Null(p.Target);
        Assert.True(p.CanPierce);
        var last = p.Transform.Position;
        // Limited to 60 steps, so a projectile that never comes home fails the assertion below
        // instead of hanging the test.
        for (var i = 0; i < 60 && p.Initialized; i++)
        {
            // Taken before the step, because the position is of no use once the pool has the
            // projectile back.
            last = p.Transform.Position;
            _f.Step(0.02f);
        }
        Assert.False(p.Initialized);
        Assert.InRange(last.Z, -0.5f, 1.5f); // back at the shooter when the pool took it
    }

    [Fact]
    public void An_unknown_trajectory_kind_is_refused_by_name()
    {
        var body = new SceneObject("P").Transform;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            ProjectileMovement.CreateTrajectoryBehaviour(body, body, new OddTrajectory(), null, EquipType.MainWeapon));
        // Only the start is compared, since ArgumentOutOfRangeException adds the parameter's
        // details to its message. The class name is part of the text, so renaming OddTrajectory
        // means changing this string too.
        Assert.StartsWith("Try use unknown attack direction data OddTrajectory", e.Message);
    }

    /// <summary>
    /// A trajectory type that exists only in this test, so the factory can have no case for it.
    /// </summary>
    private sealed class OddTrajectory : Data.Trajectory.TrajectoryData;
}
