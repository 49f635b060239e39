/*
 * Checks how WeaponDelayController sorts a tower's weapons into groups and spreads the shots of
 * each group over one reload period. Weapons builds real Weapon components on children of one
 * tower, and Controller splits them into groups and switches them on. Attack then passes a target
 * to the groups, and the tests step the fixture's loop to let the waits between shots run out.
 * Hits are read from the zombies, and AnyAttacking tells whether a group is still firing or
 * waiting.
 */
using Data.Weapon;
using Units;
using Units.Weapons;
using Units.Weapons.Attack;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class WeaponGroupTests : IDisposable
{
    private readonly CombatFixture _f = new();
    private readonly CombatUnit _tower;

    public WeaponGroupTests() => _tower = _f.Tower(Vector3.Zero);

    public void Dispose() => _f.Dispose();

    private static MeleeWeaponCharacteristic Gun(float speed = 1f, float reach = 10f) => new()
    {
        Name = $"Gun{speed}-{reach}", AttackSpeed = speed, Damage = 1f, AttackDistance = reach, DamageDistance = -1f,
    };

    /// <summary>Weapons on children of the tower, sharing the tower's parameters (the main weapon decides reach).</summary>
    private List<Weapon> Weapons(params MeleeWeaponCharacteristic[] configs)
    {
        var list = new List<Weapon>();
        // The parameters are built from the first config and shared by all the weapons, so the
        // order of the arguments matters: the first gun sets the reach for the others.
        var p = new global::Units.Parameters.UnitParameters(new global::Data.Units.UnitCharacteristics(), configs[0], _tower.Holder!);
        _tower.Params = p;
        foreach (var c in configs)
        {
            var host = new SceneObject("W");
            host.Transform.SetParent(_tower.Transform, false);
            var w = host.AddComponent<Weapon>();
            w.Initialize(p, c, _tower, null, null, _f.Pool, EquipType.MainWeapon, _f.Registry);
            w.SetIgnoreAttackAnimation(true);
            list.Add(w);
        }
        return list;
    }

    private WeaponDelayController Controller(List<Weapon> weapons)
    {
        var c = new WeaponDelayController(_tower.Faction, _f.Registry);
        // The weapons are split before the switch so that there are groups to pass it down to.
        c.SplitWeaponsIntoGroups(weapons);
        c.SetEnable(true);
        return c;
    }

    [Fact]
    public void Three_weapons_fire_spread_over_one_reload_period()
    {
        var zombie = _f.Zombie(new Vector3(3f, 0f, 0f));
        var times = new List<float>();
        zombie.Struck = _ => times.Add(Time.TimeSinceStart);
        var c = Controller(Weapons(Gun(), Gun(), Gun()));
        Assert.Single(c.Groups);
        // The first shot falls inside this call, at time 0, before the loop is stepped.
        c.Attack(zombie);
        Assert.True(c.AnyAttacking);
        // 0.8 s covers the shots due at 0, 1/3 and 2/3 of the one-second period, but not the wait
        // after the third, which runs to about 1 s.
        _f.Steps(80, 0.01f);
        Assert.Equal(3, times.Count);
        Assert.Equal(0f, times[0], 3);
        Assert.InRange(times[1], 1f / 3f, 1f / 3f + 0.02f);
        // A wait can only end on a step of the loop, so small delays add up and the third shot
        // gets a wider range than the second.
        Assert.InRange(times[2], 2f / 3f, 2f / 3f + 0.03f);
        Assert.True(c.AnyAttacking); // the wait follows the last shot too
        // Brings the time to 1.05 s, just past the end of the last wait.
        _f.Steps(25, 0.01f);
        Assert.False(c.AnyAttacking);
    }

    [Fact]
    public void A_single_weapon_fires_with_no_wait()
    {
        var zombie = _f.Zombie(new Vector3(3f, 0f, 0f));
        var c = Controller(Weapons(Gun()));
        c.Attack(zombie);
        Assert.Single(zombie.Hits);
        // With one weapon there is nothing to spread, so the group is finished as soon as the shot
        // is fired.
        Assert.False(c.AnyAttacking);
    }

    [Fact]
    public void Members_that_cannot_attack_are_passed_over_without_a_wait()
    {
        var zombie = _f.Zombie(new Vector3(3f, 0f, 0f));
        var weapons = Weapons(Gun(), Gun(), Gun());
        var c = Controller(weapons);
        weapons[0].delayTime = 0.4f; // sorts last
        // Switched off after Controller has run, because its SetEnable(true) turns on all the
        // weapons.
        weapons[0].IsEnable = false;
        weapons[2].IsEnable = false;
        c.Attack(zombie);
        Assert.Single(zombie.Hits);
        // 0.36 s is enough for the one shot that was fired, 1/3 s. If the two disabled weapons
        // also cost a share each, the group would be busy for a full second.
        _f.Steps(36, 0.01f); // one share of the period (1/3 s), not three
        Assert.False(c.AnyAttacking);
        Assert.Single(zombie.Hits);
    }

    [Fact]
    public void A_group_without_attack_speed_fires_all_at_once_instead_of_waiting_forever()
    {
        var zombie = _f.Zombie(new Vector3(3f, 0f, 0f));
        // The wait is a share of one period, 1 / speed, which has no finite value at a speed of 0,
        // so this case has to be handled apart.
        var c = Controller(Weapons(Gun(0f), Gun(0f)));
        c.Attack(zombie);
        Assert.Equal(2, zombie.Hits.Count);
        _f.Step();
        Assert.False(c.AnyAttacking);
    }

    [Fact]
    public void Weapons_join_groups_by_approximately_equal_speed_and_reach()
    {
        var c = Controller(Weapons(Gun(1f), Gun(1.0000001f), Gun(2f), Gun(1f, 5f)));
        // reach is the unit's, so the last one joins by speed and distance of the main weapon
        Assert.Equal(2, c.Groups.Count);
        Assert.Equal(3, ((WeaponGroup)c.Groups[0]).Weapons.Count);
    }

    [Fact]
    public void A_target_out_of_every_range_leaves_old_targets_firing()
    {
        var old = _f.Zombie(new Vector3(3f, 0f, 0f));
        var far = _f.Zombie(new Vector3(30f, 0f, 0f));
        var c = Controller(Weapons(Gun(0f)));
        c.Groups[0].SetTarget(old);
        // 30 is past the reach of 10, so the group does not take the new target. It still fires,
        // at the target it already had.
        c.Attack(far);
        Assert.Same(old, c.Groups[0].Target);
        Assert.Single(old.Hits);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void Attacking_nothing_clears_the_targets_and_fires_nothing()
    {
        var old = _f.Zombie(new Vector3(3f, 0f, 0f));
        var weapons = Weapons(Gun(0f), Gun(0f));
        var c = Controller(weapons);
        c.Groups[0].SetTarget(old);
        // Unlike a target out of range, null takes the old target away, from the group and from
        // its weapons.
        c.Attack(null);
        Assert.Null(c.Groups[0].Target);
        Assert.All(weapons, w => Assert.Null(w.Target));
        Assert.Empty(old.Hits);
    }

    [Fact]
    public void A_possible_target_is_one_some_group_has_in_range_and_is_not_already_aiming_at()
    {
        var c = Controller(Weapons(Gun()));
        Assert.Null(c.TryFindAnyPossibleTarget());
        var far = _f.Zombie(new Vector3(30f, 0f, 0f));
        var near = _f.Zombie(new Vector3(3f, 0f, 0f));
        Assert.Same(near, c.TryFindAnyPossibleTarget());
        c.Groups[0].SetTarget(near);
        // The near zombie is in range but already the group's target, and the other is at 30,
        // beyond the reach of 10, so nobody is left to offer.
        Assert.Null(c.TryFindAnyPossibleTarget());
        _ = far;
    }

    [Fact]
    public void The_comparer_puts_the_weapon_closest_to_ready_first()
    {
        var ws = Weapons(Gun(), Gun(), Gun());
        ws[0].delayTime = 0.5f;
        ws[1].delayTime = -0.01f;
        ws[2].delayTime = 0.2f;
        // A copy is sorted, so the indices into ws below still mean the order of creation.
        var sorted = ws.ToList();
        sorted.Sort(WeaponGroup.Comparer);
        // Ordered by rising delayTime: -0.01, 0.2, 0.5. A negative delay counts as ready the
        // longest.
        Assert.Equal(new[] { ws[1], ws[2], ws[0] }, sorted);
        Assert.Equal(0, WeaponGroup.Comparer.Compare(ws[0], ws[0]));
        // A positive result puts a weapon after null, so null entries would come first in a sorted
        // list.
        Assert.True(WeaponGroup.Comparer.Compare(ws[0], null) > 0);
    }

    [Fact]
    public void Switching_and_disposing_pass_down_to_every_weapon()
    {
        // The different speeds make two groups, so the switch and the disposal must get through to
        // both.
        var ws = Weapons(Gun(), Gun(2f));
        var c = Controller(ws);
        Assert.All(ws, w => Assert.True(w.IsEnable));
        c.SetEnable(false);
        Assert.All(ws, w => Assert.False(w.IsEnable));
        c.Dispose();
        Assert.All(ws, w => Assert.False(w.IsInitialized));
    }
}
