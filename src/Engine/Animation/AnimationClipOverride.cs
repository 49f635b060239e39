/*
 * Holds a pair of clip references, either of which may be null.
 */
namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimationClipOverride
{
    public AnimationClip? original;
    public AnimationClip? replacement;
}
