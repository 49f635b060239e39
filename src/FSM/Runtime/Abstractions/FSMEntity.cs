namespace FSM.Runtime.Abstractions;

/// <summary>A node of a machine's graph: a state or a pass-through transition.</summary>
public abstract class FSMEntity
{
    // Filled and ordered by the builder; first entry is asked first.
    internal readonly List<FSMEntity> next = [];

    public IReadOnlyList<FSMEntity> Next => next;

    /// <summary>The entity-level entry test.</summary>
    public virtual bool CanEnter(FSMEntity previousState) => true;

    public virtual void OnPreviousStateEnter(FSMEntity previousState) { }
}

/// <summary>Marks an entity whose outgoing list may hold several entries.</summary>
public interface IFSMEntityMultiOutput;

/// <summary>Used only to order connection lists when a machine is built.</summary>
public interface IFSMOrdered
{
    int Order { get; }
}

/// <summary>A state: one is current and is updated once per frame.</summary>
public abstract class FSMState : FSMEntity, IFSMEntityMultiOutput
{
    /// <summary>Tells every entity this state leads to that it was entered. Overrides call this first.</summary>
    public virtual void OnEnter(FSMEntity previousState)
    {
        foreach (var e in next) e?.OnPreviousStateEnter(this);
    }

    public virtual bool CanExit(FSMEntity to) => true;

    /// <param name="nextState">The state or transition left for, or null when the machine is stopped.</param>
    public virtual void OnExit(FSMEntity? nextState) { }

    public virtual void OnUpdate() { }
}

/// <summary>The start state of every machine; its list holds the graph's entry nodes.</summary>
public class FSMEntryPointState : FSMState;

/// <summary>
/// A pass-through node, never current: entering it runs its effect and yields the entity to go on to.
/// Its own entry test hides the entity-level one: the machine asks this one, anything holding the transition
/// as a plain entity gets the entity-level answer.
/// </summary>
public abstract class FSMStateThroughTransition : FSMEntity
{
    public new virtual bool CanEnter(FSMEntity previousState) => true;

    public abstract FSMEntity? EnterAndGetNext(FSMEntity previousState);
}
