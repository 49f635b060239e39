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
    public void NoEntryNodesKeepsTheMachineInItsEntryPoint()
    {
        var (fsm, entry) = Machines.Start();
        fsm.Update();
        fsm.Update();
        Assert.Same(entry, fsm.CurrentState);
        fsm.Stop(); // the entry point's empty exit with null
        Assert.Same(entry, fsm.CurrentState);
    }

    [Fact]
    public void PlainSwitchEndsTheUpdateAndBouncesOncePerUpdate()
    {
        var a = S("A");
        var b = S("B");
        a.Link(b);
        b.Link(a);
        var (fsm, _) = Machines.Start(a);

        fsm.Update();
        Assert.Same(a, fsm.CurrentState);
        Assert.Equal(["enter A from entry", "told B"], _j);

        _j.Clear();
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        Assert.Equal(["update A", "exit A to B", "enter B from A", "told A"], _j);

        fsm.Update();
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void FirstEntryWhoseTestsPassWins()
    {
        var a = S("A");
        var refused = S("R");
        var held = S("H");
        var ok = S("OK");
        refused.Enter = _ => false;
        a.Exit = to => to != held;
        a.Link(null, refused, held, ok);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        Assert.Same(ok, fsm.CurrentState);
    }

    [Fact]
    public void StateWithEmptyListStaysCurrent()
    {
        var a = S("A");
        var (fsm, _) = Machines.Start(a);
        for (var i = 0; i < 3; i++) fsm.Update();
        Assert.Same(a, fsm.CurrentState);
        Assert.Equal(2, _j.Count(l => l == "update A"));
    }

    [Fact]
    public void ChainEntersFinalStateAndScansOnFromTheNextIndex()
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
        s.Link(x, y);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        _j.Clear();

        fsm.Update();

        Assert.Same(y, fsm.CurrentState);
        Assert.Same(a, s.LastPrevious);
        Assert.Equal([
            "update A", "exit A to T", "pass T", "enter S from A", "told X", "told Y",
            "exit S to Y", "enter Y from S",
        ], _j);
        Assert.DoesNotContain("update S", _j);
    }

    [Fact]
    public void ChainOfTwoTransitionsPassesTheSamePreviousState()
    {
        var a = S("A");
        var t1 = T("T1");
        var t2 = T("T2");
        var s = S("S");
        FSMEntity? enteredFrom = null;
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
    public void ClosedFirstTransitionIsPassedOver()
    {
        var a = S("A");
        var t = T("T");
        var b = S("B");
        t.Open = _ => false;
        t.Link(S("never"));
        a.Link(t, b);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        Assert.Empty(t.Previous);
    }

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
    public void ErrorInsideAChainLeavesTheOldStateCurrentAndEnteredAgain(string kind, string message)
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
                t.NextOverride = () => null;
                break;
            case "throws":
                t.NextOverride = () => throw new InvalidOperationException("boom");
                break;
        }
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        _j.Clear();

        var error = Record.Exception(fsm.Update);

        Assert.NotNull(error);
        if (kind == "null") Assert.IsType<NullReferenceException>(error);
        else Assert.Equal(message, error.Message);
        Assert.Same(a, fsm.CurrentState);
        // Left for the transition, then entered again: exits and enters stay paired.
        Assert.Equal("exit A to T", _j[1]);
        Assert.Equal(["enter A from T", "told T"], _j[^2..]);
        Assert.DoesNotContain("enter End from A", _j);
    }

    [Fact]
    public void TransitionLoopIsStoppedInsteadOfSpinningForever()
    {
        var a = S("A");
        var t1 = T("T1");
        var t2 = T("T2");
        a.Link(t1);
        t1.Link(t2);
        t2.Link(t1);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();

        var error = Assert.Throws<InvalidOperationException>(fsm.Update);
        Assert.Contains("reached no state", error.Message);
        Assert.Same(a, fsm.CurrentState);
        Assert.Equal(Machine.MaxChainLength, t1.Previous.Count + t2.Previous.Count);
    }

    [Fact]
    public void ChainBackIntoTheSameStateScansOnWithoutLooping()
    {
        // A -> [T, T]; T -> A: each pass re-enters A and the scan moves on, so one update ends after two passes.
        var a = S("A");
        var t = T("T");
        a.Link(t, t);
        t.Link(a);
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Update();
        Assert.Equal(2, t.Previous.Count);
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void StopTellsTheCurrentStateItIsLeftForNothing()
    {
        var a = S("A");
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        fsm.Stop();
        Assert.Equal("exit A to null", _j[^1]);
        Assert.Same(a, fsm.CurrentState);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    public void TriggerClosesAfterItsPassCount(int maxPassCount, int expectedPasses)
    {
        var a = S("A");
        var trigger = new CountTrigger(new TriggerStateData { maxPassCount = maxPassCount, order = 4 }, () => true);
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
    public void TriggerWithoutConnectionsFailsOnItsFirstPass()
    {
        var a = S("A");
        a.Link(new CountTrigger(new TriggerStateData(), () => true));
        var (fsm, _) = Machines.Start(a);
        fsm.Update();
        Assert.Throws<InvalidOperationException>(fsm.Update);
        Assert.Same(a, fsm.CurrentState);
    }

    [Fact]
    public void TransitionKeepsTheEntityLevelTestBesideItsOwn()
    {
        var t = T("T");
        t.Open = _ => false;
        Assert.False(t.CanEnter(S("x")));
        Assert.True(((FSMEntity)t).CanEnter(S("x")));
    }

    private sealed class Held(string name, Journal journal) : FSMState, IDisposable
    {
        public void Dispose() => journal.Add($"dispose {name}");
        public void Link(params FSMEntity[] to) => TestState.LinkTo(this, to);
    }

    [Fact]
    public void DisposingAMachineDisposesEachDisposableEntityOfItsGraphOnce()
    {
        var a = new Held("A", _j);
        var b = new Held("B", _j);
        var t = T("T");
        a.Link(t, b);
        t.Link(a); // a loop back through a transition
        b.Link(a);
        var (fsm, _) = Machines.Start(a);
        fsm.Dispose();
        Assert.Equal(["dispose A", "dispose B"], _j.Order());
    }
}
