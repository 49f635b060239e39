/*
 * Runs a melee weapon through attack, animation wait, reload, target loss and disposal, and checks
 * the critical-hit roll on its own. A weapon test places a zombie and a tower through the fixture,
 * arms the zombie, attacks and then advances the loop in fixed steps, so reload time is simulated
 * and not waited for. Where a ManualAttackAnimator is passed and SetIgnoreAttackAnimation(false)
 * is called, the attack stays open until the test calls Land and steps once. The roll tests need
 * no units: they pass one accumulator by reference through repeated rolls.
 */
using Data.Weapon;
using Units;
using Units.Players;
using Units.Weapons;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so units and time from one case
    /// do not reach the next.
    /// </summary>
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static MeleeWeaponCharacteristic Claw(float speed = 1f, float damage = 10f, float reach = 2f, float damageDistance = -1f) => new()
    {
        Name = "Claw", AttackSpeed = speed, Damage = damage, AttackDistance = reach, DamageDistance = damageDistance, CriticalHitMultiplier = 2f,
    };

    [Fact]
    public void An_attack_hits_at_once_and_then_reloads_for_one_over_attack_speed()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var w = _f.Arm(zombie, Claw(speed: 2f));
        var completes = 0;
        w.AttackComplete += () => completes++;

        w.Attack(tower);
        // Checked before any step: with no animator passed, the hit, the AttackComplete event and
        // the start of the reload all happen inside Attack.
        Assert.Single(tower.Hits);
        Assert.Equal(10f, tower.Hits[0].Damage);
        Assert.Equal(1, completes);
        Assert.True(w.IsReloading);
        Assert.False(w.CanAttack);

        _f.Steps(24, 0.02f); // 0.48 s of the 0.5 s reload
        Assert.True(w.IsReloading);
        // Step 25 brings the total to 25 × 0.02 = 0.50 s, the full 1 / 2 s, so the weapon must be
        // ready on this step and not one later.
        _f.Steps(1, 0.02f);
        Assert.False(w.IsReloading);
        Assert.True(w.CanAttack);
        Assert.Equal(1, w.AttackCount);
    }

    [Fact]
    public void A_paused_game_holds_the_reload()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var w = _f.Arm(zombie, Claw());
        w.Attack(tower);
        Time.TimeScale = 0f;
        // 200 × 0.02 is 4 s against a 1 s reload, so only the zero time scale can still be holding
        // it.
        _f.Steps(200, 0.02f);
        Assert.True(w.IsReloading);
        Time.TimeScale = 1f;
        _f.Steps(60, 0.02f);
        Assert.False(w.IsReloading);
    }

    [Fact]
    public void No_attack_speed_means_no_reload()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        // One over a speed of zero has no finite value; the weapon must take zero as "no reload"
        // and be ready again straight after the hit.
        var w = _f.Arm(zombie, Claw(speed: 0f));
        w.Attack(tower);
        Assert.Single(tower.Hits);
        Assert.False(w.IsReloading);
        Assert.True(w.CanAttack);
    }

    [Fact]
    public void Attacking_no_target_clears_the_target_and_starts_nothing()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var w = _f.Arm(zombie, Claw());
        // Set first, so that the null target below shows that Attack(null) cleared it and not that
        // it was never set.
        w.SetTarget(tower);
        w.Attack(null);
        Assert.Null(w.Target);
        Assert.False(w.IsAttacking);
        Assert.Equal(0, w.AttackCount);
    }

    [Fact]
    public void An_owner_dying_during_the_animation_counts_the_attack_but_hits_nothing()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var anim = new ManualAttackAnimator();
        var w = _f.Arm(zombie, Claw(), anim);
        w.SetIgnoreAttackAnimation(false);

        w.Attack(tower);
        Assert.True(w.IsAttacking);
        w.Attack(tower); // refused while the first attack runs
        Assert.Equal(1, anim.Plays);

        // The owner dies after the swing began and before it lands. The attack is still counted,
        // but there is no damage and no reload.
        zombie.Alive = false;
        anim.Land();
        _f.Step();
        Assert.Equal(1, w.AttackCount);
        Assert.Empty(tower.Hits);
        Assert.False(w.IsAttacking);
        Assert.False(w.IsReloading);
    }

    [Fact]
    public void A_cancelled_animation_wait_refuses_the_hit()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var anim = new ManualAttackAnimator();
        var w = _f.Arm(zombie, Claw(), anim);
        w.SetIgnoreAttackAnimation(false);
        w.Attack(tower);
        // Land(false) ends the wait as cancelled: no hit follows, and with no reload begun the
        // weapon can attack again at once.
        anim.Land(false);
        _f.Step();
        Assert.Empty(tower.Hits);
        Assert.False(w.IsAttacking);
        Assert.True(w.CanAttack);
    }

    [Fact]
    public void Switching_off_and_disposing_stop_the_weapon()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var w = _f.Arm(zombie, Claw());
        w.Attack(tower);
        Assert.True(w.IsReloading);
        // Disposed in the middle of a reload, so the flag, the count and the delay each have
        // something to reset.
        w.Dispose();
        Assert.False(w.IsReloading);
        Assert.Equal(0, w.AttackCount);
        Assert.Equal(0f, w.delayTime);
        _f.Steps(3);

        w.IsEnable = false;
        Assert.False(w.CanAttack);
    }

    [Fact]
    public void A_new_life_starts_idle_even_after_a_volley_was_cut_short()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        var anim = new ManualAttackAnimator();
        var w = _f.Arm(zombie, Claw(), anim);
        w.SetIgnoreAttackAnimation(false);
        w.Attack(tower); // left waiting for its animation forever
        Assert.True(w.IsAttacking);
        // The same component is set up again while its first attack is still pending. If
        // IsAttacking survived this, later attacks would be refused, as the second Attack call is
        // in the owner-dying test.
        w.Initialize(zombie.Params!, Claw(), zombie, anim, null, _f.Pool, EquipType.MainWeapon, _f.Registry);
        Assert.False(w.IsAttacking);
        w.IsEnable = true;
        Assert.True(w.CanAttack);
    }

    /// <summary>
    /// Columns are x, y, z and the expected answer for a reach of 2. In the third row 1.2² + 1.6² =
    /// 4, exactly 2 on the ground despite a height of 30; in the last, 1.5² + 1.5² = 4.5, about
    /// 2.12, is out although each axis alone is within reach.
    /// </summary>
    public static TheoryData<float, float, float, bool> RangeCases => new()
    {
        { 2f, 0f, 0f, true },   // exactly at the reach
        { 2.01f, 0f, 0f, false },
        { 1.2f, 30f, 1.6f, true }, // height does not count
        { 1.5f, 0f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void Range_is_measured_on_the_ground_plane(float x, float y, float z, bool inRange)
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(x, y, z));
        IWeapon w = _f.Arm(zombie, Claw(reach: 2f));
        Assert.Equal(inRange, w.IsTargetInRange(tower));
        Assert.True(w.IsTargetInRange(null));
    }

    [Fact]
    public void A_destroyed_target_counts_as_no_target()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var tower = _f.Tower(new Vector3(1f, 0f, 0f));
        IWeapon w = _f.Arm(zombie, Claw());
        w.SetTarget(tower);
        // The tower variable still holds a reference afterwards. The weapon has to treat its
        // destroyed target as null, yet the destroyed tower is not in range, whereas a plain null
        // is.
        EngineObject.DestroyImmediate(tower.SceneObject);
        Assert.True(w.IsTargetTheSame(null));
        Assert.False(w.IsTargetInRange(tower));
    }

    [Fact]
    public void A_weapon_without_a_body_turns_the_whole_unit()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        // The tower stands 3 higher. If the height were kept, the forward X would be 5 / √34,
        // about 0.86, and not 1.
        var tower = _f.Tower(new Vector3(5f, 3f, 0f));
        var w = _f.Arm(zombie, Claw(reach: 10f));
        w.SetTarget(tower);
        _f.Step();
        var fwd = zombie.Transform.Forward;
        Assert.Equal(1f, fwd.X, 3);
        Assert.Equal(0f, fwd.Y, 3); // no pitch without the setting
    }

    [Fact]
    public void An_unknown_weapon_kind_is_refused_by_name()
    {
        var zombie = _f.Zombie(Vector3.Zero);
        var w = zombie.SceneObject.AddComponent<Weapon>();
        var e = Assert.Throws<InvalidOperationException>(() =>
            w.Initialize(zombie.Params!, new OddWeapon(), zombie, null, null, _f.Pool, EquipType.MainWeapon, _f.Registry));
        Assert.Equal("Try use unknown weapon OddWeapon", e.Message);
    }

    /// <summary>
    /// Derives straight from the base type, so it matches no kind the weapon knows; its type name
    /// is what the message must show.
    /// </summary>
    private sealed class OddWeapon : BaseWeaponCharacteristics;
}

