/*
 * Checks how the container's state resolver turns node data into states, and how a tower tapped by
 * the player steers zombies. The resolver tests take it from the scene's container and pass it a
 * unit and a data object, since the result depends on both the data type and the unit's main
 * weapon. The tap tests register a TapTowerToSurround while the scene is built, then change its
 * SelectedTower and watch the target of the current walk or of an attack state made by hand. A
 * zombie given a null graph has no behaviour of its own to disturb such checks.
 */
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Level;
using Units;
using Units.AI;
using Units.AI.Data;
using Units.SurroundTower;
using Units.Weapons;
using Units.Weapons.Attack;

namespace Morrowfen.Game.Tests.AI;

public class ResolverAndTapTests
{
    /// <summary>
    /// A data type the resolver has no case for, used to reach its failure path.
    /// </summary>
    [Serializable]
    private sealed class ForeignData : FSMStateData;

    /// <summary>
    /// Expected states for a zombie with one ordinary weapon. A weapon group on the same zombie
    /// changes the result for the wait and attack rows, as the next test shows.
    /// </summary>
    public static TheoryData<FSMStateData, Type> ZombieTable => new()
    {
        { new WaitUntilSingleWeaponReadyData(), typeof(WaitUntilSingleWeaponReady) },
        { new MoveToClosestTowerAIData(), typeof(MoveToClosestTower) },
        { new AttackAIStateData(), typeof(AttackWithSingleWeaponAiState) },
        { new ApplyEffectAIStateData(), typeof(ApplyEffectAIState) },
        { new IdleAIStateData(), typeof(IdleState) },
        { new ChangeMainWeaponStateData(), typeof(ChangeMainWeaponState) },
        { new EveryXAttackTransitionStateData(), typeof(EveryXAttackTransitionState) },
    };

    [Theory]
    [MemberData(nameof(ZombieTable))]
    public void Each_data_kind_builds_its_own_new_entity(FSMStateData data, Type expected)
    {
        using var s = new BehaviourScene();
        var zombie = s.Zombie(Vector3.Zero, null);
        var resolver = s.Container.Resolve<IFSMStateResolver<Unit>>();
        var a = resolver.Resolve(zombie, data);
        Assert.IsType(expected, a);
        // A state is built for one unit and keeps things such as its target, so two calls must not
        // share an instance.
        Assert.NotSame(a, resolver.Resolve(zombie, data));
    }

    [Fact]
    public void Weapon_group_owner_gets_a_plain_walk_and_the_group_attack_and_other_weapons_fail()
    {
        using var s = new BehaviourScene();
        var zombie = s.Zombie(Vector3.Zero, null);
        var resolver = s.Container.Resolve<IFSMStateResolver<Unit>>();
        // The weapon is swapped after the spawn, so the resolver has to look at MainWeapon at each
        // call. For a group there is no single reload to wait for, and the wait data gives the
        // plain walk.
        zombie.MainWeapon = new WeaponDelayController(Faction.Player, s.Registry);
        Assert.IsType<MoveToClosestTower>(resolver.Resolve(zombie, new WaitUntilSingleWeaponReadyData()));
        Assert.IsType<AttackWithDelayGroupAiState>(resolver.Resolve(zombie, new AttackAIStateData()));

        zombie.MainWeapon = new NoWeapon();
        // A weapon that is neither single nor a group fails just like unknown data, and ParamName
        // carries the full name of the data type, which tells a maintainer which node could not be
        // built.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => resolver.Resolve(zombie, new AttackAIStateData()));
        Assert.Equal(typeof(AttackAIStateData).FullName, e.ParamName);
        e = Assert.Throws<ArgumentOutOfRangeException>(() => resolver.Resolve(zombie, new ForeignData()));
        Assert.Equal(typeof(ForeignData).FullName, e.ParamName);

        var tower = s.Tower(Vector3.Zero);
        // A tower initialises itself at its first update, so one frame must pass before it is
        // resolved for. The walk state does not accept a tower, which shows as a failed cast.
        s.Loop.Step();
        Assert.Throws<InvalidCastException>(() => resolver.Resolve(tower, new MoveToClosestTowerAIData()));
    }

