using FSM.Runtime.Abstractions;

namespace Units.AI;

/// <summary>The common base of the unit AI states: the owner and the node's data (shared by every machine of the graph).</summary>
public abstract class BaseUnitAiState<TStateData> : FSMState
    where TStateData : FSMStateData
{
    protected readonly Unit U;
    protected readonly TStateData Data;

    protected BaseUnitAiState(Unit u, TStateData data)
    {
        U = u;
        Data = data;
    }
}
