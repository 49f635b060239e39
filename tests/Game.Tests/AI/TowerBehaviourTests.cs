/*
 * Covers towers that attack from a fixed place, with one weapon or with a weapon group, and the
 * transition that opens on every Nth attack. The tower tests share one scene per test, let the
 * tower initialise and rest at its entry point, then bring a zombie into reach and follow the
 * current state. A second weapon is what turns the main weapon into a WeaponDelayController and
 * the attack into its group form. The transition tests need no scene: they use a bare unit, a
 * weapon with a known attack count and a direct call to CanEnter.
 */
using Data.Units;
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Units;
using Units.AI;
using Units.AI.Data;
using Units.Weapons;
using Units.Weapons.Attack;

namespace Morrowfen.Game.Tests.AI;

public sealed class TowerBehaviourTests : IDisposable
{
    private readonly BehaviourScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Attack and idle point at each other, so the tower goes round for as long as the attack can
    /// be entered.
    /// </summary>
    private static FSMDataObject AttackAndIdle() =>
        BehaviourScene.Graph((new AttackAIStateData(), true, [1]), (new IdleAIStateData(), false, [0]));

    [Fact]
    public void Tower_waits_for_a_zombie_in_reach_then_attacks_and_idles_in_turn()
    {
        var tower = _s.Tower(Vector3.Zero, AttackAndIdle());
        _s.Loop.Steps(10);
        // The attack refuses entry while nothing is in reach, so the machine stays on its entry
        // point and tries again at each update.
        Assert.IsType<FSMEntryPointState>(BehaviourScene.Current(tower));

        // 2.5 lies inside the default tower weapon's attack distance of 3.
        var zombie = _s.Zombie(new Vector3(2.5f, 0, 0), null);
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(tower) is AttackWithSingleWeaponAiState, 0.2f));
        var full = zombie.Health!.Value;
        Assert.True(_s.StepUntil(() => zombie.Health.Value < full, 5f));
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(tower) is IdleState, 1f));
    }

    /// <summary>
    /// Builds a tower with two weapons and checks the starting point both group tests rely on: a
    /// group as main weapon, and a machine still waiting because no zombie exists yet. The graph
    /// has one attack node without connections, so the tower stays in the attack once it is
    /// entered.
    /// </summary>
    private TowerUnit GroupTower()
    {
        var tower = _s.Tower(Vector3.Zero, BehaviourScene.Graph((new AttackAIStateData(), true, [])), second: BehaviourScene.Claw(3f));
        _s.Loop.Steps(5);
        Assert.IsType<WeaponDelayController>(tower.MainWeapon);
        Assert.IsType<FSMEntryPointState>(BehaviourScene.Current(tower));
        return tower;
    }

    [Fact]
    public void Group_tower_keeps_its_target_while_it_stays_in_reach()
    {
        var tower = GroupTower();
        var zombie = _s.Zombie(new Vector3(3, 0, 0), null);
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(tower) is AttackWithDelayGroupAiState, 0.2f));
        var state = (AttackWithDelayGroupAiState)BehaviourScene.Current(tower)!;
        var groups = ((WeaponDelayController)tower.MainWeapon).Groups;
        for (var i = 0; i < 20; i++)
        {
            _s.Loop.Step();
            Assert.Same(zombie, state.AnyTargetInAttackDistance);
            // The state's target and that of each weapon group must agree on every frame; a group
            // aiming elsewhere would strike something the state did not choose.
            Assert.All(groups, g => Assert.Same(zombie, g.Target));
        }

        zombie.Transform.Position = new Vector3(30, 0, 0); // out of reach: searched again, and nothing is found
        _s.Loop.Step();
        Assert.Null(state.AnyTargetInAttackDistance);
    }

    [Fact]
    public void Group_tower_fires_only_while_a_target_is_in_reach()
    {
        var tower = GroupTower();
        var zombie = _s.Zombie(new Vector3(3, 0, 0), null);
        Assert.True(_s.StepUntil(() => BehaviourScene.Current(tower) is AttackWithDelayGroupAiState, 0.2f));
        var full = zombie.Health!.Value;
        Assert.True(_s.StepUntil(() => zombie.Health.Value < full, 5f));
    }
}

/// <summary>
/// The transition looks one attack ahead: it opens when AttackCount + 1 divides evenly by Number.
/// With Number 2 and 3 attacks made, the next is the 4th and it opens; with 4 made, the next is the
/// 5th and it stays closed. Zero keeps it closed, and the sign does not matter: -3 opens after 5
/// attacks, as 6 is a multiple of 3.
/// </summary>
public class EveryXAttackTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(1, 4, true)]
    [InlineData(-1, 7, true)]
    [InlineData(2, 3, true)] // the next attack is the 4th
    [InlineData(2, 4, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(-3, 5, true)]
    public void Opens_when_the_next_attack_is_a_whole_multiple(int number, int attacksMade, bool open)
    {
        using var loop = new TestLoop();
        var unit = AiTestUnit.Create("u", Faction.Enemy);
        unit.SlotWeapon = AfterAttacks(unit, attacksMade);
        var next = new ProbeState("n");
        var t = new EveryXAttackTransitionState(unit, new EveryXAttackTransitionStateData { Slot = EquipType.SecondWeapon, Number = number }).Link(next);
        Assert.Equal(open, t.CanEnter(next));
        // Checked for the closed rows too: entering does not repeat the test, so a caller must ask
        // CanEnter first.
        Assert.Same(next, t.EnterAndGetNext(next));
    }

    // A weapon of the unit's that has attacked n times: with no target each attack is counted and refused.
    private static Weapon AfterAttacks(Unit owner, int n)
    {
        var weapon = new SceneObject("w").AddComponent<Weapon>();
        var claw = new Data.Weapon.MeleeWeaponCharacteristic { Damage = 1, AttackSpeed = 1 };
        var parameters = new global::Units.Parameters.UnitParameters(new Data.Units.UnitCharacteristics(), claw, new global::Units.Parameters.UnitBoosterEffectsHolder(owner, null));
        weapon.Initialize(parameters, claw, owner, null, null, null, EquipType.SecondWeapon, new global::Level.EnemiesContainer());
        for (var i = 0; i < n; i++) weapon.Attack();
        // Guards the set-up: if refused attacks were not counted, the rows above would be testing
        // the wrong number.
        Assert.Equal(n, weapon.AttackCount);
        return weapon;
    }

    [Fact]
    public void No_weapon_in_the_slot_keeps_it_closed_and_an_empty_list_fails_when_passed()
    {
        using var loop = new TestLoop();
        var unit = AiTestUnit.Create("u", Faction.Enemy);
        // Number 1 opens for any weapon, whatever its count, so the refusal here can come only
        // from the empty slot. The transition is also left unlinked, which is why entering it
        // throws.
        var t = new EveryXAttackTransitionState(unit, new EveryXAttackTransitionStateData { Number = 1 });
        Assert.False(t.CanEnter(new ProbeState("p")));
        Assert.Throws<InvalidOperationException>(() => t.EnterAndGetNext(new ProbeState("p")));
    }
}
