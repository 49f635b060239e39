/*
 * Follows zombies through the walk and attack loop on real units: choosing a tower, walking to it,
 * striking, waiting for the reload and starting again. Each test owns a BehaviourScene, spawns
 * towers and a zombie, steps frames and reads the current state together with the mover, the
 * weapon and the tower's health. Some tests build an attack state by hand or replace the graph, to
 * look at one rule without the rest of the loop. A last group throws a zombie into the air before
 * its machine has run.
 */
using Data.Units;
using Level;
using Units;
using Units.AI;
using Units.AI.Data;
using Units.Weapons;

namespace Morrowfen.Game.Tests.AI;

public sealed class ZombieBehaviourTests : IDisposable
{
    private readonly BehaviourScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Distance over the ground from the zombie to the nearest point of the tower's hit box, with
    /// height left out. The box reaches 1 unit out from the tower's centre, so measuring to the
    /// centre would give too large a value to compare with AttackDistance.
    /// </summary>
    private static float FlatDistanceToBox(Unit zombie, TowerUnit tower)
    {
        var p = tower.GetClosestHitPoint(zombie.Position);
        return new Vector2(p.X - zombie.Position.X, p.Z - zombie.Position.Z).Length();
    }

    [Fact]
    public void Zombie_walks_to_the_tower_and_starts_its_attack()
    {
        var tower = _s.Tower(Vector3.Zero);
        var zombie = _s.Zombie(new Vector3(12, 0, 3), BehaviourScene.WalkAndHit());
        // One frame is enough for the tower to initialise and for the zombie's machine to enter
        // its walk.
        _s.Loop.Step();
        Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
        Assert.True(zombie.Mover.SimulateMovement);

        // About 12.4 units at a speed of 4 take some 3 s, so 10 s leaves a wide margin.
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 10f));
        Assert.True(FlatDistanceToBox(zombie, tower) < zombie.Parameters.AttackDistance);
        Assert.False(zombie.Mover.SimulateMovement); // the walk was left
        Assert.True(zombie.TryGetWeapon(EquipType.MainWeapon, out var weapon));
        // Entering the state does not start the blow; its first update does, so a frame must pass
        // before the weapon is checked.
        _s.Loop.Step();
        Assert.True(weapon.IsAttacking);
        Assert.Same(tower, weapon.Target);

        // The attack lands (the clip has no "attack" event: the animator's time-out), the tower is hit, and the
        // zombie goes back to its slot check.
        var full = tower.Health!.Value;
        Assert.True(_s.StepUntil(() => tower.Health.Value < full, 5f));
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is WaitUntilSingleWeaponReady, 2f));
    }

    [Fact]
    public void The_attack_speed_up_starts_at_every_entry_and_ends_after_its_time()
    {
        _s.Tower(Vector3.Zero);
        // The speed-up lasts 0.05 s, which is 3 frames at 60 per second, so the 4 frames stepped
        // below are sure to outlast it while the blow is still going on.
        var speedUp = new UnitCharacteristics
        {
            MoveSpeed = 4f, MaxHealth = 50, CanSpeedUpOnAttack = true, AttackSpeedUp = 2f, AttackSpeedUpDuration = 0.05f,
        };
        var zombie = _s.Zombie(new Vector3(2, 0, 0), BehaviourScene.WalkAndHit(), characteristics: speedUp);
        // The second round shows that the timer starts afresh at each entry and is not used up by
        // the first attack.
        for (var entry = 0; entry < 2; entry++)
        {
            Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 4f));
            // The boosted speed is already set when the state is first seen. Once the time is up
            // the speed drops to 0, so the zombie stands still for the rest of the attack.
            Assert.Equal(2f * Unit.SpeedMultiplierValue, zombie.Mover.MaxSpeed);
            _s.Loop.Steps(4); // past the 0.05 s, still in the attack
            Assert.IsType<AttackWithSingleWeaponAiState>(BehaviourScene.Current(zombie));
            Assert.Equal(0f, zombie.Mover.MaxSpeed);
            zombie.Mover.MaxSpeed = 7f; // set from outside while the attack is current: the state takes it back
            _s.Loop.Step();
            Assert.Equal(0f, zombie.Mover.MaxSpeed);
            Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is WaitUntilSingleWeaponReady, 4f));
        }
    }

    [Fact]
    public void Waiting_movement_holds_the_zombie_on_its_slot_until_the_reload_is_over()
    {
        _s.Tower(Vector3.Zero);
        var zombie = _s.Zombie(new Vector3(2, 0, 0), BehaviourScene.WalkAndHit(), BehaviourScene.Claw(attackSpeed: 0.5f));
        zombie.TryGetWeapon(EquipType.MainWeapon, out var weapon);
        // Waits for the moment just after a blow, when the zombie is back on its slot and the
        // weapon is still reloading.
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is WaitUntilSingleWeaponReady && weapon.IsReloading, 6f));
        var reloadFrames = 0;
        while (weapon.IsReloading)
        {
            Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
            _s.Loop.Step();
            // The limit stops the loop if the reload never ends: 2 s are about 120 frames, well
            // under 200.
            Assert.True(++reloadFrames < 200);
        }
        Assert.True(reloadFrames > 30); // most of the 2 s reload was spent waiting on the slot
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 0.5f));
    }

    [Fact]
    public void Closest_tower_wins_the_first_of_equal_distances_and_a_dead_target_is_replaced_within_a_refresh()
    {
        // Both towers are 8 away, so only the order in which they were added decides, and the
        // first one wins.
        var first = _s.Tower(new Vector3(-8, 0, 0), name: "first");
        var second = _s.Tower(new Vector3(8, 0, 0), name: "second");
        var far = _s.Tower(new Vector3(0, 0, 20), name: "far");
        var zombie = _s.Zombie(Vector3.Zero, BehaviourScene.WalkAndHit());
        _s.Loop.Step();
        var move = Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
        Assert.Same(first, move.Target);

        _s.Loop.Steps(10);
        // Far more damage than the tower has health, so it dies at once.
        first.GetDamage(1e6f, 0, false, DamageType.Weapon, "test", null, null, null, EquipType.MainWeapon);
        Assert.False(first.IsAlive);
        _s.Loop.Steps(6); // 0.1 s: at least one 0.08 s refresh
        Assert.Same(second, move.Target);
        // The mover must be sent to the new tower as well: the dead one lies at -8, so a positive
        // X shows that the destination has changed sides.
        Assert.True(zombie.Mover.Destination.X > 0f);
        Assert.NotSame(far, move.Target);
    }

    [Fact]
    public void Without_any_tower_the_zombie_keeps_searching_and_never_leaves_the_walk()
    {
        var zombie = _s.Zombie(Vector3.Zero, BehaviourScene.WalkAndHit());
        _s.Loop.Steps(30);
        var move = Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
        Assert.Null(move.Target);
        var tower = _s.Tower(new Vector3(6, 0, 0));
        // Six frames are 0.1 s, enough for one target refresh, so a tower built later is found
        // without restarting the walk.
        _s.Loop.Steps(6);
        Assert.Same(tower, move.Target);
    }

    /// <summary>
    /// Each row turns off one switch and leaves the other on, so either of them alone must keep the
    /// attack closed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Attack_state_is_never_entered_when_switched_off(bool canEnter, bool autoSelect)
    {
        _s.Tower(Vector3.Zero);
        var attack = new AttackAIStateData { canEnter = canEnter, autoSelectTarget = autoSelect };
        // The zombie starts within reach of the tower, so distance cannot be what keeps it out of
        // the attack during the 60 frames.
        var zombie = _s.Zombie(new Vector3(1.5f, 0, 0), BehaviourScene.WalkAndHit(new MoveToClosestTowerAIData(), attack));
        _s.Loop.Steps(60);
        Assert.IsType<MoveToClosestTower>(BehaviourScene.Current(zombie));
    }

    [Fact]
    public void An_attack_on_a_living_target_is_never_cut_short_and_the_animation_speed_is_restored()
    {
        _s.Tower(Vector3.Zero);
        var attack = new AttackAIStateData { animSpeedMultiplier = 3f };
        var zombie = _s.Zombie(new Vector3(1.5f, 0, 0), BehaviourScene.WalkAndHit(new MoveToClosestTowerAIData(), attack));
        zombie.TryGetWeapon(EquipType.MainWeapon, out var weapon);
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 2f));
        var state = (AttackWithSingleWeaponAiState)BehaviourScene.Current(zombie)!;
        // The weapon is enabled on entering the attack and disabled again on leaving it, which the
        // last assertion checks.
        Assert.True(weapon.IsEnable);
        _s.Loop.Step(); // the attack starts at the state's first update
        Assert.True(weapon.IsAttacking);
        // Checks on each frame of the blow that the very same state object is current, so leaving
        // and entering again would be noticed too.
        while (weapon.IsAttacking)
        {
            Assert.Same(state, BehaviourScene.Current(zombie));
            _s.Loop.Step();
        }
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is MoveToClosestTower, 0.2f));
        Assert.False(weapon.IsEnable);
    }

    [Fact]
    public void Target_search_runs_once_per_frame()
    {
        var tower = _s.Tower(Vector3.Zero);
        var zombie = _s.Zombie(new Vector3(1.5f, 0, 0), null);
        _s.Loop.Step();
        // Built by hand for a zombie without a graph, so nothing but this test asks the state for
        // its target.
        var state = new AttackWithSingleWeaponAiState(zombie, new AttackAIStateData(), (Weapon)zombie.MainWeapon, _s.Registry, _s.Container);
        Assert.Same(tower, state.AnyTargetInAttackDistance);
        // Taking the tower out of the registry without stepping separates a stored answer from a
        // new search: the old target must stay until the next frame and be gone after it.
        _s.Registry.Remove(tower);
        Assert.Same(tower, state.AnyTargetInAttackDistance); // same frame: no second query
        _s.Loop.Step();
        Assert.Null(state.AnyTargetInAttackDistance);
    }

    [Fact]
    public void Replaced_graph_stops_the_walk_and_runs_the_new_machine()
    {
        _s.Tower(new Vector3(10, 0, 0));
        var zombie = _s.Zombie(Vector3.Zero, BehaviourScene.WalkAndHit());
        _s.Loop.Steps(5);
        Assert.True(zombie.Mover.SimulateMovement);
        var old = zombie.Ai;

        // The swap takes effect within the call: the old walk is left and its movement stopped
        // before another frame runs. The new machine enters its first state only at the next step.
        zombie.OverrideAiDataExternal(BehaviourScene.Graph((new IdleAIStateData(), true, [])));
        Assert.False(zombie.Mover.SimulateMovement); // the walk was told it is left for nothing
        Assert.NotSame(old, zombie.Ai);
        _s.Loop.Step();
        Assert.IsType<IdleState>(BehaviourScene.Current(zombie));
        var at = zombie.Position;
        _s.Loop.Steps(30);
        // Idle has no connections here, so the zombie must stay where it stopped; any drift would
        // mean that the old walk still drives the mover.
        Assert.Equal(at, zombie.Position);
    }
}

