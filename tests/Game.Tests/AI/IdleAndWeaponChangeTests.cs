/*
 * Runs the idle and main-weapon-change states inside real machines, with ProbeState neighbours as
 * plain start and end points. A machine moves only when a test calls Update, and the clock only
 * when the loop steps, so time and transitions are checked apart. What a state did to its unit is
 * read from unit.Calls, where an empty list means the unit was left alone.
 */
using Data.Weapon;
using FSM.Runtime.Abstractions;
using Units;
using Units.AI;
using Units.AI.Data;
using Machine = FSM.Runtime.Core.FSM;

namespace Morrowfen.Game.Tests.AI;

public class IdleAndWeaponChangeTests
{
    [Fact]
    public void Idle_holds_the_machine_for_a_tenth_of_a_second_of_scaled_time()
    {
        using var loop = new TestLoop();
        var unit = AiTestUnit.Create("z", Faction.Player);
        var idle = new IdleState(unit, new IdleAIStateData());
        var next = new ProbeState("next");
        idle.Link(next);
        var machine = new Machine(new FSMEntryPointState().Link(idle));

        // This step comes before the first Update enters idle, so its 0.01 s is not part of the
        // hold.
        loop.Step(0.01f);
        machine.Update();
        Assert.Same(idle, machine.CurrentState);

        Time.TimeScale = 0f; // a pause stops the idle clock
        loop.Steps(20, 0.05f);
        machine.Update();
        Assert.Same(idle, machine.CurrentState);

        // 0.06 s falls short of 0.1 s, and the next 0.05 s brings the sum to 0.11 s. Had the
        // paused second (20 × 0.05 s) counted, the earlier Update would have left idle already.
        Time.TimeScale = 1f;
        loop.Step(0.06f);
        machine.Update();
        Assert.Same(idle, machine.CurrentState);
        loop.Step(0.05f);
        machine.Update();
        Assert.Same(next, machine.CurrentState);
    }

    [Fact]
    public void Weapon_change_is_taken_only_when_the_state_behind_it_takes_the_unit()
    {
        using var loop = new TestLoop();
        var unit = AiTestUnit.Create("z", Faction.Player);
        var data = new ChangeMainWeaponStateData { WeaponCharacteristics = new RangeWeaponCharacteristic() };
        var change = new ChangeMainWeaponState(unit, data);
        // The closed target makes the change state refuse entry too, so the machine stays on start
        // and the weapon is not swapped for a move that cannot be finished.
        var target = new ProbeState("after") { Open = false };
        change.Link(target);
        var start = new ProbeState("start");
        start.Link(change);
        var machine = new Machine(new FSMEntryPointState().Link(start));
        machine.Update();
        Assert.Same(start, machine.CurrentState);

        machine.Update();
        Assert.Same(start, machine.CurrentState);
        Assert.Empty(unit.Calls);

        target.Open = true;
        // One Update passes right through the change state: the weapon is set on the way and the
        // machine comes to rest in target.
        machine.Update();
        Assert.Same(target, machine.CurrentState);
        Assert.Equal(["weapon RangeWeaponCharacteristic none"], unit.Calls);
    }

    [Fact]
    public void Weapon_change_without_connections_fails_in_its_test_and_without_weapon_changes_nothing()
    {
        using var loop = new TestLoop();
        var unit = AiTestUnit.Create("z", Faction.Player);
        var empty = new ChangeMainWeaponState(unit, new ChangeMainWeaponStateData { WeaponCharacteristics = new MeleeWeaponCharacteristic() });
        Assert.Throws<InvalidOperationException>(() => empty.CanEnter(new ProbeState("p")));

        var next = new ProbeState("n");
        var noWeapon = new ChangeMainWeaponState(unit, new ChangeMainWeaponStateData()).Link(next);
        // EnterAndGetNext is called without a machine. With no WeaponCharacteristics it still
        // hands back the linked state, so the graph goes on with the old weapon.
        Assert.Same(next, noWeapon.EnterAndGetNext(new ProbeState("p")));
        Assert.Empty(unit.Calls);
    }
}
