/*
 * Compiles the wrapped controller with a map of clip replacements, so states, transitions and
 * parameters stay that controller's own and only clips differ.
 */
namespace Morrowfen.Engine;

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
        // Clips are matched by reference, so only the very same clip object is replaced.
        var map = new Dictionary<AnimationClip, AnimationClip?>(ReferenceEqualityComparer.Instance);
        foreach (var o in overrides)
        {
            if (o?.original is null) continue;
            // A later entry for the same original wins; a null replacement makes Build keep the
            // original clip.
            map[o.original] = o.replacement;
        }
        return CompiledController.Build(controller, map);
    }
}
