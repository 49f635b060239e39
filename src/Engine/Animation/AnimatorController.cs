namespace Morrowfen.Engine;

/// <summary>A state-machine controller asset: parameters with defaults and layers of states and transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    private protected override CompiledController Compile() => CompiledController.Build(this, null);
}
