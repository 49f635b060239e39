namespace FSM.Runtime.Abstractions;

/// <summary>
/// A pass-through node, never current: entering it runs its effect and yields the entity to go on to.
/// Its own entry test hides the entity-level one: the machine asks this one, anything holding the transition
/// as a plain entity gets the entity-level answer.
/// </summary>
public abstract class FSMStateThroughTransition : FSMEntity
{
    protected FSMStateThroughTransition() => kind = EntityKind.Transition;

    public new virtual bool CanEnter(FSMEntity previousState) => true;

    public abstract FSMEntity? EnterAndGetNext(FSMEntity previousState);
}
