namespace Morrowfen.Engine;

/// <summary>What an animator plays: a controller, or an override of one.</summary>
public abstract class RuntimeAnimatorController : DataAsset
{
    [NonSerialized] private CompiledController? _compiled;

    /// <summary>Every clip the controller plays, each once, in layer and state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => Compiled.Clips;

    internal CompiledController Compiled => _compiled ??= Compile();

    private protected abstract CompiledController Compile();

    protected internal override void OnLoaded() => _compiled = null;
}
