using System.Numerics;

namespace Morrowfen.Engine;

public enum AnimationTrackProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local Euler angles in degrees.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The colour of an <see cref="ITintable"/> on the target object (uses the keys' colours).</summary>
    Tint,
}
