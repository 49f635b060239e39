/*
 * Tests ballistic weapons from the launch of a shell to the damage it deals. The constructor
 * places a tower with a raised muzzle over a ground box, Mortar and ShellTemplate supply the
 * weapon data, and Arm joins them into a Weapon. Tests then attack through the weapon, call its
 * attack behaviour directly, or initialise a pooled shell by hand, and step the fixture until the
 * shells have landed. Results are read from the hits kept by the zombies, from the shells still
 * flying and from the fixture's log lists.
 */
using Data.Weapon;
using Morrowfen.Game.Tests.Units;
using Units;
using Units.Parameters;
using Units.Weapons;
using Units.Weapons.Projectiles;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class BallisticTests : IDisposable
{
    private readonly CombatFixture _f = new();
    private readonly Transform _muzzle;
    private readonly CombatUnit _tower;

    public BallisticTests()
    {
        _tower = _f.Tower(Vector3.Zero);
        _muzzle = new SceneObject("Muzzle").Transform;
        _muzzle.SetParent(_tower.Transform, false);
        // The muzzle is a child of the tower, so its height of 5 is relative to it.
        _muzzle.LocalPosition = new Vector3(0f, 5f, 0f);
        var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the units
        // stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    public void Dispose() => _f.Dispose();

    private static SceneObject ShellTemplate(Action<BallisticBullet>? setup = null)
    {
        var t = SceneObject.CreateDetached("Shell");
        var b = t.AddComponent<BallisticBullet>();
        setup?.Invoke(b);
        return t;
    }

    /// <summary>
    /// Hits come to 20 by default: Damage is 20 and AoeDamage is the percentage of it that the
    /// explosion deals. The setup runs last and so can override any value set here.
    /// </summary>
    private static BallisticWeaponCharacteristic Mortar(Action<BallisticWeaponCharacteristic>? setup = null, SceneObject? shell = null)
    {
        var m = new BallisticWeaponCharacteristic
        {
            Name = "Mortar", AttackSpeed = 0.5f, Damage = 20f, AttackDistance = 30f, DamageDistance = -1f, AoeRadius = 2f, AoeDamage = 100f,
            CriticalHitMultiplier = 2f, ShootsCount = 1, Bullet = shell ?? ShellTemplate(),
        };
        setup?.Invoke(m);
        return m;
    }

    private Weapon Arm(BallisticWeaponCharacteristic m) => _f.Arm(_tower, m, muzzle: _muzzle);

    /// <summary>
    /// Only shells in flight count, so one that has landed but still exists is left out.
    /// </summary>
    private static BallisticBullet[] Shells() => SceneQueries.FindObjectsOfType<BallisticBullet>().Where(b => b.IsFlying).ToArray();

    [Fact]
    public void A_shell_lands_on_its_target_and_damages_every_enemy_within_the_radius()
    {
        // The shell lands at x = 10 with a radius of 2: the zombie at 11.5 is 1.5 away and inside,
        // the one at 13 is 3 away and outside.
        var target = _f.Zombie(new Vector3(10f, 0f, 0f));
        var near = _f.Zombie(new Vector3(11.5f, 0f, 0f));
        var outside = _f.Zombie(new Vector3(13f, 0f, 0f));
        Arm(Mortar()).Attack(target);
        Assert.Single(Shells());
        // 200 steps of 0.02 s give the shell 4 s to come down.
        _f.Steps(200, 0.02f);
        Assert.Empty(Shells());
        Assert.Equal(20f, Assert.Single(target.Hits).Damage);
        Assert.Single(near.Hits);
        Assert.Empty(outside.Hits);
        Assert.Equal("Mortar", target.Hits[0].Source);
    }

    [Theory]
    [InlineData(ModificatorType.Pct, 0f, 100f, 20f)]
    [InlineData(ModificatorType.Pct, 0.5f, 100f, 30f)] // +50 %, not +125 %
    [InlineData(ModificatorType.Abs, 10f, 100f, 30f)]
    [InlineData(ModificatorType.Pct, 0.5f, 50f, 15f)] // half of 20, then +50 %
    public void The_shooters_damage_modifiers_count_once_per_shell(ModificatorType how, float value, float aoeShare, float expected)
    {
        var target = _f.Zombie(new Vector3(10f, 0f, 0f));
        var w = Arm(Mortar(m => m.AoeDamage = aoeShare));
        // Added after the weapon is armed, so the modifier has to be taken into account when the
        // weapon fires. Counting +50 % twice would give 20 * 1.5 * 1.5 = 45 instead of 30.
        _tower.Holder!.AddEffect(UnitFixture.Modifier(ParamType.Damage, how, value), 1, EquipType.None);
        w.Attack(target);
        _f.Steps(200, 0.02f);
        Assert.Equal(expected, Assert.Single(target.Hits).Damage, 3);
    }

    /// <summary>A series of three shells half a second apart, started at a zombie 10 units away.</summary>
    private (CombatUnit Target, Weapon Weapon) StartSeries()
    {
        var target = _f.Zombie(new Vector3(10f, 0f, 0f));
        var w = Arm(Mortar(m =>
        {
            m.ShootsCount = 3;
            m.PerShootDelay = 0.5f;
        }));
        // The first shell leaves within this call; the other two are due 0.5 s and 1 s later, so
        // callers must step the loop to see them.
        w.Attack(target);
        return (target, w);
    }

    [Fact]
    public void A_dead_shooter_fires_no_more_shells_of_its_series()
    {
        var (target, _) = StartSeries();
        // 0.2 s in, the first shell has been launched and the second is not yet due.
        _f.Steps(10, 0.02f);
        _tower.Kill(); // a pooled shooter dies without being destroyed
        // Death is given both as the killed state and as a cancelled token; the test does not tell
        // which of them ends the series.
        _tower.AliveCts!.Cancel();
        // Another 3 s, well past the times at which the second and third shells would have been
        // launched, so a single hit means they never were.
        _f.Steps(150, 0.02f);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void A_shell_that_meets_nothing_explodes_when_its_flight_time_is_up()
    {
        // Straight up from the muzzle with no gravity would never come down.
        var shell = ShellTemplate().GetComponent<BallisticBullet>()!;
        var flying = _f.Pool.Get(shell, null);
        // The shell is started without a weapon, so the test controls its flight directly. The
        // time allowed is life over speed, 5 / 10 = 0.5 s.
        flying.Initialize(new BallisticWeaponParameters(1, 5f, 0f, 0f, 2f, 0), Mortar(), _tower, _tower.Params!, true, false,
            EquipType.MainWeapon, new Vector3(0f, 5f, 0f), 10f, Vector3.Zero, new Vector3(0f, 5f, 0f), 0);
        var frames = 0;
        // The cap keeps a shell that never explodes from hanging the test; the count would then be
        // 200 and fail. At 0.02 s a frame, 25 frames only reach the half second, so the explosion
        // belongs to frame 26.
        while (flying.IsFlying && frames < 200)
        {
            _f.Step(0.02f);
            frames++;
        }
        // speed 10, life 5: the first frame past half a second of game time
        Assert.Equal(26, frames);
    }

    [Fact]
    public void No_shells_launches_nothing_and_no_delay_launches_all_at_once_without_a_log()
    {
        var target = _f.Zombie(new Vector3(10f, 0f, 0f));
        var none = Arm(Mortar(m => m.ShootsCount = 0));
        none.Attack(target);
        Assert.Empty(Shells());

        // A second tower gets its own weapon, so the first one's empty attack cannot hold it back.
        // PerShootDelay is left unset, and the three shells must be there before any step is
        // taken.
        var three = _f.Arm(_f.Tower(new Vector3(0f, 0f, -5f)), Mortar(m => m.ShootsCount = 3), muzzle: _muzzle);
        three.Attack(target);
        Assert.Equal(3, Shells().Length);
        Assert.DoesNotContain("Ready for next", _f.Infos);
    }

    [Fact]
    public void A_series_runs_on_after_the_weapon_is_ready_again()
    {
        var (target, w) = StartSeries();
        // No frame has passed since the attack, yet the weapon is already reloading while two
        // shells of the series are still to come.
        Assert.False(w.IsAttacking);
        Assert.True(w.IsReloading);
        Assert.Single(Shells());
        // 0.6 s is enough for the weapon to report ready, while the third shell is due only at 1
        // s.
        _f.Steps(30, 0.02f);
        Assert.Contains("Ready for next", _f.Infos);
        Assert.DoesNotContain("Ready for next", _f.Errors);
        // 1.8 s in total, time enough for the third shell to be launched and to land.
        _f.Steps(60, 0.02f);
        Assert.Equal(3, target.Hits.Count);
    }

    [Fact]
    public void Closest_with_a_destroyed_target_launches_nothing()
    {
        var target = _f.Zombie(new Vector3(10f, 0f, 0f));
        var w = Arm(Mortar());
        var attack = Assert.IsType<BallisticWeaponAttack>(w.AttackBehaviour);
        // Destroyed at once and not at the end of the frame, so the attack below already meets a
        // dead reference.
        EngineObject.DestroyImmediate(target.SceneObject);
        attack.AttackWithoutDelay(target);
        Assert.Empty(Shells());
    }

    [Fact]
    public void Random_targets_in_radius_pick_enemies_in_reach_and_none_without_them()
    {
        var w = Arm(Mortar(m =>
        {
            m.AttackType = BallisticWeaponAttackType.RandomTargetsInRadius;
            m.ShootsCount = 4;
        }));
        var attack = Assert.IsType<BallisticWeaponAttack>(w.AttackBehaviour);
        // This mode looks for its own targets, so null is a valid argument; with no zombies yet it
        // must launch nothing.
        attack.AttackWithoutDelay(null);
        Assert.Empty(Shells());
        var a = _f.Zombie(new Vector3(8f, 0f, 0f));
        var b = _f.Zombie(new Vector3(-8f, 0f, 0f));
        // 40 away, beyond the attack distance of 30, so it must not be chosen.
        _f.Zombie(new Vector3(40f, 0f, 0f));
        attack.AttackWithoutDelay(null);
        var shells = Shells();
        Assert.Equal(4, shells.Length);
        // Four shells share two zombies, so targets may repeat. As the choice is random, the test
        // asks only that a shell aims at one of the two.
        Assert.All(shells, s => Assert.True(Vector3.Distance(s.TargetPoint, a.HitPoint.Position) < 1e-3f || Vector3.Distance(s.TargetPoint, b.HitPoint.Position) < 1e-3f));
    }

    [Fact]
    public void An_aiming_point_is_left_alone_for_the_inaccuracy_in_seconds()
    {
        var p = new SceneObject("Point").AddComponent<TargetingPoint>();
        p.Transform.Position = new Vector3(6f, 0f, 0f);
        var w = Arm(Mortar(m =>
        {
            m.TargetType = BallisticWeaponCharacteristic.Target.TargetingPoint;
            m.AccuracyVar = 2f;
            m.ShootsCount = 3;
        }));
        var attack = Assert.IsType<BallisticWeaponAttack>(w.AttackBehaviour);
        attack.AttackWithoutDelay(null);
        Assert.Single(Shells()); // the other two find the point reserved
        // The stored value is the time until which the point is reserved: now plus the AccuracyVar
        // of 2, read as seconds. No step lies between the attack and this check, so now is the
        // same for both.
        Assert.Equal(Time.TimeSinceStart + 2f, attack.TargetingTimings[p], 4);
    }

    [Fact]
    public void Throwing_shells_hit_the_farthest_first_and_throw_each_enemy()
    {
        var impulse = new WeaponBallisticImpulseSettings { MakeImpulseOnHit = true };
        var shell = ShellTemplate().GetComponent<BallisticBullet>()!;
        // Made nearest first, so hitting in order of creation or of rising distance would give the
        // wrong sequence. Both distances, 0.5 and 1.8, are within the radius of 2.
        var near = _f.Zombie(new Vector3(0.5f, 0f, 0f));
        var far = _f.Zombie(new Vector3(1.8f, 0f, 0f));
        var order = new List<Unit>();
        // Both zombies write to the same list, which therefore keeps the order in which they were
        // struck.
        near.Struck = order.Add;
        far.Struck = order.Add;
        var flying = _f.Pool.Get(shell, null);
        // Starts 0.05 above the ground and heads down, so it explodes within the five steps that
        // follow. The critical flag and the weapon slot passed here must reach the recorded hits
        // unchanged.
        flying.Initialize(new BallisticWeaponParameters(1, 5f, 9.81f, 0f, 2f, 0), Mortar(m => m.BallisticImpulseSettings = impulse), _tower,
            _tower.Params!, true, true, EquipType.SecondWeapon, new Vector3(0f, 0.05f, 0f), 10f, Vector3.Zero, new Vector3(0f, -5f, 0f), 0);
        _f.Steps(5, 0.02f);
        Assert.False(flying.IsFlying);
        Assert.Equal(new Unit[] { far, near }, order);
        Assert.Single(near.Impulses);
        Assert.Single(far.Impulses);
        Assert.True(near.Hits[0].Critical);
        Assert.Equal(EquipType.SecondWeapon, far.Hits[0].Slot);
    }
}
