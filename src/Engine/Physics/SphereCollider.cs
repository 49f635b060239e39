/*
 * Keeps a sphere's world centre and radius cached and answers the exact tests of PhysicsWorld from
 * them. UpdateWorldShape fills the cache; the tests read it without refreshing it, so EnsureShape
 * must have run before, as PhysicsWorld.Sync does for moved colliders.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    private Vector3 _c;
    private float _r;

    public float Radius
    {
        get => radius;
        set { radius = Finite(value); ShapeChanged(); }
    }

    private protected override void UpdateWorldShape(Transform t)
    {
        _c = t.TransformPoint(Center);
        // The radius stays non-negative whatever the sign of the field: 0.5 at scale (1, 2, 3)
        // gives 1.5.
        _r = MathF.Abs(radius) * MaxAbs(t.LossyScale);
    }

    private protected override Bounds ComputeBounds() => new() { Center = _c, Extents = new Vector3(_r) };

    internal (Vector3 center, float radius) WorldSphere
    {
        get
        {
            EnsureShape();
            return (_c, _r);
        }
    }

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var v = p - _c;
        var l = v.Length();
        // A point inside is its own closest point. The division is reached only when l > _r, so l
        // is not zero.
        return l <= _r ? p : _c + v * (_r / l);
    }

    internal override bool OverlapsSphere(Vector3 c, float r) => Vector3.DistanceSquared(c, _c) <= (_r + r) * (_r + r);

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!ShapeMath.RaySphere(o, d, _c, _r, out t) || t > maxDistance) return false;
        normal = ShapeMath.Normalize(o + d * t - _c, d);
        return true;
    }

    /// <summary>
    /// Sweeping a sphere equals casting a ray against a sphere with both radii added: 0.5 and 1
    /// make 1.5.
    /// </summary>
    internal override bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t) =>
        ShapeMath.RaySphere(o, d, _c, _r + r, out t) && t <= maxDistance;

    internal override void Contact(Vector3 c, out Vector3 point, out Vector3 normal)
    {
        // Falls back to straight up when both centres coincide and no direction exists.
        normal = ShapeMath.Normalize(c - _c, Vector3.UnitY);
        point = _c + normal * _r;
    }
}
