namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Float parameter multiplying <see cref="speed"/>; empty for none.</summary>
    public string speedParameter = "";
    public List<AnimatorTransition> transitions = new();
}
