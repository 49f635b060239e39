/*
 * Treats a capsule as all points within a radius of a segment, so its queries come down to the
 * distance from a point to that segment or a ray against it. UpdateWorldShape turns the local
 * radius, height and direction into world segment ends and a world radius; setters only mark this
 * cache stale. WorldSegment refreshes it itself, while the internal queries expect EnsureShape to
 * have run.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A capsule: a segment along one local axis with a radius; the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private CapsuleDirection direction = CapsuleDirection.Y;
    private Vector3 _a, _b;
    private float _r;

    public float Radius
    {
        get => radius;
        set { radius = Finite(value); ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = Finite(value); ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    /// <summary>The world-space ends of the capsule's inner segment and its world radius.</summary>
    public (Vector3 a, Vector3 b, float radius) WorldSegment
    {
        get
        {
            EnsureShape();
            return (_a, _b, _r);
        }
    }

    private protected override void UpdateWorldShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        // The enum's number serves as the axis index, so it must agree with the switch below and
        // with ShapeMath.
        var axis = (int)direction;
        var along = ShapeMath.Get(s, axis);
        // The larger cross scale is used so the section stays round: a Y capsule of radius 0.5
        // under scale (1, 1, 3) gets radius 1.5.
        var across = axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        _r = MathF.Abs(radius) * across;
        // Both caps are taken out of the height: height 2 and radius 0.5 leave a half-segment of
        // 0.5. A height below twice the radius clamps to 0, which makes a sphere.
        var half = MathF.Max(MathF.Abs(height) * along * 0.5f - _r, 0f);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(ShapeMath.With(Vector3.Zero, axis, 1f), t.Rotation);
        _a = c - dir * half;
        _b = c + dir * half;
    }

    private protected override Bounds ComputeBounds() =>
        Bounds.FromMinMax(Vector3.Min(_a, _b) - new Vector3(_r), Vector3.Max(_a, _b) + new Vector3(_r));

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var q = ShapeMath.ClosestOnSegment(p, _a, _b);
        var v = p - q;
        var l = v.Length();
        // Past this test the length exceeds a non-negative radius, so the division cannot be by
        // zero.
        return l <= _r ? p : q + v * (_r / l);
    }

    internal override bool OverlapsSphere(Vector3 c, float r) =>
        Vector3.DistanceSquared(c, ShapeMath.ClosestOnSegment(c, _a, _b)) <= (_r + r) * (_r + r);

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0;
        if (Vector3.DistanceSquared(o, ShapeMath.ClosestOnSegment(o, _a, _b)) <= _r * _r) return false;
        if (!ShapeMath.RayCapsule(o, d, _a, _b, _r, out t) || t > maxDistance) return false;
        var p = o + d * t;
        // Measured from the nearest segment point, so it is perpendicular to the axis on the side
        // and radial on the caps.
        normal = ShapeMath.Normalize(p - ShapeMath.ClosestOnSegment(p, _a, _b), -d);
        return true;
    }

    internal override bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t)
    {
        t = 0;
        // Casting a sphere equals casting its centre as a ray against a capsule fattened by r:
        // radii 0.5 and 0.3 make 0.8.
        var rr = _r + r;
        if (Vector3.DistanceSquared(o, ShapeMath.ClosestOnSegment(o, _a, _b)) <= rr * rr) return false;
        return ShapeMath.RayCapsule(o, d, _a, _b, rr, out t) && t <= maxDistance;
    }

    internal override void Contact(Vector3 c, out Vector3 point, out Vector3 normal)
    {
        var q = ShapeMath.ClosestOnSegment(c, _a, _b);
        normal = ShapeMath.Normalize(c - q, Vector3.UnitY);
        // Lies on the surface even when the centre is inside: at 0.2 from the axis with radius
        // 0.5, the point is pushed out to 0.5.
        point = q + normal * _r;
    }
}
