using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// The navigation state of one loop: the agents, the walkable area of each ground mask in use, and the step
/// that moves every agent. It runs in <see cref="FramePhase.Update"/> at <see cref="StepOrder"/>, before the
/// behaviours' Update, with the frame's scaled delta: what behaviours read in Update is this frame's move,
/// and destinations they set are walked from the next frame on. Nothing here draws random numbers, so a run
/// repeats exactly for the same inputs (and the same Random.InitState of the game code around it).
/// </summary>
public sealed class NavWorld : IFrameSystem
{
    public const int StepOrder = -100;
    /// <summary>Colliders reaching below this height (and above the ground) are obstacles when marked so.</summary>
    public const float ObstacleReach = 2f;
    /// <summary>An agent this close to its destination has arrived.</summary>
    public const float ArriveDistance = 1e-3f;
    /// <summary>An arrived agent pushed farther than this from its destination walks back.</summary>
    public const float ArriveSlack = 0.1f;

    private const float Horizon = 0.75f;
    /// <summary>Neighbours closer than this, edge to edge, touch: they are not dodged, only not walked into.</summary>
    private const float ContactGap = 0.01f;
    /// <summary>
    /// Slower than this (or than half its top speed) an agent that was only nudged stays put: in a pressed
    /// crowd the leftovers of the pushes would otherwise set everyone trembling, each tremble a transform write.
    /// </summary>
    private const float CreepSpeed = 0.25f;
    /// <summary>Neighbours, nearest first, a walker weighs when it steers round others in one step.</summary>
    private const int MaxAvoidNeighbours = 12;
    /// <summary>Pushes one agent hands out per separation pass: a pile-up costs a bounded amount, not its square.</summary>
    private const int MaxPushes = 16;
    /// <summary>How far a walker looks for others to steer round (grown for wide agents).</summary>
    private const float AvoidRange = 2.5f;
    private const int PathBudgetPerStep = 40_000;
    private const int MaxExpansionsPerPath = 20_000;
    private const int MaxGridCells = 1 << 20;
    /// <summary>
    /// A ground or obstacle whose shadow stays this close to where the walkable area was built from does not
    /// rebuild it: a building that sways when struck would otherwise have the crowd round it re-plan every frame.
    /// </summary>
    public const float MoveTolerance = 0.5f;

    private readonly GameLoop _loop;
    private readonly PhysicsWorld _physics;
    private readonly Dictionary<int, NavGrid> _grids = new();
    private readonly HashSet<int> _warnedMasks = new();
    // The ground-plane bounds (min x, min z, max x, max z) each ground or obstacle was read with at the last build.
    private readonly Dictionary<Collider, Vector4> _builtBounds = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavAgent> _pathQueue = new();
    private int _pathHead;
    private int _groundLayersInUse;
    private readonly int _obstacleBit;
    private int _markers;
    private bool _dirty = true;
    private float _cellSize = 0.5f;

    // Agent hash, rebuilt every step.
    private int[] _hashStart = new int[1];
    private int[] _hashItems = Array.Empty<int>();
    private Vector2 _hashOrigin;
    private float _hashCell = 1f;
    private float _avoidRange = AvoidRange;
    private int _hashW, _hashH;
    private (int dx, int dz)[] _rings = Array.Empty<(int, int)>();
    private int _ringReach = -1;
    private Vector2[] _before = Array.Empty<Vector2>();
    private Vector2[] _p = Array.Empty<Vector2>();
    private Vector2[] _moved = Array.Empty<Vector2>();
    private Vector2[] _v = Array.Empty<Vector2>();
    private float[] _rad = Array.Empty<float>();
    private NavGrid?[] _grid = Array.Empty<NavGrid?>();
    private byte[] _flags = Array.Empty<byte>();
    private bool[] _pushed = Array.Empty<bool>();
    private bool[] _offGround = Array.Empty<bool>();
    private bool[] _write = Array.Empty<bool>();
    private bool[] _replan = Array.Empty<bool>();
    private float _dt;
    private int _stepWorkers = 1;
    /// <summary>Fewer agents than this step on the caller alone.</summary>
    private const int ParallelFrom = 400;
    private const int TileCells = 3, TilesPerChunk = 4;
    private int _tilesW, _tilesH, _colour;
    private readonly Action<int, int> _prepareBody, _steerBody, _separateBody, _groundPushedBody, _landBody;

