/*
 * Exercises tower units inside a UnitWorld: which effect set they use, how their rewards are
 * timed, where attackers stand around them and how several weapons are set up. A helper places
 * towers that share one TowerAnimateConfig, Kill brings them down through damage, and the loop is
 * stepped to let delays run out. Effects are recognised by the names of the objects spawned under
 * a tower, so the default and last-tower sets hold differently named objects. Each test gets its
 * own world, which Dispose tears down.
 */
using Data;
using Data.GameResources;
using Data.Units;
using Units;
using Units.Animation;
using Utils;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The tower: destroy and ult sets by the towers left, rewards on their timing, the surround fallbacks.</summary>
public sealed class TowerUnitTests : IDisposable
{
    /// <summary>
    /// Stands in for the surround component with fixed answers that differ from the tower's own
    /// position, so a test can tell whether the tower asked its surround or fell back on itself.
    /// </summary>
    private sealed class FakeSurround : Behaviour, ITowerSurrounding
    {
        public TowerUnit? Tower;
        /// <summary>
        /// Counts calls instead of setting a flag, so a second clear at death would also be
        /// noticed.
        /// </summary>
        public int Cleared;
        public Vector3 Center => new(1f, 0f, 1f);
        public void Init(TowerUnit tower) => Tower = tower;
        public Vector3 GetPositionAroundTower(Unit unit, float attackDistance) => new(attackDistance, 0f, 0f);
        public void Clear() => Cleared++;
    }

    private readonly UnitWorld _w = new();
    private readonly TowerAnimateConfig _sets = new();

