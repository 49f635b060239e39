/*
 * Answers physics queries for a turned box by projecting the input onto the box's own axes,
 * solving there against an axis-aligned box around the origin, and turning the result back.
 * UpdateWorldShape caches the centre, the unit axes and the scaled half-extents that every query
 * reads, so EnsureShape must have run first. Scale lives only in the half-extents, which keeps
 * lengths in box space equal to world lengths.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>An oriented box: its size is in local units, scaled and turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;
    private Vector3 _c, _ax, _ay, _az, _e;

    /// <summary>The box's full size in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Finite(value); ShapeChanged(); }
    }

    private protected override void UpdateWorldShape(Transform t)
    {
        _c = t.TransformPoint(Center);
        var q = t.Rotation;
        _ax = Vector3.Transform(Vector3.UnitX, q);
        _ay = Vector3.Transform(Vector3.UnitY, q);
        _az = Vector3.Transform(Vector3.UnitZ, q);
        // The absolute value keeps half-extents non-negative under mirrored scale: size 2 with
        // scale -3 gives 3, as the clamps between -_e and _e need.
        _e = Vector3.Abs(size * t.LossyScale) * 0.5f;
    }

    private protected override Bounds ComputeBounds()
    {
        // Adds each axis's reach along the world axes. Half-extents (2, 1, 1) turned 45 degrees
        // about Y reach 0.707 * 2 + 0.707 * 1, about 2.12, along X.
        var ext = Vector3.Abs(_ax) * _e.X + Vector3.Abs(_ay) * _e.Y + Vector3.Abs(_az) * _e.Z;
        return new Bounds { Center = _c, Extents = ext };
    }

    /// <summary>The eight world-space corners.</summary>
    internal void GetWorldCorners(Span<Vector3> corners)
    {
        // The span needs room for eight entries. Z changes fastest: index 0 is the all-negative
        // corner, index 1 differs from it only in Z.
        EnsureShape();
        var i = 0;
        for (var sx = -1; sx <= 1; sx += 2)
        for (var sy = -1; sy <= 1; sy += 2)
        for (var sz = -1; sz <= 1; sz += 2)
            corners[i++] = _c + _ax * (sx * _e.X) + _ay * (sy * _e.Y) + _az * (sz * _e.Z);
    }

    private Vector3 ToLocal(Vector3 p)
    {
        var v = p - _c;
        return new Vector3(Vector3.Dot(v, _ax), Vector3.Dot(v, _ay), Vector3.Dot(v, _az));
    }

    private Vector3 ToWorldDir(Vector3 v) => _ax * v.X + _ay * v.Y + _az * v.Z;
    private Vector3 ToWorld(Vector3 p) => _c + ToWorldDir(p);

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var l = ToLocal(p);
        var cl = Vector3.Clamp(l, -_e, _e);
        // An inside point is returned untouched, which avoids rounding from the trip to box space
        // and back.
        return cl == l ? p : ToWorld(cl);
    }

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        var l = ToLocal(c);
        return Vector3.DistanceSquared(l, Vector3.Clamp(l, -_e, _e)) <= r * r;
    }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        var ol = ToLocal(o);
        if (MathF.Abs(ol.X) <= _e.X && MathF.Abs(ol.Y) <= _e.Y && MathF.Abs(ol.Z) <= _e.Z)
        {
            t = 0;
            return false;
        }
        // A direction is only turned, not shifted by the centre; its length is kept, so t stays a
        // world distance.
        var dl = new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
        if (!ShapeMath.RayAabb(ol, dl, _e, maxDistance, out t, out var axis)) return false;
        var n = Vector3.Zero;
        // The normal opposes the travel along the entered axis: a positive component gives -1. A
        // zero component falls back to 1, so the normal is not zero.
        var sign = -MathF.Sign(ShapeMath.Get(dl, axis));
        n = ShapeMath.With(n, axis, sign == 0 ? 1 : sign);
        normal = ToWorldDir(n);
        return true;
    }

    internal override bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t)
    {
        var ol = ToLocal(o);
        if (Vector3.DistanceSquared(ol, Vector3.Clamp(ol, -_e, _e)) <= r * r)
        {
            t = 0;
            return false;
        }
        var dl = new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
        return ShapeMath.SphereCastAabb(ol, dl, _e, r, maxDistance, out t);
    }

    internal override void Contact(Vector3 c, out Vector3 point, out Vector3 normal)
    {
        var l = ToLocal(c);
        var cl = Vector3.Clamp(l, -_e, _e);
        var n = l - cl;
        // Clamping moved nothing, so the centre is on or inside the box and the difference gives
        // no direction.
        if (n.LengthSquared() < 1e-12f)
        {
            // Centre on the surface: take the face it is nearest to.
            var gap = _e - Vector3.Abs(l);
            // With half-extents of 1 and a centre at (0.2, -0.9, 0) the gaps are 0.8, 0.1 and 1,
            // so Y wins: the contact is (0.2, -1, 0) with normal -Y. Ties prefer X, then Y.
            var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
            var s = ShapeMath.Get(l, axis) >= 0 ? 1f : -1f;
            n = ShapeMath.With(Vector3.Zero, axis, s);
            cl = ShapeMath.With(l, axis, s * ShapeMath.Get(_e, axis));
        }
        point = ToWorld(cl);
        normal = Vector3.Normalize(ToWorldDir(n));
    }
}
