/*
 * Drives the state machine over hand-linked graphs and checks both the current state and the exact
 * sequence of calls in the journal. The first Update of a test usually just leaves the entry
 * point, after which the journal may be cleared so that the next Update can be read alone. The
 * tests go from plain switches through chains of transitions to failures inside a chain, then to
 * stopping, pass-limited triggers and disposal. A switch to a plain state ends the update, while a
 * chain through transitions runs on within it.
 */
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Machine = FSM.Runtime.Core.FSM;

namespace Morrowfen.Game.Tests.FSM;

public class FsmTests
{
    private readonly Journal _j = [];

    private TestState S(string name) => new(name, _j);
    private TestTransition T(string name) => new(name, _j);

    [Fact]
    public void No_entry_nodes_keeps_the_machine_in_its_entry_point()
    {
        // With no entries there is nothing to move to, so repeated updates must neither throw nor
        // change the current state.
        var (fsm, entry) = Machines.Start();
        fsm.Update();
        fsm.Update();
        Assert.Same(entry, fsm.CurrentState);
        fsm.Stop(); // the entry point's empty exit with null
        Assert.Same(entry, fsm.CurrentState);
    }

    [Fact]
    public void Plain_switch_ends_the_update_and_bounces_once_per_update()
    {
        var a = S("A");
        var b = S("B");
        a.Link(b);
        b.Link(a);
        var (fsm, _) = Machines.Start(a);

        fsm.Update();
        Assert.Same(a, fsm.CurrentState);
        // A is entered but not updated in the same call. B is told because it is in A's list,
        // which happens on entering A and not when B is tried.
        Assert.Equal(["enter A from entry", "told B"], _j);

        _j.Clear();
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        Assert.Equal(["update A", "exit A to B", "enter B from A", "told A"], _j);

        fsm.Update();
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void First_entry_whose_tests_pass_wins()
    {
        var a = S("A");
        var refused = S("R");
        var held = S("H");
        var ok = S("OK");
        refused.Enter = _ => false;
        a.Exit = to => to != held;
        // Each candidate fails for another reason: a null slot, R's own enter test, A's exit test
        // for H, and an unknown kind. The scan goes in list order and stops at OK.
        a.Link(null, refused, held, new ForeignEntity(), ok); // an entity of neither kind is passed over
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        Assert.Same(ok, fsm.CurrentState);
    }

    [Fact]
    public void State_with_empty_list_stays_current()
    {
        var a = S("A");
        var (fsm, _) = Machines.Start(a);
        for (var i = 0; i < 3; i++) fsm.Update();
        Assert.Same(a, fsm.CurrentState);
        // Three updates give two lines, because the first one is spent on entering A.
        Assert.Equal(2, _j.Count(l => l == "update A"));
    }

    [Fact]
    public void Chain_enters_final_state_and_scans_on_from_the_next_index()
    {
        // A -> [T, B]; T -> S; S -> [X, Y]: S is entered with A as previous and Y (index 1) is tried in the same update.
        var a = S("A");
        var t = T("T");
        var b = S("B");
        var s = S("S");
        var x = S("X");
        var y = S("Y");
        a.Link(t, b);
        t.Link(s);
        // T sits at index 0 of A's list, so after the chain the scan of S's list begins at index
        // 1. X at index 0 is told of the enter but not tried, although it would accept.
        s.Link(x, y);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        _j.Clear();

        fsm.Update();

        Assert.Same(y, fsm.CurrentState);
        // The transition does not show up as the previous state: S sees A, the last real state.
        Assert.Same(a, s.LastPrevious);
        Assert.Equal([
            "update A", "exit A to T", "pass T", "enter S from A", "told X", "told Y",
            "exit S to Y", "enter Y from S",
        ], _j);
        // S was entered and left within one update, so it had no update of its own.
        Assert.DoesNotContain("update S", _j);
    }

    [Fact]
    public void Chain_of_two_transitions_passes_the_same_previous_state()
    {
        var a = S("A");
        var t1 = T("T1");
        var t2 = T("T2");
        var s = S("S");
        FSMEntity? enteredFrom = null;
        // Captures the argument of the enter test, which is checked apart from the one given to
        // OnEnter: both must be A, not T2.
        s.Enter = p => { enteredFrom = p; return true; };
        a.Link(t1);
        t1.Link(t2);
        t2.Link(s);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();

        Assert.Same(s, fsm.CurrentState);
        Assert.Equal([a], t1.Previous);
        Assert.Equal([a], t2.Previous);
        Assert.Same(a, enteredFrom);
        Assert.Same(a, s.LastPrevious);
    }

    [Fact]
    public void Closed_first_transition_is_passed_over()
    {
        var a = S("A");
        var t = T("T");
        var b = S("B");
        t.Open = _ => false;
        // A target that would be entered if the closed transition were passed by mistake.
        t.Link(S("never"));
        a.Link(t, b);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        // An empty list shows that the refusal came from the enter test alone, without running the
        // pass.
        Assert.Empty(t.Previous);
    }

    /// <summary>
    /// Pairs each kind of failure with its exact message, type names included, so renaming or
    /// moving a fixture type changes the expected text. The empty message of the null case is not
    /// compared; that case is checked by exception type.
    /// </summary>
    public static TheoryData<string, string> ChainFailures => new()
    {
        { "refused-state", "Try transit from trigger to state that cannot enter from Morrowfen.Game.Tests.FSM.TestState to Morrowfen.Game.Tests.FSM.TestState" },
        { "refused-transition", "Try transit from trigger to state that cannot enter from Morrowfen.Game.Tests.FSM.TestState to Morrowfen.Game.Tests.FSM.TestTransition" },
        { "foreign", "Unknown FSMEntity type Morrowfen.Game.Tests.FSM.ForeignEntity" },
        { "null", "" },
        { "throws", "boom" },
    };

    [Theory]
    [MemberData(nameof(ChainFailures))]
    public void Error_inside_a_chain_leaves_the_old_state_current_and_entered_again(string kind, string message)
    {
        var a = S("A");
        var t = T("T");
        var end = S("End");
        a.Link(t);
        switch (kind)
        {
            case "refused-state":
                end.Enter = _ => false;
                t.Link(end);
                break;
            case "refused-transition":
                var closed = T("Closed");
                closed.Open = _ => false;
                t.Link(closed);
                break;
            case "foreign":
                t.Link(new ForeignEntity());
                break;
            case "null":
                // Returns null from the pass itself, unlike a null in a Next list, which a scan
                // steps over.
                t.NextOverride = () => null;
                break;
            case "throws":
                t.NextOverride = () => throw new InvalidOperationException("boom");
                break;
        }
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        // Drops the lines of entering A, so that index 0 is "update A" and index 1 is the exit
        // checked below.
        _j.Clear();

        var error = Record.Exception(fsm.Update);

        Assert.NotNull(error);
        if (kind == "null") Assert.IsType<NullReferenceException>(error);
        else Assert.Equal(message, error.Message);
        Assert.Same(a, fsm.CurrentState);
        // Left for the transition, then entered again: exits and enters stay paired.
        Assert.Equal("exit A to T", _j[1]);
        // Checked from the end because the middle differs by kind. A is entered again with T as
        // the previous entity, and T, being in A's list, is told again.
        Assert.Equal(["enter A from T", "told T"], _j[^2..]);
        Assert.DoesNotContain("enter End from A", _j);
    }

    [Fact]
    public void Transition_loop_is_stopped_instead_of_spinning_forever()
    {
        var a = S("A");
        var t1 = T("T1");
        var t2 = T("T2");
        a.Link(t1);
        t1.Link(t2);
        // T1 and T2 lead to each other, so the chain can reach a state only by being cut off.
        t2.Link(t1);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();

        var error = Assert.Throws<InvalidOperationException>(fsm.Update);
        Assert.Contains("reached no state", error.Message);
        Assert.Same(a, fsm.CurrentState);
        // Passes alternate between the two, so their sum is the chain's length: it is cut after
        // exactly MaxChainLength passes, and A stays current.
        Assert.Equal(Machine.MaxChainLength, t1.Previous.Count + t2.Previous.Count);
    }

    [Fact]
    public void Chain_back_into_the_same_state_scans_on_without_looping()
    {
        // A -> [T, T]; T -> A: each pass re-enters A and the scan moves on, so one update ends after two passes.
        var a = S("A");
        var t = T("T");
        a.Link(t, t);
        t.Link(a);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        // The pass at index 0 returns to A and scanning resumes at index 1. That second pass
        // returns to A too, and index 2 is past the end of the list.
        Assert.Equal(2, t.Previous.Count);
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void Stop_tells_the_current_state_it_is_left_for_nothing()
    {
        var a = S("A");
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Stop();
        // Stopping calls the exit with null but does not clear CurrentState, so the state can
        // still be read afterwards.
        Assert.Equal("exit A to null", _j[^1]);
        Assert.Same(a, fsm.CurrentState);
    }

    /// <summary>
    /// With five updates, a limit of 3 gives passes in the first three and none in the last two.
    /// Zero and -1 both mean no limit, so all five pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    public void Trigger_closes_after_its_pass_count(int maxPassCount, int expectedPasses)
    {
        var a = S("A");
        var trigger = new CountTrigger(new TriggerStateData { maxPassCount = maxPassCount, order = 4 }, () => true);
        // The trigger leads back to A, so each pass shows in the journal as "enter A from A".
        trigger.Link(a);
        a.Link(trigger);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        _j.Clear();
        for (var i = 0; i < 5; i++) fsm.Update();
        Assert.Equal(expectedPasses, _j.Count(l => l == "enter A from A"));
        Assert.Equal(4, trigger.Order);
    }

    [Fact]
    public void Trigger_without_connections_fails_on_its_first_pass()
    {
        var a = S("A");
        a.Link(new CountTrigger(new TriggerStateData(), () => true));
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        // The trigger's condition holds but it has nowhere to lead. The error appears when it is
        // passed, not when the machine is built, and A stays current.
        Assert.Throws<InvalidOperationException>(fsm.Update);
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void Transition_keeps_the_entity_level_test_beside_its_own()
    {
        var t = T("T");
        t.Open = _ => false;
        Assert.False(t.CanEnter(S("x")));
        // The cast reaches a different CanEnter, the one declared on FSMEntity, which does not
        // consult Open. Code holding a transition as a plain FSMEntity therefore gets true even
        // when the transition is closed.
        Assert.True(((FSMEntity)t).CanEnter(S("x")));
    }

    private sealed class Held(string name, Journal journal) : FSMState, IDisposable
    {
        public void Dispose() => journal.Add($"dispose {name}");
        public void Link(params FSMEntity[] to) => TestState.LinkTo(this, to);
    }

    [Fact]
    public void Disposing_a_machine_disposes_each_disposable_entity_of_its_graph_once()
    {
        var a = new Held("A", _j);
        var b = new Held("B", _j);
        var t = T("T");
        a.Link(t, b);
        t.Link(a); // a loop back through a transition
        b.Link(a);
        var (fsm, _) = Machines.Start(a);
        // No update has run, so the entities must be found by walking the links from the entry
        // point. A is reachable from the entry point, T and B, and must still be disposed once.
        fsm.Dispose();
        // Sorted before comparing, so the test does not fix the sequence of disposal.
        Assert.Equal(["dispose A", "dispose B"], _j.Order());
    }
}
