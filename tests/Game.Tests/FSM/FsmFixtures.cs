/*
 * Provides the recording states, transitions and node data that the state machine tests are made
 * of. A test gives its entities one Journal, links them with Link, gets a machine from
 * Machines.Start and then compares the journal lines with the expected sequence. Delegates on the
 * entities let a test refuse an enter or exit, or change where a transition leads. For builder
 * tests, NamedResolver turns NamedStateData into the same kinds of entity and remembers who owns
 * each.
 */
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;

namespace Morrowfen.Game.Tests.FSM;

/// <summary>States and transitions that record every call into one shared journal.</summary>
internal sealed class Journal : List<string>;

internal sealed class TestState(string name, Journal journal) : FSMState
{
    /// <summary>
    /// Both tests accept by default, so a test replaces just the one it wants to refuse.
    /// </summary>
    public Func<FSMEntity, bool> Enter = _ => true;
    public Func<FSMEntity, bool> Exit = _ => true;
    public FSMEntity? LastPrevious;

    public void Link(params FSMEntity?[] entities) => LinkTo(this, entities);

    /// <summary>
    /// Appends to next without filtering, so nulls and repeated entities stay in the list and keep
    /// their index. Calling it twice extends the list.
    /// </summary>
    internal static void LinkTo(FSMEntity from, FSMEntity?[] entities)
    {
        // Tests wire graphs by hand where the builder is not the point.
        from.next.AddRange(entities!);
    }

    public override bool CanEnter(FSMEntity previousState) => Enter(previousState);
    public override bool CanExit(FSMEntity to) => Exit(to);

    public override void OnEnter(FSMEntity previousState)
    {
        LastPrevious = previousState;
        // Written before the base call, so whatever that call causes to be recorded comes after
        // the enter line.
        journal.Add($"enter {name} from {Name(previousState)}");
        base.OnEnter(previousState);
    }

    public override void OnExit(FSMEntity? nextState) => journal.Add($"exit {name} to {Name(nextState)}");
    public override void OnUpdate() => journal.Add($"update {name}");
    public override void OnPreviousStateEnter(FSMEntity previousState) => journal.Add($"told {name}");
    public override string ToString() => name;

    /// <summary>
    /// Null occurs when a machine is stopped, as there is no next state. The entry point gets a
    /// fixed word because it has no test name.
    /// </summary>
    internal static string Name(FSMEntity? e) => e switch
    {
        null => "null",
        FSMEntryPointState => "entry",
        _ => e.ToString()!,
    };
}

internal sealed class TestTransition(string name, Journal journal) : FSMStateThroughTransition
{
    public Func<FSMEntity, bool> Open = _ => true;
    public Func<FSMEntity?>? NextOverride;
    public readonly List<FSMEntity> Previous = [];

    public void Link(params FSMEntity?[] entities) => TestState.LinkTo(this, entities);

    public override bool CanEnter(FSMEntity previousState) => Open(previousState);

    public override FSMEntity? EnterAndGetNext(FSMEntity previousState)
    {
        // Recorded before the next entity is chosen, so a pass whose override throws or returns
        // null still counts.
        Previous.Add(previousState);
        journal.Add($"pass {name}");
        // The pattern tests the delegate, not its result: an override that returns null yields
        // null and does not fall back to Next[0].
        return NextOverride is { } f ? f() : Next[0];
    }

    public override void OnPreviousStateEnter(FSMEntity previousState) => journal.Add($"told {name}");
    public override string ToString() => name;
}

internal sealed class ForeignEntity : FSMEntity;

/// <summary>Node data for the builder tests: each kind resolves to a state or a transition with its name.</summary>
[Serializable]
public sealed class NamedStateData : FSMStateData
{
    public string name = "";
    public bool transition;
    public int order;
}

internal sealed class NamedResolver(Journal journal) : IFSMStateResolver<string>
{
    public readonly List<(string Owner, FSMEntity Entity)> Made = [];

    public FSMEntity Resolve(string owner, FSMStateData data)
    {
        var d = (NamedStateData)data;
        // Order matters for transitions alone; a state's order is dropped here. A transition of
        // order 0 becomes a TestTransition, which has no Order at all.
        FSMEntity e = d.transition
            ? d.order != 0 ? new OrderedTransition(d.name, journal, d.order) : new TestTransition(d.name, journal)
            : new TestState(d.name, journal);
        Made.Add((owner, e));
        return e;
    }
}

internal sealed class OrderedTransition(string name, Journal journal, int order) : FSMStateThroughTransition, IFSMOrdered
{
    public int Order => order;
    public override FSMEntity? EnterAndGetNext(FSMEntity previousState) => Next[0];
    public override string ToString() => name;
    private Journal J => journal;
    public override void OnPreviousStateEnter(FSMEntity previousState) => J.Add($"told {name}");
}

internal sealed class CountTrigger(TriggerStateData data, Func<bool> condition) : TriggerBaseState<TriggerStateData>(data)
{
    protected override bool TriggerCondition(FSMEntity previousState) => condition();
    public void Link(params FSMEntity[] entities) => TestState.LinkTo(this, entities);
}

internal static class Machines
{
    /// <summary>
    /// The machine begins in the entry point, so a test needs one Update before the first of its
    /// own states is current.
    /// </summary>
    public static (global::FSM.Runtime.Core.FSM Fsm, FSMEntryPointState Entry) Start(params FSMEntity[] entries)
    {
        var entry = new FSMEntryPointState();
        TestState.LinkTo(entry, entries);
        return (new global::FSM.Runtime.Core.FSM(entry), entry);
    }
}
