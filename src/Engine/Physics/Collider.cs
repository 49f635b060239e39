using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A shape that physics queries can find. It belongs to the query world while it is enabled on an object
/// active in a loaded scene; it takes its object's layer and follows its transform.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private Vector3 center;

    // Bookkeeping of the query world (PhysicsWorld owns these).
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int Stamp;
    internal bool InDirtyList;
    internal bool Oversized;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    /// <summary>The navigation world read this collider as ground or obstacle at its last rebuild.</summary>
    internal bool NavUsed;

    private bool _shapeValid;
    private Bounds _bounds;
    private Action<Transform>? _onTransformChanged;
    private Transform? _watched;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = Finite(value); ShapeChanged(); }
    }

    /// <summary>The object's physics layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box enclosing the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return _bounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureShape();
        return ClosestPointWorld(point);
    }

    protected sealed override void OnEnable()
    {
        _watched = Transform;
        _onTransformChanged ??= _ => ShapeChanged();
        _watched.WorldChanged += _onTransformChanged;
        _shapeValid = false;
        PhysicsWorld.Current.Add(this);
    }

    protected sealed override void OnDisable()
    {
        if (_watched is not null) _watched.WorldChanged -= _onTransformChanged;
        _watched = null;
        World?.Remove(this);
    }

    /// <summary>Shape parameters or placement changed: refresh the cached world shape and grid cells lazily.</summary>
    protected void ShapeChanged()
    {
        _shapeValid = false;
        World?.MarkDirty(this);
    }

    internal void EnsureShape()
    {
        if (_shapeValid) return;
        UpdateWorldShape(Transform);
        _bounds = ComputeBounds();
        _shapeValid = true;
    }

    // A broken value must not poison the grid: it reads as zero.
    private protected static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private protected static Vector3 Finite(Vector3 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // ---- the shape's world-space geometry, valid after EnsureShape ----

    private protected abstract void UpdateWorldShape(Transform t);
    private protected abstract Bounds ComputeBounds();
    internal abstract Vector3 ClosestPointWorld(Vector3 p);
    internal abstract bool OverlapsSphere(Vector3 c, float r);

    /// <summary>Entry of a ray (unit direction) that starts outside the shape; false when it starts inside or misses.</summary>
    internal abstract bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal);

    /// <summary>How far a sphere of radius r travels before touching the shape; false when it starts touching or misses.</summary>
    internal abstract bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t);

    /// <summary>The contact point and outward normal for a sphere centred at c touching the surface.</summary>
    internal abstract void Contact(Vector3 c, out Vector3 point, out Vector3 normal);
}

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

    internal override bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t) =>
        ShapeMath.RaySphere(o, d, _c, _r + r, out t) && t <= maxDistance;

    internal override void Contact(Vector3 c, out Vector3 point, out Vector3 normal)
    {
        normal = ShapeMath.Normalize(c - _c, Vector3.UnitY);
        point = _c + normal * _r;
    }
}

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
        _e = Vector3.Abs(size * t.LossyScale) * 0.5f;
    }

    private protected override Bounds ComputeBounds()
    {
        var ext = Vector3.Abs(_ax) * _e.X + Vector3.Abs(_ay) * _e.Y + Vector3.Abs(_az) * _e.Z;
        return new Bounds { Center = _c, Extents = ext };
    }

    /// <summary>The eight world-space corners.</summary>
    internal void GetWorldCorners(Span<Vector3> corners)
    {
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
        var dl = new Vector3(Vector3.Dot(d, _ax), Vector3.Dot(d, _ay), Vector3.Dot(d, _az));
        if (!ShapeMath.RayAabb(ol, dl, _e, maxDistance, out t, out var axis)) return false;
        var n = Vector3.Zero;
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
        if (n.LengthSquared() < 1e-12f)
        {
            // Centre on the surface: take the face it is nearest to.
            var gap = _e - Vector3.Abs(l);
            var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
            var s = ShapeMath.Get(l, axis) >= 0 ? 1f : -1f;
            n = ShapeMath.With(Vector3.Zero, axis, s);
            cl = ShapeMath.With(l, axis, s * ShapeMath.Get(_e, axis));
        }
        point = ToWorld(cl);
        normal = Vector3.Normalize(ToWorldDir(n));
    }
}

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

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
        var axis = (int)direction;
        var along = ShapeMath.Get(s, axis);
        var across = axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        _r = MathF.Abs(radius) * across;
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
        normal = ShapeMath.Normalize(p - ShapeMath.ClosestOnSegment(p, _a, _b), -d);
        return true;
    }

    internal override bool SphereCastShape(Vector3 o, Vector3 d, float r, float maxDistance, out float t)
    {
        t = 0;
        var rr = _r + r;
        if (Vector3.DistanceSquared(o, ShapeMath.ClosestOnSegment(o, _a, _b)) <= rr * rr) return false;
        return ShapeMath.RayCapsule(o, d, _a, _b, rr, out t) && t <= maxDistance;
    }

    internal override void Contact(Vector3 c, out Vector3 point, out Vector3 normal)
    {
        var q = ShapeMath.ClosestOnSegment(c, _a, _b);
        normal = ShapeMath.Normalize(c - q, Vector3.UnitY);
        point = q + normal * _r;
    }
}