    /// <summary>
    /// The names carry meaning: Spawned picks out children whose names end in "Boom" or "Ult", and
    /// the prefix tells which set was used. An effect added here under another ending would not be
    /// seen by the tests.
    /// </summary>
    public TowerUnitTests()
    {
        _sets.Default.destroyTowerVfx.Vfx = SceneObject.CreateDetached("DefaultBoom");
        _sets.LastTower.destroyTowerVfx.Vfx = SceneObject.CreateDetached("LastBoom");
        // Gives the last-tower effect an offset of its own, so a test can check that the offset is
        // carried over to the spawned object.
        _sets.LastTower.destroyTowerVfx.LocalPosition = new Vector3(0f, 2f, 0f);
        _sets.Default.ultActivateVfx.Vfx = SceneObject.CreateDetached("DefaultUlt");
        _sets.LastTower.ultActivateVfx.Vfx = SceneObject.CreateDetached("LastUlt");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The extra callback runs after the shared settings, so a test can replace them or add its
    /// own. Towers stand at z = 10, which the distance checks rely on.
    /// </summary>
    private TowerUnit Tower(float x, bool mustDestroy = true, Action<TowerUnit>? more = null) => _w.Tower(new Vector3(x, 0f, 10f), t =>
    {
        t.AnimateConfig = _sets;
        t.MustDestroyToWin = mustDestroy;
        more?.Invoke(t);
    });

    /// <summary>
    /// Looks at direct children and keeps their order, and drops the tower's other parts by the
    /// name endings.
    /// </summary>
    private static string[] Spawned(SceneObject holder) =>
        holder.Transform.Cast<Transform>().Select(c => c.SceneObject.Name).Where(n => n.EndsWith("Boom", StringComparison.Ordinal) || n.EndsWith("Ult", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The damage is far above a unit's health, so a single hit is enough.
    /// </summary>
    private static void Kill(Unit u) => UnitWorld.Hit(u, 100000f);

    /// <summary>
    /// The set is chosen by the must-destroy towers still standing once this one has fallen. With a
    /// down b remains, with the optional tower down b still remains, and with b down none is left,
    /// so b gets the last set.
    /// </summary>
    [Fact]
    public void The_last_must_destroy_tower_falls_with_the_last_tower_set()
    {
        var a = Tower(0f);
        var optional = Tower(10f, mustDestroy: false);
        var b = Tower(-10f);

        Kill(a);
        Kill(optional); // must-destroy b still stands
        Kill(b);

        Assert.Equal(new[] { "DefaultBoom" }, Spawned(a.DestroyedTower!));
        Assert.Equal(new[] { "DefaultBoom" }, Spawned(optional.DestroyedTower!));
        Assert.Equal(new[] { "LastBoom" }, Spawned(b.DestroyedTower!));
        Assert.Equal(new Vector3(0f, 2f, 0f), b.DestroyedTower!.Transform.Find("LastBoom")!.LocalPosition);
    }

    [Fact]
    public void An_optional_tower_falling_after_every_must_destroy_one_uses_the_last_set()
    {
        var a = Tower(0f);
        var optional = Tower(10f, mustDestroy: false);
        Kill(a);
        Kill(optional);
        Assert.Equal(new[] { "LastBoom" }, Spawned(optional.DestroyedTower!));
    }

    /// <summary>
    /// Here the tower that plays the ult is still standing, so the last set starts at one
    /// must-destroy tower left, not at none. With a and b up, a plays the default; after b falls,
    /// both a and the optional tower play the last one.
    /// </summary>
    [Fact]
    public void The_ult_effect_is_the_last_one_while_one_must_destroy_tower_stands_and_is_released_after_its_time()
    {
        var a = Tower(0f);
        var b = Tower(10f);
        var optional = Tower(-10f, mustDestroy: false);
        a.UltActivateVfx(0.5f);
        Kill(b);
        a.UltActivateVfx(0.5f);
        optional.UltActivateVfx(0.5f);

        var active = a.ActiveTower;
        // No step has run since the first ult, so both effects of a are still out at the same
        // time.
        Assert.Equal(new[] { "DefaultUlt", "LastUlt" }, Spawned(active.SceneObject));
        Assert.Equal(new[] { "LastUlt" }, Spawned(optional.ActiveTower.SceneObject));
        // Runs the loop past the 0.5 s that the effects were given.
        _w.Loop.Steps(40);
        Assert.Empty(Spawned(active.SceneObject)); // back in the pool
    }

    [Theory]
    [InlineData(false)] // falls during the wait
    [InlineData(true)] // already fallen when the ult reaches it
    public void The_ult_effect_goes_back_to_the_pool_when_its_tower_falls(bool deadFirst)
    {
        var a = Tower(0f);
        var b = Tower(10f);
        if (deadFirst) Kill(a);
        // Five seconds is far longer than the two steps that follow, so an effect gone by then was
        // released because of the tower's fall and not because its time ran out.
        a.UltActivateVfx(5f);
        if (!deadFirst) Kill(a);
        _w.Loop.Steps(2);
        Assert.Empty(Spawned(a.ActiveTower.SceneObject));

        b.UltActivateVfx(0.5f); // a pooled effect serves the next ult instead of a new one
        _w.Loop.Steps(2);
        var pooled = Assert.Single(Spawned(b.ActiveTower.SceneObject));
        Assert.Single(SceneQueries.FindObjectsOfType<Transform>(true), t => t.SceneObject.Name == pooled);
    }

    [Fact]
    public void Rewards_are_recorded_at_the_death_and_announced_on_their_timing()
    {
        var gold = Resources.Load<GameResourceBase>("Configs/Resources/Gold");
        var brains = Resources.Load<GameResourceBase>("Configs/Resources/Brains");
        // Must be set before the tower dies, and on the default set, because another must-destroy
        // tower stays up.
        _sets.Default.coinsShowerVfx.Vfx = SceneObject.CreateDetached("CoinBoom");
        var rewards = new DestroyTowerRewards
        {
            Rewards = [new ResourceValue(gold, 10), new ResourceValue(brains, 5)],
            DelayBeforeVfx = 0.5f,
            DelayBeforeNotif = 0.3f,
            NotificationDelayBetweenRewards = 0.2f,
        };
        var keep = Tower(20f); // keeps the default set
        var tower = Tower(0f, more: t => t.DestroyRewards = rewards);
        var diedAt = Time.TimeSinceStart;

        Kill(tower);

        // The rewards are booked in the same call as the death, before any step of the loop. Only
        // the shower and the messages wait.
        Assert.Equal(new (GameResourceBase, float)[] { (gold, 10f), (brains, 5f) }, _w.Rewards.Entries.Select(e => (e.Resource, e.Amount)));
        float? showerAt = null;
        for (var i = 0; i < 80; i++)
        {
            _w.Loop.Step();
            // Keeps the time of the first step in which the shower is present; later steps leave
            // it alone.
            if (showerAt is null && Spawned(tower.DestroyedTower!).Contains("CoinBoom")) showerAt = Time.TimeSinceStart;
        }
        // Events fall on whole steps, so the times may be off by up to this tolerance. The shower
        // is due at 0.5 s, the first message at 0.5 + 0.3 = 0.8 s and the second 0.2 s later, at
        // 1.0 s.
        const float frame = 1f / 30f;
        Assert.Equal(0.5f, showerAt!.Value - diedAt, frame);
        Assert.Equal(2, _w.RewardMessages.Count);
        Assert.Equal(0.8f, _w.RewardMessages[0].At - diedAt, frame);
        Assert.Equal(1.0f, _w.RewardMessages[1].At - diedAt, frame);
        Assert.Same(brains, _w.RewardMessages[1].Message.Resource);
        Assert.Equal(5f, _w.RewardMessages[1].Message.Amount);
        Assert.Same(tower.Transform, _w.RewardMessages[0].Message.Owner);
        Assert.NotNull(keep);
    }

    [Fact]
    public void Without_a_surround_the_tower_stands_in_for_its_slots_and_measures_by_attack_distance()
    {
        var tower = Tower(0f, more: t => t.SurroundingComponent = null);
        var zombie = _w.Zombie(new Vector3(0f, 0f, 7.5f)); // the collider's edge is 8.8 away: 1.3 from the zombie
        // IsOnPoint takes the point by reference, so it needs a variable. Without a surround the
        // zero value does not decide the answer: the distance to the tower does.
        var point = Vector3.Zero;
        Assert.Equal(tower.Position, tower.Center);
        Assert.Equal(tower.Position, tower.GetPositionAroundTower(zombie, 2f));
        Assert.True(tower.IsOnPoint(zombie, ref point)); // within the claw's 1.6
        // From z = 6 the edge at 8.8 is 2.8 away, beyond the claw's reach.
        zombie.Mover.Warp(new Vector3(0f, 0f, 6f));
        Assert.False(tower.IsOnPoint(zombie, ref point));
    }

    [Fact]
    public void With_a_surround_the_tower_hands_out_its_slots_and_clears_them_at_death()
    {
        FakeSurround? surround = null;
        // The component is created inside the callback so that the tower already has it when it is
        // set up and calls Init on it.
        var tower = Tower(0f, more: t => t.SurroundingComponent = surround = t.SceneObject.AddComponent<FakeSurround>());
        var zombie = _w.Zombie(new Vector3(0f, 0f, 3f));
        Assert.Same(tower, surround!.Tower);
        Assert.Equal(new Vector3(1f, 0f, 1f), tower.Center);
        // The fake returns the attack distance as x, so 2 comes back as (2, 0, 0) and shows that
        // the distance was passed through.
        Assert.Equal(new Vector3(2f, 0f, 0f), tower.GetPositionAroundTower(zombie, 2f));
        // The two offsets are about 0.17 and 0.22 long: the first counts as standing on the slot,
        // the second does not.
        var near = zombie.Position + new Vector3(0.1f, 0.1f, 0.1f);
        var far = zombie.Position + new Vector3(0.2f, 0f, 0.1f);
        Assert.True(tower.IsOnPoint(zombie, ref near));
        Assert.False(tower.IsOnPoint(zombie, ref far));
        Kill(tower);
        Assert.Equal(1, surround.Cleared);
    }

    [Theory]
    [InlineData("Watchtower", true)]
    [InlineData("", false)]
    public void The_title_label_shows_only_a_title(string title, bool shown)
    {
        // Reuses the shared turret's characteristics and weapons, so the title is what the test
        // varies.
        var config = new TowerUnitConfig { Title = title, Characteristics = UnitWorld.Turret.Characteristics, Weapons = UnitWorld.Turret.Weapons };
        var tower = Tower(0f, more: t => t.Configuration = config);
        // An empty title hides the label object, while its text is still set to the empty string.
        Assert.Equal(shown, tower.Title!.SceneObject.ActiveSelf);
        Assert.Equal(title, tower.Title.Text);
    }

    [Fact]
    public void The_closest_hit_point_lies_on_the_hit_collider_and_a_tap_plays_the_tap()
    {
        var tower = Tower(0f);
        var p = tower.GetClosestHitPoint(new Vector3(0f, 1.5f, 0f));
        // The tower's axis is at z = 10, so at height 1.5 the nearest point is 1.2 in front of it,
        // at z = 8.8. The last argument compares to three decimals.
        Assert.Equal(1.2f, Vector3.Distance(p, new Vector3(0f, 1.5f, 10f)), 3);
        var animator = (TowerUnitAnimator)tower.Animator;
        var controller = animator.Controller!;
        tower.OnTowerTap();
        Assert.True(controller.IsTriggerSet("on_tap"));
    }
}

/// <summary>A tower with two turrets: grouped weapons by slot.</summary>
public sealed class GroupedTowerTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both entries share one weapon and differ by slot, so the slot is the one thing by which they
    /// can be told apart.
    /// </summary>
    private static TowerUnitConfig TwoGuns(EquipType second) => new()
    {
        Characteristics = UnitWorld.Turret.Characteristics,
        Weapons =
        [
            new global::Data.Weapon.WeaponCharacteristicEquipType { Wc = UnitWorld.Turret.MainWeapon, Slot = EquipType.MainWeapon },
            new global::Data.Weapon.WeaponCharacteristicEquipType { Wc = UnitWorld.Turret.MainWeapon, Slot = second },
        ],
    };

    /// <summary>
    /// The component must be in WeaponComponents and carry its slot before set up, since a
    /// configured slot without a matching component is an error.
    /// </summary>
    private static void AddSecondTurret(TowerUnit t)
    {
        var w = t.SceneObject.AddComponent<global::Units.Weapons.Weapon>();
        w.Slot = EquipType.SecondWeapon;
        t.WeaponComponents.Add(w);
    }

    [Fact]
    public void Several_weapons_are_matched_by_slot_under_a_delay_controller_that_a_weapon_swap_leaves_alone()
    {
        var tower = _w.Tower(Vector3.Zero, t =>
        {
            t.Configuration = TwoGuns(EquipType.SecondWeapon);
            AddSecondTurret(t);
        });
        var controller = Assert.IsType<global::Units.Weapons.Attack.WeaponDelayController>(tower.MainWeapon);
        Assert.NotEmpty(controller.Groups);
        Assert.True(tower.TryGetWeapon(EquipType.SecondWeapon, out var second));
        Assert.Equal(EquipType.SecondWeapon, second.WeaponSlot);

        var before = tower.Parameters.AttackDistance;
        // The attack distance of 99 would stand out in the parameters if the swap had any effect
        // on a grouped tower.
        tower.SetupMainWeaponExternal(new global::Data.Weapon.MeleeWeaponCharacteristic { AttackDistance = 99f }, null);
        Assert.Same(controller, tower.MainWeapon);
        Assert.Equal(before, tower.Parameters.AttackDistance);
    }

    [Fact]
    public void A_configured_slot_that_no_turret_carries_stops_the_set_up_with_an_error()
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Tower");
        // Instantiates the template directly so that Initialise is called inside Assert.Throws and
        // nothing before it can supply the exception.
        var tower = _w.Container.Instantiate(template).GetComponent<TowerUnit>()!;
        var ex = Assert.Throws<InvalidOperationException>(() => tower.Initialise(TwoGuns(EquipType.ThirdWeapon), null));
        Assert.Contains("slot ThirdWeapon", ex.Message);
    }
}
