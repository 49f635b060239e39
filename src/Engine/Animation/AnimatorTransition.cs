namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>Name of the state this transition goes to.</summary>
    public string destination = "";
    /// <summary>All must hold; triggers among them are consumed when the transition is taken.</summary>
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float exitTime = 1f;
    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
}
