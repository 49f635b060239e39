/*
 * Models a box as centre and half-size, so that containment and overlap tests come down to
 * comparing distances on each axis. Min and Max are worked out on demand, and growing the box goes
 * through them and back via FromMinMax. The tests expect non-negative extents, which the
 * constructor and FromMinMax provide by taking absolute values.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>An axis-aligned box given by its centre and half-size (shared by physics, culling and UI).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { Center = (min + max) * 0.5f, Extents = Vector3.Abs(max - min) * 0.5f };

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        // Stored with its sign, unlike in the constructor, so pass non-negative values.
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// The existing box counts even when it has no size: a default Bounds is a point at the origin,
    /// so the origin stays inside the result.
    /// </summary>
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public void Encapsulate(Bounds b) => this = FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        // Touching faces count: on one axis, centres 3 apart with extents 1 and 2 intersect.
        var d = Vector3.Abs(b.Center - Center);
        var e = b.Extents + Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The axis-aligned box around this box after <paramref name="m"/> (row-vector order).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Each matrix row is the image of one box axis, and summing absolute values gives the
        // farthest reach. Extents of 1 turned 45° about Z reach 0.707 + 0.707 = 1.414 along X.
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * Extents.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * Extents.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * Extents.Z;
        return new Bounds { Center = c, Extents = ax + ay + az };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
