namespace Morrowfen.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int NameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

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

[Serializable]
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    /// <summary>The state entered on start and on re-enable; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();
}

[Serializable]
public sealed class AnimationClipOverride
{
    public AnimationClip? original;
    public AnimationClip? replacement;
}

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

/// <summary>A state-machine controller asset: parameters with defaults and layers of states and transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    private protected override CompiledController Compile() => CompiledController.Build(this, null);
}

/// <summary>A controller that plays another controller's state machine with some clips replaced.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    public AnimatorController? controller;
    public List<AnimationClipOverride> overrides = new();

    private protected override CompiledController Compile()
    {
        if (controller is null)
        {
            Log.Error($"Animator override controller '{Name}' names no controller; it plays nothing.");
            return CompiledController.Build(new AnimatorController { Name = Name }, null);
        }
        var map = new Dictionary<AnimationClip, AnimationClip?>(ReferenceEqualityComparer.Instance);
        foreach (var o in overrides)
        {
            if (o?.original is null) continue;
            map[o.original] = o.replacement;
        }
        return CompiledController.Build(controller, map);
    }
}
