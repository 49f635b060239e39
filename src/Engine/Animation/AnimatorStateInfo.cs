using System.Numerics;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>What layer's current state is playing, read by <see cref="Animator.GetCurrentAnimatorStateInfo"/>.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, bool loop, float speed)
    {
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public int ShortNameHash { get; }
    /// <summary>Seconds in the state over the clip's length; keeps rising past 1 (held non-looping clips too).</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
