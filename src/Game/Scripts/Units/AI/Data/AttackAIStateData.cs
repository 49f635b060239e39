using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

[Serializable]
public class AttackAIStateData : FSMStateData
{
    /// <summary>Factor on the attack-animation speed while the state is current.</summary>
    public float animSpeedMultiplier = 1f;

    /// <summary>Name of a descendant object the weapon shows while an attack runs; empty for none.</summary>
    public string transformToActivate = string.Empty;

    /// <summary>Kept for the graphs that set it; leaving after any attack already covers it.</summary>
    public bool attackOnce;

    /// <summary>The state finds its own targets; when off the state is never entered.</summary>
    public bool autoSelectTarget = true;

    /// <summary>Keep the chosen target while it can still be a target.</summary>
    public bool lockAtTargetUntilDead;

    public bool canEnter = true;
}
