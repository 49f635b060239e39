using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Walks its object over the walkable area toward a destination, round obstacles, keeping clear of other
/// agents. It always stands at y = 0. The navigation world moves every agent once per frame, before the
/// behaviours' Update (see <see cref="NavWorld"/>).
/// </summary>
public sealed class NavAgent : Behaviour
{
    [SerializeField] private float maxSpeed = 3.5f;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private bool simulateMovement = true;
    [SerializeField] private bool avoidance = true;
    /// <summary>Layers whose colliders are ground to this agent; 0 means the "Ground" layer.</summary>
    [SerializeField] private int groundMask;

    // Walking state, owned by NavWorld. Positions and velocities are (x, z).
    internal NavWorld? World;
    internal int Index;
    internal Vector2 Pos, Vel, NewVel, Pref, Dest, RequestedDest, LastWritten;
    internal bool HasDest, Arrived, NeedsPath, Queued, Written, Unreachable;
    // Room for a winding path from the start: a list grown mid-level is garbage in a frame of play.
    internal readonly List<Vector2> Corners = new(32);
    internal int CornerIndex;
    internal int PathVersion = -1;
    internal float ValidateTimer;
    internal NavGrid? Grid;

    public float MaxSpeed
    {
        get => maxSpeed;
        set => maxSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            RequestPath();
        }
    }

    /// <summary>
    /// While off the agent leaves its transform alone and reports zero velocities; switched back on it walks on
    /// from wherever the transform is then.
    /// </summary>
    public bool SimulateMovement
    {
        get => simulateMovement;
        set
        {
            if (simulateMovement == value) return;
            simulateMovement = value;
            Vel = Pref = Vector2.Zero;
            Written = false;
            if (value) RequestPath();
        }
    }

    /// <summary>Local avoidance: when off the agent neither steers round other agents nor is steered round.</summary>
    public bool AvoidanceEnabled
    {
        get => avoidance;
        set => avoidance = value;
    }

    public LayerMask GroundMask
    {
        get => new(ResolvedGroundMask);
        set
        {
            groundMask = value.Value;
            Grid = null;
            RequestPath();
        }
    }

    internal int ResolvedGroundMask => groundMask != 0 ? groundMask : NavWorld.DefaultGroundMask();

    /// <summary>Where the agent stands, on the ground plane. Setting it teleports (see <see cref="Warp"/>).</summary>
    public Vector3 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector3(p.X, 0f, p.Z);
        }
        set => Warp(value);
    }

    /// <summary>The walkable point the agent heads for (its own position while it has none).</summary>
    public Vector3 Destination
    {
        get => HasDest ? new Vector3(Dest.X, 0f, Dest.Y) : Position;
        set => SetDestination(value);
    }

    public bool HasDestination => HasDest;

    /// <summary>How the agent actually moved in the last step, per second.</summary>
    public Vector3 Velocity => new(Vel.X, 0f, Vel.Y);

    /// <summary>Where the agent wants to go, per second, before avoidance; exactly zero when off, arrived or without a destination.</summary>
    public Vector3 DesiredVelocity => new(Pref.X, 0f, Pref.Y);

    /// <summary>Heads for the walkable point nearest to <paramref name="target"/>. False when there is no walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            Log.Warning($"NavAgent '{Name}': ignored a destination that is not a finite point ({target}).");
            return false;
        }
        var requested = new Vector2(target.X, target.Z);
        // A crowd repeats its requests many times a second: the same point on a path of this walkable area is
        // answered from the agent alone (no look-up of the world, no projection, no physics sync).
        if (HasDest && World is { } own && PathVersion == own.Version && Vector2.DistanceSquared(requested, RequestedDest) < 1e-8f)
            return !Unreachable;
        var world = NavWorld.Current;
        if (HasDest && Vector2.DistanceSquared(requested, RequestedDest) < 1e-8f && PathVersion == world.Version) return !Unreachable;
        RequestedDest = requested;
        HasDest = true;
        Unreachable = false;
        var ok = world.ProjectDestination(this);
        var here = Pos2();
        Arrived = Vector2.DistanceSquared(here, Dest) <= NavWorld.ArriveDistance * NavWorld.ArriveDistance;
        if (Arrived) Pref = Vel = Vector2.Zero;
        RequestPath();
        return ok;
    }

    /// <summary>Teleports to (x, 0, z) and plans afresh from there.</summary>
    public void Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            Log.Warning($"NavAgent '{Name}': ignored a teleport to a point that is not finite ({position}).");
            return;
        }
        Transform.Position = new Vector3(position.X, 0f, position.Z);
        Pos = LastWritten = new Vector2(position.X, position.Z);
        Written = true;
        Vel = Pref = Vector2.Zero;
        Arrived = HasDest && Vector2.DistanceSquared(Pos, Dest) <= NavWorld.ArriveDistance * NavWorld.ArriveDistance;
        RequestPath();
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> for this agent's radius and ground.</summary>
    public Vector3 NearestWalkablePoint(Vector3 point) =>
        NavWorld.Current.TryGetNearestWalkablePoint(point, radius, ResolvedGroundMask, out var p) ? p : new Vector3(point.X, 0f, point.Z);

    public bool TryGetNearestWalkablePoint(Vector3 point, out Vector3 nearest) =>
        NavWorld.Current.TryGetNearestWalkablePoint(point, radius, ResolvedGroundMask, out nearest);

    internal Vector2 Pos2()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Z);
    }

    internal void RequestPath()
    {
        NeedsPath = true;
        World?.Enqueue(this);
    }

    protected override void OnEnable()
    {
        Written = false;
        NavWorld.Current.Add(this);
        if (HasDest) RequestPath();
    }

    protected override void OnDisable()
    {
        World?.Remove(this);
        Vel = Pref = Vector2.Zero;
    }
}
