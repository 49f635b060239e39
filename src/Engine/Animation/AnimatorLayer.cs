namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    /// <summary>The state entered on start and on re-enable; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();
}