    private sealed class NoWeapon : IUnitWeapon
    {
        public void Attack(Unit? target) { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(true, "tapped")]
    [InlineData(false, "near")]
    public void A_tap_before_the_spawn_counts_only_when_the_level_moves_immediately(bool moveImmediately, string expected)
    {
        // Filled in by the registration callback, so it can be used only after the scene has been
        // constructed.
        var tap = (TapTowerToSurround?)null;
        using var s = new BehaviourScene(b => b.RegisterInstance(tap = new TapTowerToSurround(moveImmediately)));
        s.Tower(new Vector3(4, 0, 0), name: "near");
        var tapped = s.Tower(new Vector3(-15, 0, 0), name: "tapped");
        s.Loop.Step();
        // The tap is made before the zombie exists. With true the walk takes up the stored tower
        // 15 away; with false it ignores it and picks the one 4 away.
        tap!.SelectedTower.Value = tapped;

        var zombie = s.Zombie(Vector3.Zero, BehaviourScene.WalkAndHit());
        s.Loop.Steps(3);
        var move = Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
        Assert.Equal(expected, move.Target!.SceneObject.Name);

        // SelectedTower already holds this tower, so it goes through null first to make the second
        // assignment a real change.
        tap.SelectedTower.Value = null; // any later change is heard, also while walking
        tap.SelectedTower.Value = tapped;
        Assert.Same(tapped, move.Target);
    }

    [Fact]
    public void A_replaced_machine_hears_no_more_taps()
    {
        var tap = (TapTowerToSurround?)null;
        using var s = new BehaviourScene(b => b.RegisterInstance(tap = new TapTowerToSurround(false)));
        s.Tower(new Vector3(4, 0, 0), name: "near");
        var tapped = s.Tower(new Vector3(-15, 0, 0), name: "tapped");
        var zombie = s.Zombie(Vector3.Zero, BehaviourScene.WalkAndHit());
        s.Loop.Steps(3);
        var move = Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));

        // The test keeps its reference to the old walk state, so it can see whether a later tap
        // still reaches it.
        zombie.OverrideAiDataExternal(BehaviourScene.Graph((new IdleAIStateData(), true, [])));
        s.Loop.Step();
        var destination = zombie.Mover.Destination;
        tap!.SelectedTower.Value = tapped;
        Assert.Equal("near", move.Target!.SceneObject.Name); // the dropped walk is not re-aimed
        Assert.Equal(destination, zombie.Mover.Destination);
    }

    [Fact]
    public void Tapped_tower_out_of_reach_gives_way_to_the_nearest_in_reach_until_it_comes_in_reach()
    {
        var tap = (TapTowerToSurround?)null;
        using var s = new BehaviourScene(b => b.RegisterInstance(tap = new TapTowerToSurround(false)));
        var near = s.Tower(new Vector3(2, 0, 0), name: "near");
        var tapped = s.Tower(new Vector3(-6, 0, 0), name: "tapped");
        // With a reach of 2, the tower at 6 is too far and the one at 2 is taken, although the
        // other was tapped.
        var zombie = s.Zombie(Vector3.Zero, null, BehaviourScene.Claw(attackDistance: 2f));
        s.Loop.Step();
        var state = new AttackWithSingleWeaponAiState(zombie, new AttackAIStateData(), (Weapon)zombie.MainWeapon, s.Registry, s.Container);
        tap!.SelectedTower.Value = tapped;
        Assert.Same(near, state.AnyTargetInAttackDistance);

        // Mover and transform are moved together so that they agree on the position. The tapped
        // tower is now 1.5 away and the near one 6.5. The frame step that follows is needed
        // because the state searches for a target once per frame.
        zombie.Mover.Warp(new Vector3(-4.5f, 0, 0));
        zombie.Transform.Position = new Vector3(-4.5f, 0, 0);
        s.Loop.Step();
        Assert.Same(tapped, state.AnyTargetInAttackDistance);
    }
}
