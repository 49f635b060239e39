namespace FSM.Runtime.Abstractions;

/// <summary>A state: one is current and is updated once per frame.</summary>
public abstract class FSMState : FSMEntity, IFSMEntityMultiOutput
{
    protected FSMState() => kind = EntityKind.State;

    /// <summary>Tells every entity this state leads to that it was entered. Overrides call this first.</summary>
    public virtual void OnEnter(FSMEntity previousState)
    {
        foreach (var e in next) e?.OnPreviousStateEnter(this);
    }

    public virtual bool CanExit(FSMEntity to) => true;

    /// <summary>
    /// True while <see cref="CanExit"/> refuses every entity: the machine then leaves the connections unread. A
    /// state that sets it keeps it true only while that holds.
    /// </summary>
    public bool ExitClosed { get; protected set; }

    /// <param name="nextState">The state or transition left for, or null when the machine is stopped.</param>
    public virtual void OnExit(FSMEntity? nextState) { }

    public virtual void OnUpdate() { }
}
