using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A procedural track: moves, turns, scales or tints the child at <see cref="path"/> ("" = the animator's own object).</summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimationTrackProperty property;
    public List<AnimationKey> keys = new();
}
