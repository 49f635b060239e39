namespace FSM.Runtime.Abstractions;

/// <summary>A node of a machine's graph: a state or a pass-through transition.</summary>
public abstract class FSMEntity
{
    // Filled and ordered by the builder; first entry is asked first.
    internal readonly List<FSMEntity> next = [];

    // What the machine's scan needs to know of an entity, set by the two kinds' constructors: a field read in
    // place of a type test for every connection, every frame, of every unit.
    internal EntityKind kind;

    public IReadOnlyList<FSMEntity> Next => next;

    /// <summary>The entity-level entry test.</summary>
    public virtual bool CanEnter(FSMEntity previousState) => true;

    public virtual void OnPreviousStateEnter(FSMEntity previousState) { }
}

internal enum EntityKind : byte
{
    Other,
    State,
    Transition,
}
