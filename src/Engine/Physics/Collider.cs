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