    private NavWorld(GameLoop loop)
    {
        _loop = loop;
        _prepareBody = Prepare;
        _steerBody = Steer;
        _separateBody = SeparateTiles;
        _groundPushedBody = GroundPushed;
        _landBody = Land;
        Workers = NavWorkers.MaxThreads + 1;
        _physics = loop.GetService(static _ => new PhysicsWorld());
        _physics.ColliderChanged += OnColliderChanged;
        var obstacleLayer = loop.Layers.NameToLayer("ObstacleHit");
        _obstacleBit = obstacleLayer >= 0 ? 1 << obstacleLayer : 0;
        loop.AddSystem(FramePhase.Update, StepOrder, this);
    }

    public static NavWorld Current => GameLoop.Current.GetService(static l => new NavWorld(l));

    internal static int DefaultGroundMask()
    {
        var l = GameLoop.Current.Layers.NameToLayer("Ground");
        return l >= 0 ? 1 << l : 1;
    }

    /// <summary>Bumped whenever the walkable area changes; agents re-plan then.</summary>
    public int Version { get; private set; }

    /// <summary>Edge of a planning cell in world units (0.1 .. 4).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 0.1f && value <= 4f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be 0.1 .. 4.");
            _cellSize = value;
            _dirty = true;
        }
    }

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Threads the per-agent parts of a step may use, this one included (1: all on the caller). The walk does not depend on it.</summary>
    internal int Workers { get; set; }

    // ---- membership ----

    internal void Add(NavAgent a)
    {
        if (a.World is not null) return;
        a.World = this;
        a.Grid = null;
        _agents.Add(a);
        a.ValidateTimer = (_agents.Count % 30) / 60f;
    }

    internal void Remove(NavAgent a)
    {
        if (!ReferenceEquals(a.World, this)) return;
        _agents.Remove(a);
        a.World = null;
        a.Grid = null;
    }

    internal void Enqueue(NavAgent a)
    {
        if (a.Queued || a.World is null) return;
        a.Queued = true;
        _pathQueue.Add(a);
    }

    internal void MarkersChanged(int delta)
    {
        _markers = Math.Max(0, _markers + delta);
        _dirty = true;
    }

    private void OnColliderChanged(Collider c, ColliderChange change)
    {
        if (change == ColliderChange.Left) _builtBounds.Remove(c);
        if (_dirty) return;
        var bit = 1 << (c.SceneObject.Layer & 31);
        if (change == ColliderChange.Moved && _builtBounds.TryGetValue(c, out var built) && Near(built, FlatBounds(c))) return;
        if ((bit & (_groundLayersInUse | _obstacleBit)) != 0 || c.NavUsed) _dirty = true;
        // Walkers' colliders move every frame; only a collider joining or leaving can be newly marked.
        else if (change != ColliderChange.Moved && _markers > 0 && c.GetComponentInParent<NavObstacle>(true) is not null) _dirty = true;
    }

    private static Vector4 FlatBounds(Collider c)
    {
        var b = c.Bounds;
        return new Vector4(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
    }

    private static bool Near(Vector4 a, Vector4 b)
    {
        var d = Vector4.Abs(a - b);
        return MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) <= MoveTolerance;
    }

    // ---- the walkable area ----

    private void Refresh()
    {
        _physics.Sync();
        if (!_dirty) return;
        _dirty = false;
        Version++;
        foreach (var g in _grids.Values) g.Stale = true;
    }

    internal NavGrid Grid(int mask)
    {
        if (mask == 0) mask = DefaultGroundMask();
        if (!_grids.TryGetValue(mask, out var grid))
        {
            grid = new NavGrid();
            _grids[mask] = grid;
            _groundLayersInUse |= mask;
        }
        if (grid.Stale) Build(grid, mask);
        return grid;
    }

    private bool IsObstacle(Collider c)
    {
        if (((1 << (c.SceneObject.Layer & 31)) & _obstacleBit) != 0) return true;
        if (_markers == 0) return false;
        var m = c.GetComponentInParent<NavObstacle>();
        return m is not null && m.IsActiveAndEnabled;
    }

    private void Build(NavGrid grid, int mask)
    {
        grid.Grounds.Clear();
        grid.Obstacles.Clear();
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector2> flat = stackalloc Vector2[8];
        foreach (var c in _physics.Colliders)
        {
            var obstacle = IsObstacle(c);
            // Sticky across masks and rebuilds: a collider once read is watched for moves from then on.
            c.NavUsed |= obstacle || (mask & (1 << (c.SceneObject.Layer & 31))) != 0;
            if (obstacle)
            {
                var b = c.Bounds;
                if (b.Max.Y <= 0f || b.Min.Y >= ObstacleReach) continue;
            }
            else if ((mask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            Footprint f;
            switch (c)
            {
                case SphereCollider s:
                {
                    var (ctr, r) = s.WorldSphere;
                    f = Footprint.Circle(new Vector2(ctr.X, ctr.Z), r);
                    break;
                }
                case CapsuleCollider cap:
                {
                    var (a, b, r) = cap.WorldSegment;
                    f = Footprint.Capsule(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), r);
                    break;
                }
                case BoxCollider box:
                    box.GetWorldCorners(corners);
                    for (var i = 0; i < 8; i++) flat[i] = new Vector2(corners[i].X, corners[i].Z);
                    f = Footprint.Hull(flat);
                    break;
                default: continue;
            }
            (obstacle ? grid.Obstacles : grid.Grounds).Add(f);
            _builtBounds[c] = FlatBounds(c);
        }
        grid.Build(_cellSize, MaxGridCells);
        if (!grid.HasArea && _warnedMasks.Add(mask))
            Log.Warning($"Navigation: no walkable ground on layer mask 0x{mask:X}; agents on it stand still.");
    }

    public bool IsWalkable(Vector3 point, float clearance, int groundMask)
    {
        Refresh();
        var g = Grid(groundMask);
        return g.HasArea && g.IsWalkable(new Vector2(point.X, point.Z), MathF.Max(0f, clearance));
    }

    public bool TryGetNearestWalkablePoint(Vector3 point, float clearance, int groundMask, out Vector3 nearest)
    {
        Refresh();
        var ok = Nearest(Grid(groundMask), new Vector2(point.X, point.Z), MathF.Max(0f, clearance), out var p);
        nearest = ok ? new Vector3(p.X, 0f, p.Y) : new Vector3(point.X, 0f, point.Z);
        return ok;
    }

    /// <summary>Exact where one or two footprints are in the way; otherwise the nearest roomy planning cell.</summary>
    private static bool Nearest(NavGrid g, Vector2 p, float r, out Vector2 result)
    {
        result = p;
        if (!g.HasArea || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        if (g.IsWalkable(p, r)) return true;
        var best = float.MaxValue;
        if (!g.OnGround(p))
            foreach (var ground in g.Grounds)
                Consider(g, p, r, ground.PullIn(p, 1e-3f), ref best, ref result, 1);
        foreach (var o in g.Obstacles)
        {
            if (!o.MayReach(p, r) || o.Distance(p) >= r) continue;
            Consider(g, p, r, o.PushOut(p, r + 1e-3f), ref best, ref result, 1);
        }
        if (best < float.MaxValue) return true;
        var cell = g.NearestPassable(p, r, Math.Max(g.W, g.H));
        if (cell < 0) cell = g.NearestPassable(p, 0f, Math.Max(g.W, g.H));
        if (cell < 0) return false;
        var q = g.CellCenter(cell);
        result = q;
        if (!g.IsWalkable(q, r))
        {
            best = float.MaxValue;
            foreach (var o in g.Obstacles)
                if (o.MayReach(q, r) && o.Distance(q) < r) Consider(g, p, r, o.PushOut(q, r + 1e-3f), ref best, ref result, 0);
        }
        return true;
    }

    private static void Consider(NavGrid g, Vector2 from, float r, Vector2 q, ref float best, ref Vector2 result, int hops)
    {
        if (!g.OnGround(q)) q = PullOntoGround(g, q);
        if (g.IsWalkable(q, r))
        {
            var d = Vector2.DistanceSquared(from, q);
            if (d < best) { best = d; result = q; }
            return;
        }
        if (hops <= 0) return;
        // Pushed into a neighbour: push out of that one too.
        foreach (var o in g.Obstacles)
            if (o.MayReach(q, r) && o.Distance(q) < r) Consider(g, from, r, o.PushOut(q, r + 1e-3f), ref best, ref result, hops - 1);
    }

    internal bool ProjectDestination(NavAgent a)
    {
        Refresh();
        var g = Grid(a.ResolvedGroundMask);
        var ok = Nearest(g, a.RequestedDest, a.Radius, out var p);
        a.Dest = ok ? p : a.RequestedDest;
        a.PathVersion = -1;
        return ok;
    }

    // ---- the step ----

    public void Run()
    {
        Refresh();
        if (_agents.Count == 0) return;
        var dt = _loop.TimeState.DeltaTime;
        if (!(dt > 0f)) return;
        Step(dt);
    }

    private void Step(float dt)
    {
        var n = _agents.Count;
        EnsureScratch(n);
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.Index = i;
            var at = a.Transform.Position;
            var p = new Vector2(at.X, at.Z);
            _offGround[i] = at.Y != 0f;
            if (a.SimulateMovement && a.Written && Vector2.DistanceSquared(p, a.LastWritten) > 1e-8f) a.RequestPath(); // moved by someone else
            a.Pos = p;
            if (a.Grid is null || a.Grid.Stale) a.Grid = Grid(a.ResolvedGroundMask);
            if (a.HasDest && a.PathVersion != Version && a.PathVersion != -1) a.RequestPath();
        }

        PlanQueued();

        _dt = dt;
        // Waking the workers a dozen times a step costs more than a small crowd's work.
        _stepWorkers = n >= ParallelFrom ? Workers : 1;
        ForAgents(n, _prepareBody);
        var maxRadius = 0f;
        for (var i = 0; i < n; i++)
            if ((_flags[i] & Avoids) != 0 && _rad[i] > maxRadius) maxRadius = _rad[i];

        BuildHash(n, maxRadius);
        ForAgents(n, _steerBody);
        (_p, _moved) = (_moved, _p);

        // Two passes over one hash: the second settles what the first pushed into new overlaps, and agents
        // move so little between them that their cells still hold.
        BuildHash(n, maxRadius);
        Separate(n);
        Separate(n);

        ForAgents(n, _landBody);
        // Transform writes dirty shared state (child trees, the collider grid) and re-plans queue: in agent order.
        for (var i = 0; i < n; i++)
        {
            if ((_flags[i] & Moves) == 0) continue;
            var a = _agents[i];
            if (_write[i]) a.Transform.Position = new Vector3(a.Pos.X, 0f, a.Pos.Y);
            a.LastWritten = a.Pos;
            a.Written = true;
            if (_replan[i]) a.RequestPath();
        }
    }

    private const byte Avoids = 1, Moves = 2, Settled = 4;

    // The per-agent parts of the step. Each writes only its own agent's state and scratch slots, and reads
    // nothing another agent writes in the same part, so they run on any number of workers with the same result.

    /// <summary>A part of the step over [0, count): on the workers for a crowd, on the caller (starting no threads) for a few.</summary>
    private void ForAgents(int count, Action<int, int> body, int chunk = NavWorkers.AgentChunk)
    {
        if (_stepWorkers > 1) NavWorkers.Shared.For(count, _stepWorkers, body, chunk);
        else if (count > 0) body(0, count);
    }

    /// <summary>Where the step leaves the agent: its real move, arrival and the check of its next corner.</summary>
    private void Land(int from, int to)
    {
        var dt = _dt;
        for (var i = from; i < to; i++)
        {
            _write[i] = _replan[i] = false;
            if ((_flags[i] & Moves) == 0) continue;
            var a = _agents[i];
            var moved = _p[i] - _before[i];
            var m2 = moved.LengthSquared();
            var creep = MathF.Min(CreepSpeed, a.MaxSpeed * 0.5f) * dt;
            if (m2 > 0f && m2 < creep * creep && !NearGoal(a, 2f))
            {
                _p[i] = _before[i];
                moved = Vector2.Zero;
            }
            a.Pos = _p[i];
            a.Vel = moved == Vector2.Zero ? Vector2.Zero : moved / dt;
            // Nothing else moves transforms during the step: unmoved, the transform still holds what was read.
            _write[i] = moved != Vector2.Zero || _offGround[i];
            // Arrival is judged on where the agent ended up.
            if (a.HasDest)
            {
                var d2 = Vector2.DistanceSquared(a.Pos, a.Dest);
                if (a.Arrived && d2 > ArriveSlack * ArriveSlack) a.Arrived = false;
                else if (!a.Arrived && d2 <= ArriveDistance * ArriveDistance && IsLastCorner(a)) a.Arrived = true;
                if (a.Arrived) a.Pref = a.Vel = Vector2.Zero;
            }
            _replan[i] = !ValidateCorner(a, dt);
        }
    }

    /// <summary>Desired velocity and the step's scratch copy of the agent.</summary>
    private void Prepare(int from, int to)
    {
        var dt = _dt;
        for (var i = from; i < to; i++)
        {
            var a = _agents[i];
            if (a.SimulateMovement) Prefer(a, dt);
            else a.Pref = a.Vel = a.NewVel = Vector2.Zero;
            _p[i] = _before[i] = a.Pos;
            _v[i] = a.Vel;
            _rad[i] = a.Radius;
            _grid[i] = a.Grid;
            // Settled: on (or all but on) its destination. Walkers do not steer round settled agents but shoulder
            // them aside, and they step back to their spot; a crowd at its goal then lets others through.
            var settled = a.SimulateMovement && a.HasDest && IsLastCorner(a) &&
                          Vector2.DistanceSquared(a.Pos, a.Dest) < a.Radius * a.Radius;
            _flags[i] = (byte)((a.AvoidanceEnabled ? Avoids : 0) | (a.SimulateMovement ? Moves : 0) | (settled ? Settled : 0));
        }
    }

    /// <summary>
    /// Avoidance, then the move kept on the ground. The moved positions go to their own array: the others'
    /// avoidance reads the positions from before the move.
    /// </summary>
    private void Steer(int from, int to)
    {
        var dt = _dt;
        for (var i = from; i < to; i++)
        {
            if ((_flags[i] & Moves) == 0)
            {
                _moved[i] = _p[i];
                continue;
            }
            var a = _agents[i];
            if ((_flags[i] & Avoids) == 0 || a.Pref == Vector2.Zero) a.NewVel = a.Pref;
            else
            {
                // Heading for its destination the agent stops there: meetings predicted beyond it do not count.
                var horizon = Horizon;
                if (IsLastCorner(a)) horizon = MathF.Min(horizon, Vector2.Distance(a.Pos, a.Dest) / a.Pref.Length());
                a.NewVel = Avoid(i, a.Pref, a.MaxSpeed, horizon);
            }
            var p = _p[i] + a.NewVel * dt;
            // The last stride lands on the destination exactly, not a rounding error short of it.
            if (a.Pref != Vector2.Zero && a.NewVel == a.Pref && IsLastCorner(a) &&
                Vector2.DistanceSquared(p, a.Dest) <= ArriveDistance * ArriveDistance) p = a.Dest;
            Constrain(_grid[i], ref p, _rad[i]);
            _moved[i] = p;
        }
    }

    private void EnsureScratch(int n)
    {
        if (_p.Length >= n) return;
        var size = Math.Max(n, _p.Length * 2);
        _p = new Vector2[size];
        _moved = new Vector2[size];
        _v = new Vector2[size];
        _before = new Vector2[size];
        _rad = new float[size];
        _grid = new NavGrid?[size];
        _flags = new byte[size];
        _pushed = new bool[size];
        _offGround = new bool[size];
        _write = new bool[size];
        _replan = new bool[size];
        _hashItems = new int[size];
    }

    /// <summary>On the last leg and within this many radii of the destination.</summary>
    private static bool NearGoal(NavAgent a, float radii) =>
        a.HasDest && IsLastCorner(a) && Vector2.DistanceSquared(a.Pos, a.Dest) < a.Radius * a.Radius * radii * radii;

    private static bool IsLastCorner(NavAgent a) => a.Corners.Count == 0 || a.CornerIndex >= a.Corners.Count - 1;

    private void PlanQueued()
    {
        var budget = PathBudgetPerStep;
        while (_pathHead < _pathQueue.Count && budget > 0)
        {
            var a = _pathQueue[_pathHead++];
            a.Queued = false;
            if (a.World != this || !a.NeedsPath) continue;
            Plan(a, ref budget);
        }
        if (_pathHead >= _pathQueue.Count)
        {
            _pathQueue.Clear();
            _pathHead = 0;
        }
        else if (_pathHead > 1024)
        {
            _pathQueue.RemoveRange(0, _pathHead);
            _pathHead = 0;
        }
    }

    private void Plan(NavAgent a, ref int budget)
    {
        a.NeedsPath = false;
        a.Corners.Clear();
        a.CornerIndex = 0;
        if (!a.HasDest) return;
        var g = a.Grid ??= Grid(a.ResolvedGroundMask);
        if (a.PathVersion != Version) ProjectDestination(a);
        a.PathVersion = Version;
        if (!g.HasArea)
        {
            a.Unreachable = true;
            return;
        }
        var start = a.Pos2();
        if (g.Visible(start, a.Dest, a.Radius, ref budget))
        {
            a.Corners.Add(a.Dest);
            return;
        }
        var result = g.FindPath(start, a.Dest, a.Radius, a.Corners, ref budget, MaxExpansionsPerPath);
        a.Unreachable = result == NavGrid.PathResult.None;
        if (result == NavGrid.PathResult.Partial && a.Corners.Count > 0)
        {
            // Walk to the reachable point nearest to the goal and stop there.
            a.Dest = a.Corners[^1];
        }
    }

    /// <summary>False when the agent should re-plan.</summary>
    private static bool ValidateCorner(NavAgent a, float dt)
    {
        a.ValidateTimer -= dt;
        if (a.ValidateTimer > 0f) return true;
        a.ValidateTimer += 0.5f;
        if (a.Arrived || a.NeedsPath || a.Grid is null || a.CornerIndex >= a.Corners.Count) return true;
        var budget = int.MaxValue;
        // Pushed off its line, an agent may already see past its next corner: cut it.
        while (a.CornerIndex < a.Corners.Count - 1 && a.Grid.Visible(a.Pos, a.Corners[a.CornerIndex + 1], a.Radius, ref budget))
            a.CornerIndex++;
        // Half the radius: sliding along an obstacle is fine, walking at it is not.
        // Looking 8 units on covers the next check's walk many times over.
        return a.Grid.Visible(a.Pos, a.Corners[a.CornerIndex], a.Radius * 0.5f, ref budget, 8f);
    }

    private static void Prefer(NavAgent a, float dt)
    {
        a.Pref = Vector2.Zero;
        if (!a.HasDest || a.Arrived || a.MaxSpeed <= 0f || a.Unreachable || a.Grid is not { HasArea: true }) return;
        var speed = a.MaxSpeed;
        Vector2 target;
        if (a.Corners.Count == 0) target = a.Dest; // path still queued: head straight on meanwhile
        else
        {
            // A waypoint is passed once within the walker's radius: insisting on its exact spot makes two walkers
            // that share it circle round it for ever.
            var reach = MathF.Max(a.Radius, speed * dt);
            while (a.CornerIndex < a.Corners.Count - 1 && Vector2.Distance(a.Pos, a.Corners[a.CornerIndex]) <= reach) a.CornerIndex++;
            target = a.Corners[a.CornerIndex];
        }
        var to = target - a.Pos;
        var d = to.Length();
        var last = IsLastCorner(a);
        if (last && d <= ArriveDistance) return;
        a.Pref = last && d <= speed * dt ? to / dt : to / d * speed;
    }

    /// <summary>
    /// Steers off the preferred velocity away from agents it would meet within the horizon: each such neighbour
    /// pushes it away from where the two would touch (bent to the walker's right when they meet squarely
    /// head-on, so the two pass instead of stalling). Settled agents are not steered round but shouldered aside.
    /// Only the nearest <see cref="MaxAvoidNeighbours"/> are weighed: deep in a crowd the far ones cannot be met first.
    /// </summary>
    private Vector2 Avoid(int i, Vector2 pref, float speed, float horizon)
    {
        var pos = _p[i];
        var radius = _rad[i];
        var dir = Vector2.Normalize(pref);
        var right = new Vector2(dir.Y, -dir.X);
        var range = MathF.Min(_avoidRange, radius * 2f + speed * Horizon);
        var steer = Vector2.Zero;
        var seen = 0;
        // Touching neighbours: the unit normal toward each and how fast it moves away along it.
        Span<Vector3> touching = stackalloc Vector3[MaxAvoidNeighbours];
        var contacts = 0;
        var cx = HashX(pos.X);
        var cz = HashZ(pos.Y);
        // Cells nearest first: in a crowd the nearest neighbours fill the quota and the rest is not looked at.
        foreach (var (dx, dz) in _rings)
        {
            var x = cx + dx;
            var z = cz + dz;
            if ((uint)x >= (uint)_hashW || (uint)z >= (uint)_hashH) continue;
            var cell = z * _hashW + x;
            var end = _hashStart[cell + 1];
            for (var k = _hashStart[cell]; k < end; k++)
            {
                var j = _hashItems[k];
                if (j == i || (_flags[j] & Settled) != 0) continue;
                var rel = _p[j] - pos;
                var dist2 = rel.LengthSquared();
                var rr = radius + _rad[j];
                if (dist2 > (range + rr) * (range + rr)) continue;
                if (++seen > MaxAvoidNeighbours) goto done;
                var w = pref - _v[j];
                var qb = Vector2.Dot(rel, w);
                var reach = rr + ContactGap;
                if (dist2 < reach * reach)
                {
                    // Touching: no dodge (a full-speed recoil from everyone it touches set a pressed crowd
                    // shaking), only no walking further into it than it walks away; see below.
                    if (contacts < touching.Length && dist2 > 1e-12f)
                    {
                        var nrm = rel / MathF.Sqrt(dist2);
                        touching[contacts++] = new Vector3(nrm, MathF.Max(0f, Vector2.Dot(_v[j], nrm)));
                    }
                    continue;
                }
                if (qb <= 0f) continue;
                var qc = dist2 - rr * rr;
                var qa = w.LengthSquared();
                var disc = qb * qb - qa * qc;
                if (disc <= 0f || qa < 1e-9f) continue;
                var tau = (qb - MathF.Sqrt(disc)) / qa;
                if (tau >= horizon) continue;
                var away = w * tau - rel;
                var al = away.Length();
                away = al > 1e-6f ? away / al : -dir;
                // Met squarely head-on the push only brakes; bend it to the walker's right so the two pass. Any
                // other meeting already has a side, and a constant bias would set a crowd circling.
                if (MathF.Abs(away.X * dir.Y - away.Y * dir.X) < 1e-3f) away += right * 0.35f;
                var strength = speed * (horizon - tau) / (horizon * (tau + 0.25f)) * 0.5f;
                steer += Vector2.Normalize(away) * strength;
            }
        }
        done:
        var v = pref + steer;
        var l = v.Length();
        if (l > speed) v = v / l * speed;
        // Pressing into a neighbour only shoves both about; sliding along it is what gets a crowd round.
        for (var c = 0; c < contacts; c++)
        {
            var t = touching[c];
            var nrm = new Vector2(t.X, t.Y);
            var into = Vector2.Dot(v, nrm) - t.Z;
            if (into > 0f) v -= nrm * into;
        }
        return v;
    }

    /// <summary>
    /// Pushes overlapping agents apart; agents that do not simulate movement stand firm. Each agent hands out at
    /// most <see cref="MaxPushes"/> pushes a pass, and everyone pushed is kept on the ground once, after the pass.
    /// </summary>
    private void Separate(int n)
    {
        _tilesW = (_hashW + TileCells - 1) / TileCells;
        _tilesH = (_hashH + TileCells - 1) / TileCells;
        for (_colour = 0; _colour < 4; _colour++)
        {
            var across = (_tilesW - (_colour & 1) + 1) / 2;
            var down = (_tilesH - (_colour >> 1) + 1) / 2;
            ForAgents(across * down, _separateBody, TilesPerChunk);
        }
        // Everyone pushed is kept on the ground once, after the pass.
        ForAgents(n, _groundPushedBody);
    }

    /// <summary>
    /// Separation over tiles of 3 x 3 hash cells, in four colours by the parity of the tile's column and row.
    /// An agent reaches one cell round its own, so what one tile reads and writes is at most 5 x 5 cells, and two
    /// tiles of a colour are 6 cells apart: they never touch the same agent. The colours run one after another,
    /// each tile's agents in filing order, whatever the number of workers.
    /// </summary>
    private void SeparateTiles(int from, int to)
    {
        var across = (_tilesW - (_colour & 1) + 1) / 2;
        for (var t = from; t < to; t++)
        {
            var tx = (_colour & 1) + t % across * 2;
            var tz = (_colour >> 1) + t / across * 2;
            var z1 = Math.Min(_hashH, (tz + 1) * TileCells);
            var x1 = Math.Min(_hashW, (tx + 1) * TileCells);
            for (var z = tz * TileCells; z < z1; z++)
            for (var x = tx * TileCells; x < x1; x++)
            {
                var cell = z * _hashW + x;
                var end = _hashStart[cell + 1];
                for (var k = _hashStart[cell]; k < end; k++) SeparateOne(_hashItems[k], x, z);
            }
        }
    }

    /// <summary>Pushes agent i (filed in hash cell x, z) and those it overlaps in the 3 x 3 cells round it apart.</summary>
    private void SeparateOne(int i, int cx, int cz)
    {
        if ((_flags[i] & (Avoids | Moves)) != (Avoids | Moves)) return;
        var pushed = false;
        var pushes = 0;
        var ri = _rad[i];
        var si = (_flags[i] & Settled) != 0;
        var x0 = Math.Max(0, cx - 1);
        var z0 = Math.Max(0, cz - 1);
        var x1 = Math.Min(_hashW - 1, cx + 1);
        var z1 = Math.Min(_hashH - 1, cz + 1);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * _hashW + x;
            var end = _hashStart[cell + 1];
            for (var k = _hashStart[cell]; k < end; k++)
            {
                var j = _hashItems[k];
                var fj = _flags[j];
                // A pair of walkers is met once, from its lower index; one that stands firm from the walker.
                if (j == i || ((fj & Moves) != 0 && j < i)) continue;
                var rel = _p[i] - _p[j];
                var rr = ri + _rad[j];
                var d2 = rel.LengthSquared();
                if (d2 >= rr * rr) continue;
                var d = MathF.Sqrt(d2);
                Vector2 normal;
                if (d > 1e-6f) normal = rel / d;
                else
                {
                    var ang = (i * 2.3999632f) % (MathF.PI * 2f);
                    normal = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                }
                var overlap = rr - d;
                if ((fj & Moves) != 0)
                {
                    // A settled agent gives way to one still walking.
                    var sj = (fj & Settled) != 0;
                    var share = si == sj ? 0.5f : si ? 0.8f : 0.2f;
                    _p[i] += normal * (overlap * share);
                    _p[j] -= normal * (overlap * (1f - share));
                    _pushed[j] = true;
                }
                else _p[i] += normal * overlap;
                pushed = true;
                if (++pushes >= MaxPushes) goto next;
            }
        }
        next:
        if (pushed) _pushed[i] = true;
    }

    private void GroundPushed(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (!_pushed[i]) continue;
            _pushed[i] = false;
            Constrain(_grid[i], ref _p[i], _rad[i]);
        }
    }

    /// <summary>Keeps a walker on its ground and out of obstacle footprints (exact shapes, checked only near them).</summary>
    private static void Constrain(NavGrid? g, ref Vector2 pos, float r)
    {
        if (g is null || !g.HasArea) return;
        if (g.ClearanceAt(pos) > r + g.CellSize * 1.5f) return;
        for (var iter = 0; iter < 3; iter++)
        {
            var moved = false;
            foreach (var o in g.Obstacles)
            {
                if (!o.MayReach(pos, r) || o.Distance(pos) >= r) continue;
                pos = o.PushOut(pos, r);
                moved = true;
            }
            if (!g.OnGround(pos))
            {
                pos = PullOntoGround(g, pos);
                moved = true;
            }
            if (!moved) break;
        }
    }

    /// <summary>The nearest point just inside any of the grid's ground footprints.</summary>
    private static Vector2 PullOntoGround(NavGrid g, Vector2 p)
    {
        var best = float.MaxValue;
        var pulled = p;
        foreach (var ground in g.Grounds)
        {
            var c = ground.PullIn(p, 1e-3f);
            var d = Vector2.DistanceSquared(c, p);
            if (d < best) { best = d; pulled = c; }
        }
        return pulled;
    }

    private void BuildHash(int n, float maxRadius)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        for (var i = 0; i < n; i++)
        {
            if ((_flags[i] & Avoids) == 0) continue;
            min = Vector2.Min(min, _p[i]);
            max = Vector2.Max(max, _p[i]);
            any = true;
        }
        if (!any) min = max = Vector2.Zero;
        // Two agents overlap within twice the largest radius: a cell must cover that (see HashBlock).
        _hashCell = MathF.Max(0.5f, maxRadius * 2f + 0.01f);
        _avoidRange = MathF.Max(AvoidRange, maxRadius * 4f);
        while (true)
        {
            _hashW = (int)((max.X - min.X) / _hashCell) + 1;
            _hashH = (int)((max.Y - min.Y) / _hashCell) + 1;
            if ((long)_hashW * _hashH <= 1 << 18) break;
            _hashCell *= 2f;
        }
        _hashOrigin = min;
        var cells = _hashW * _hashH;
        // Sized for a level's worth of cells at once: a crowd spreading out of its spawn grows the box every frame.
        if (_hashStart.Length < cells + 1) _hashStart = new int[Math.Max(Math.Max(cells + 1, 4097), _hashStart.Length * 4)];
        Array.Clear(_hashStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
            if ((_flags[i] & Avoids) != 0) _hashStart[HashCell(_p[i]) + 1]++;
        for (var c = 0; c < cells; c++) _hashStart[c + 1] += _hashStart[c];
        // Fill in agent order using the start offsets, then shift them back.
        for (var i = 0; i < n; i++)
        {
            if ((_flags[i] & Avoids) == 0) continue;
            _hashItems[_hashStart[HashCell(_p[i])]++] = i;
        }
        for (var c = cells; c > 0; c--) _hashStart[c] = _hashStart[c - 1];
        _hashStart[0] = 0;
        BuildRings((int)MathF.Ceiling((_avoidRange + maxRadius * 2f) / _hashCell));
    }

    private void BuildRings(int reach)
    {
        if (reach == _ringReach) return;
        _ringReach = reach;
        var side = reach * 2 + 1;
        _rings = new (int, int)[side * side];
        var n = 0;
        for (var dz = -reach; dz <= reach; dz++)
        for (var dx = -reach; dx <= reach; dx++)
            _rings[n++] = (dx, dz);
        // Nearest cells first; equal distances in a fixed order, so runs repeat.
        Array.Sort(_rings, static (a, b) =>
        {
            var c = (a.dx * a.dx + a.dz * a.dz).CompareTo(b.dx * b.dx + b.dz * b.dz);
            if (c != 0) return c;
            c = a.dz.CompareTo(b.dz);
            return c != 0 ? c : a.dx.CompareTo(b.dx);
        });
    }

    private int HashX(float x) => (int)MathF.Floor((x - _hashOrigin.X) / _hashCell);

    private int HashZ(float z) => (int)MathF.Floor((z - _hashOrigin.Y) / _hashCell);

    private int HashCell(Vector2 p)
    {
        var x = Math.Clamp((int)((p.X - _hashOrigin.X) / _hashCell), 0, _hashW - 1);
        var z = Math.Clamp((int)((p.Y - _hashOrigin.Y) / _hashCell), 0, _hashH - 1);
        return z * _hashW + x;
    }
}