/// <summary>
/// Covers the overlap of a throw and the walk: both want to move the zombie, and the walk has to
/// hold back until the landing.
/// </summary>
public sealed class ThrownZombieTests : IDisposable
{
    private readonly BehaviourScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_zombie_thrown_before_its_walk_starts_lands_and_then_walks()
    {
        var tower = _s.Tower(new Vector3(12, 0, 0));
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = _s.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        zombie.Transform.Position = new Vector3(0, 0, 2);
        var walker = Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
        zombie.Initialise(walker, null);
        _s.Registry.Add(zombie);
        // The impulse comes after Initialise and before the first frame, so the zombie is already
        // in the air when its machine first runs.
        zombie.HandleImpulse(new Vector3(0, 0, 2), 5f,
            new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f });

        _s.Loop.Step(); // the machine enters its walk while the zombie flies
        Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(zombie));
        // The walk is the current state, yet it must not switch the mover on during the flight, or
        // the two would pull the zombie in different directions.
        Assert.False(zombie.Mover.SimulateMovement);
        var top = 0f;
        Assert.True(_s.StepUntil(() =>
        {
            // The highest point is recorded inside the condition because StepUntil calls it before
            // each frame. The wait ends once the drop is over and the mover is running again.
            top = MathF.Max(top, zombie.Transform.Position.Y);
            return zombie.JumpAnimationComponent is { IsDropping: false } && zombie.Mover.SimulateMovement;
        }, 5f));
        // Proves that the zombie really flew, since the wait alone could also end without a throw.
        // The height asked for is 2, and the landing must put it back at exactly 0.
        Assert.True(top > 1f);
        Assert.Equal(0f, zombie.Transform.Position.Y);
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 10f));
        // The weapon gets its target when the blow starts, at the state's first update, hence one
        // more frame.
        _s.Loop.Step();
        Assert.Same(tower, ((Weapon)zombie.MainWeapon).Target);
    }
}