public sealed class CriticalRollTests : IDisposable
{
    private readonly TestLoop _loop = new(99);

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void No_chance_never_crits_and_leaves_the_accumulator()
    {
        // Starts away from zero so that a roll which reset the accumulator or added to it would
        // show. A negative chance must behave like zero.
        var acc = 42f;
        for (var i = 0; i < 200; i++) Assert.False(CriticalRoll.Roll(ref acc, 0f));
        Assert.Equal(42f, acc);
        Assert.False(CriticalRoll.Roll(ref acc, -5f));
        Assert.Equal(42f, acc);
    }

    [Fact]
    public void A_full_chance_always_crits_and_stays_at_zero()
    {
        var acc = 0f;
        for (var i = 0; i < 200; i++)
        {
            Assert.True(CriticalRoll.Roll(ref acc, 100f));
            Assert.Equal(0f, acc);
        }
    }

    [Fact]
    public void An_accumulated_chance_past_the_top_roll_always_crits()
    {
        var acc = 90f; // three misses at 30
        // 90 + 30 = 120 is past 100, so the crit is certain; the crit takes 100 off and 20 stays
        // for the next roll.
        Assert.True(CriticalRoll.Roll(ref acc, 30f));
        Assert.Equal(20f, acc, 4);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(7.5f)]
    [InlineData(55f)]
    public void A_chance_of_c_gives_c_crits_per_hundred(float chance)
    {
        var acc = 0f;
        var crits = 0;
        for (var i = 0; i < 1000; i++)
            if (CriticalRoll.Roll(ref acc, chance))
                crits++;
        // 1000 rolls at chance c should give 10c crits, so 7.5 allows 74 to 76. Independent rolls
        // at 30 would stray by about 14 either way; the band of one holds only because the
        // accumulator carries each miss and each crit forward.
        Assert.InRange(crits, chance * 10f - 1f, chance * 10f + 1f);
    }
}
