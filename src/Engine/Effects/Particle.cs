using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Turn about the view axis (or the vertical, laid flat), radians, and its speed per second.</summary>
    public float Rotation;
    public float Spin;
    /// <summary>Size and colour now (over-life curves applied).</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
