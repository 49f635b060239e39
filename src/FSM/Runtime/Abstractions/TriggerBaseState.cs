namespace FSM.Runtime.Abstractions;

/// <summary>A transition guarded by a condition that closes for good after a number of passes.</summary>
public abstract class TriggerBaseState<TTriggerData> : FSMStateThroughTransition, IFSMOrdered
    where TTriggerData : TriggerStateData
{
    public readonly TTriggerData Data;
    private readonly int _maxPassCount;
    private int _currentPassCount;
    private bool _passed;

    protected TriggerBaseState(TTriggerData data)
    {
        Data = data;
        _maxPassCount = data.maxPassCount;
    }

    public override bool CanEnter(FSMEntity previousState) => !_passed && TriggerCondition(previousState);

    public override FSMEntity? EnterAndGetNext(FSMEntity previousState)
    {
        if (_maxPassCount > 0)
        {
            _currentPassCount++;
            if (_currentPassCount >= _maxPassCount) _passed = true;
        }
        return GetNext(previousState);
    }

    public int Order => Data.order;

    protected abstract bool TriggerCondition(FSMEntity previousState);

    /// <summary>The first connection; a trigger without connections fails here.</summary>
    protected virtual FSMEntity? GetNext(FSMEntity previousState) => next.First();
}
