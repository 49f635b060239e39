using FSM.Runtime.Abstractions;
using Units.AI.Data;

namespace Units.AI;

/// <summary>Does nothing and lets the machine go on after a short moment of game time.</summary>
public class IdleState : BaseUnitAiState<IdleAIStateData>
{
    public const float MinStayTime = 0.1f;

    private float _timeEnter;

    public IdleState(Unit u, IdleAIStateData data) : base(u, data) { }

    public override void OnEnter(FSMEntity previousState)
    {
        base.OnEnter(previousState);
        _timeEnter = Time.TimeSinceStart;
    }

    public override void OnUpdate() { }

    // Scaled time, so a pause holds the unit here.
    public override bool CanExit(FSMEntity to) => Time.TimeSinceStart - _timeEnter >= MinStayTime;
}
