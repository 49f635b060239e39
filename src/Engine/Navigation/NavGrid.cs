using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// The walkable area of one ground mask rasterised for path planning: a cell is walkable when its centre lies
/// on some ground footprint and outside every obstacle footprint; its clearance is the distance to the nearest
/// cell that is not. Paths are A* over the cells (8 neighbours, no corner cutting) pulled straight where the
/// walker's radius fits. The exact footprints stay alongside: movement and nearest-point queries use them.
/// </summary>
internal sealed class NavGrid
{
    public readonly List<Footprint> Grounds = new();
    public readonly List<Footprint> Obstacles = new();
    public float CellSize;
    public Vector2 Origin;
    public int W, H;
    public bool[] Walkable = Array.Empty<bool>();
    public float[] Clearance = Array.Empty<float>();
    public bool Stale = true;

    // A* scratch, reused by every search.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heapNode = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _search;
    private readonly List<int> _cells = new();

    private const float Sqrt2 = 1.41421356f;
    // Over-estimating the remaining distance makes the search dive at the goal instead of flooding the area
    // in front of a wall; pulling the path straight afterwards removes most of the detour this costs.
    private const float HeuristicWeight = 1.6f;
    private const int LookAhead = 48;
    private const float Infinite = 1e20f;

    public bool HasArea { get; private set; }

    public void Build(float cellSize, int maxCells)
    {
        Stale = false;
        HasArea = false;
        W = H = 0;
        if (Grounds.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in Grounds)
        {
            min = Vector2.Min(min, g.Min);
            max = Vector2.Max(max, g.Max);
        }
        var cs = cellSize;
        long w, h;
        while (true)
        {
            w = (long)MathF.Ceiling((max.X - min.X) / cs) + 2;
            h = (long)MathF.Ceiling((max.Y - min.Y) / cs) + 2;
            if (w * h <= maxCells) break;
            cs *= 1.5f;
        }
        CellSize = cs;
        W = (int)w;
        H = (int)h;
        Origin = min - new Vector2(cs);
        var n = W * H;
        if (Walkable.Length < n)
        {
            Walkable = new bool[n];
            Clearance = new float[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _heapNode = new int[n * 2 + 16];
            _heapKey = new float[n * 2 + 16];
            _search = 0;
        }
        Array.Clear(Walkable, 0, n);
        foreach (var g in Grounds) Rasterise(g, true);
        foreach (var o in Obstacles) Rasterise(o, false);
        ComputeClearance();
        for (var i = 0; i < n; i++)
            if (Walkable[i]) { HasArea = true; break; }
    }

    private void Rasterise(Footprint f, bool value)
    {
        CellRange(f.Min, f.Max, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var c = CellCenter(x, z);
            var d = f.Distance(c);
            if (value ? d <= 0 : d < 0) Walkable[z * W + x] = value;
        }
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - Origin.X) / CellSize), 0, W - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Y - Origin.Y) / CellSize), 0, H - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - Origin.X) / CellSize), 0, W - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Y - Origin.Y) / CellSize), 0, H - 1);
    }

    /// <summary>Exact Euclidean distance transform (lower envelopes of parabolas, rows then columns).</summary>
    private void ComputeClearance()
    {
        var n = W * H;
        var f = Clearance;
        for (var i = 0; i < n; i++) f[i] = Walkable[i] ? Infinite : 0f;
        var len = Math.Max(W, H);
        var src = new float[len];
        var dst = new float[len];
        var v = new int[len];
        var zb = new float[len + 1];
        for (var x = 0; x < W; x++)
        {
            for (var z = 0; z < H; z++) src[z] = f[z * W + x];
            Transform1D(src, dst, H, v, zb);
            for (var z = 0; z < H; z++) f[z * W + x] = dst[z];
        }
        for (var z = 0; z < H; z++)
        {
            Array.Copy(f, z * W, src, 0, W);
            Transform1D(src, dst, W, v, zb);
            Array.Copy(dst, 0, f, z * W, W);
        }
        for (var i = 0; i < n; i++)
            f[i] = Walkable[i] ? MathF.Sqrt(f[i]) * CellSize - CellSize * 0.5f : -1f;
    }

    private static void Transform1D(float[] f, float[] d, int n, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Infinite;
        z[1] = Infinite;
        for (var q = 1; q < n; q++)
        {
            // z[0] is minus infinity and every s stays above it, so k never drops below 0.
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Infinite;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Meet(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));

    public Vector2 CellCenter(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);
    public Vector2 CellCenter(int i) => CellCenter(i % W, i / W);

    public int CellIndex(Vector2 p)
    {
        var x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        return x < 0 || z < 0 || x >= W || z >= H ? -1 : z * W + x;
    }

    public bool Passable(int i, float radius) => i >= 0 && Walkable[i] && Clearance[i] >= radius - 1e-4f;

    /// <summary>Clearance at a point: how far the nearest blocked cell is (negative when the point's cell is blocked or off the grid).</summary>
    public float ClearanceAt(Vector2 p)
    {
        var i = CellIndex(p);
        return i < 0 ? -1f : Clearance[i];
    }

    /// <summary>
    /// Whether a walker of this radius fits all along the segment. The stretch within one cell of either end is
    /// not checked: the ends are where the walker stands and a corner the planner chose, and the cells there
    /// may read blocked only because clearance is measured conservatively.
    /// </summary>
    public bool Visible(Vector2 a, Vector2 b, float radius, ref int budget, float maxLength = float.PositiveInfinity)
    {
        var d = b - a;
        var full = d.Length();
        var len = MathF.Min(full, maxLength);
        if (len < full)
        {
            // Only the first stretch is looked at; the far end's exemption does not apply to it.
            b = a + d * (len / full);
            d = b - a;
            var stepsPart = (int)MathF.Ceiling(len / (CellSize * 0.5f));
            budget -= stepsPart;
            for (var s = 1; s <= stepsPart; s++)
            {
                var t = s / (float)stepsPart;
                if (len * t < CellSize * 0.75f) continue;
                if (!Passable(CellIndex(a + d * t), radius)) return false;
            }
            return true;
        }
        var step = CellSize * 0.5f;
        var steps = (int)MathF.Ceiling(len / step);
        budget -= steps;
        var skip = CellSize * 0.75f;
        for (var s = 1; s <= steps; s++)
        {
            var t = s / (float)steps;
            if (len * t < skip || len * (1f - t) < skip) continue;
            if (!Passable(CellIndex(a + d * t), radius)) return false;
        }
        return true;
    }

    /// <summary>The passable cell nearest to p within maxRings rings, or -1.</summary>
    public int NearestPassable(Vector2 p, float radius, int maxRings)
    {
        var cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        var best = -1;
        var bestD = float.MaxValue;
        var foundAt = -1;
        for (var ring = 0; ring <= maxRings; ring++)
        {
            if (foundAt >= 0 && ring > foundAt + 1) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= H) continue;
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    if (x >= 0 && x < W)
                    {
                        var i = z * W + x;
                        if (Passable(i, radius))
                        {
                            var d = Vector2.DistanceSquared(CellCenter(x, z), p);
                            if (d < bestD) { bestD = d; best = i; if (foundAt < 0) foundAt = ring; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    public enum PathResult { None, Partial, Complete }

    /// <summary>
    /// Plans from start to goal for a walker of the given radius and writes the corners (ending at the goal, or
    /// at the reachable point nearest to it) into <paramref name="corners"/>. Spends budget per expanded cell.
    /// </summary>
    public PathResult FindPath(Vector2 start, Vector2 goal, float radius, List<Vector2> corners, ref int budget, int maxExpansions)
    {
        corners.Clear();
        if (!HasArea) return PathResult.None;
        var s = CellIndex(start);
        if (s < 0) s = NearestPassable(start, radius, Math.Max(W, H));
        var goalCell = CellIndex(goal);
        var exactGoal = true;
        if (!Passable(goalCell, radius))
        {
            goalCell = NearestPassable(goal, radius, 6);
            if (goalCell < 0)
            {
                goalCell = NearestPassable(goal, radius, Math.Max(W, H));
                exactGoal = false;
            }
        }
        if (s < 0 || goalCell < 0) return PathResult.None;

        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        var id = _search;
        _heapCount = 0;
        var gx = goalCell % W;
        var gz = goalCell / W;
        _g[s] = 0;
        _parent[s] = -1;
        _seen[s] = id;
        Push(s, Heuristic(s % W, s / W, gx, gz));
        var bestNode = s;
        var bestH = Heuristic(s % W, s / W, gx, gz);
        var expanded = 0;
        var reached = false;
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur] == id) continue;
            _closed[cur] = id;
            if (cur == goalCell) { reached = true; bestNode = cur; break; }
            if (++expanded > maxExpansions) break;
            var x = cur % W;
            var z = cur / W;
            var hCur = Heuristic(x, z, gx, gz);
            if (hCur < bestH) { bestH = hCur; bestNode = cur; }
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                var nx = x + dx;
                var nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= W || nz >= H) continue;
                var ni = nz * W + nx;
                if (_closed[ni] == id || !Passable(ni, radius)) continue;
                if (dx != 0 && dz != 0 && (!Passable(z * W + nx, radius) || !Passable(nz * W + x, radius))) continue;
                var g = _g[cur] + (dx != 0 && dz != 0 ? Sqrt2 : 1f) * CellSize;
                if (_seen[ni] == id && g >= _g[ni]) continue;
                _seen[ni] = id;
                _g[ni] = g;
                _parent[ni] = cur;
                Push(ni, g + Heuristic(nx, nz, gx, gz));
            }
        }
        budget -= expanded;

        _cells.Clear();
        for (var c = bestNode; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        var end = reached && exactGoal ? goal : CellCenter(bestNode);
        // Pull the cell path straight: from each corner, the farthest cell still in view (looking at most
        // LookAhead cells on) becomes the next one, found by doubling the stride and then halving it, so long
        // open stretches cost few sight tests. Extra corners on a straight stretch change nothing.
        var count = _cells.Count;
        var anchorIndex = 0;
        var anchor = start;
        while (anchorIndex < count - 1)
        {
            var last = Math.Min(count - 1, anchorIndex + LookAhead);
            if (last == count - 1 && Visible(anchor, end, radius, ref budget)) break;
            var good = anchorIndex + 1;
            var stride = 1;
            var bad = last + 1;
            while (good + stride <= last)
            {
                if (!Visible(anchor, PathPoint(good + stride, end), radius, ref budget)) { bad = good + stride; break; }
                good += stride;
                stride *= 2;
            }
            if (bad > last && good < last)
            {
                if (Visible(anchor, PathPoint(last, end), radius, ref budget)) good = last;
                else bad = last;
            }
            while (bad - good > 1 && bad <= last)
            {
                var mid = (good + bad) / 2;
                if (Visible(anchor, PathPoint(mid, end), radius, ref budget)) good = mid;
                else bad = mid;
            }
            anchor = PathPoint(good, end);
            anchorIndex = good;
            if (anchorIndex < count - 1) corners.Add(anchor);
        }
        corners.Add(end);
        return reached && exactGoal ? PathResult.Complete : PathResult.Partial;
    }

    private Vector2 PathPoint(int k, Vector2 end) => k == _cells.Count - 1 ? end : CellCenter(_cells[k]);

    private float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * CellSize * HeuristicWeight;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapNode[0];
        var lastNode = _heapNode[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var l = i * 2 + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var c = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[c] >= lastKey) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heapNode[i] = lastNode;
        _heapKey[i] = lastKey;
        return top;
    }

    // ---- exact footprint tests ----

    public bool OnGround(Vector2 p)
    {
        foreach (var g in Grounds)
            if (g.MayReach(p, 0) && g.Distance(p) <= 0) return true;
        return false;
    }

    /// <summary>On the ground and at least <paramref name="clearance"/> from every obstacle.</summary>
    public bool IsWalkable(Vector2 p, float clearance)
    {
        if (!OnGround(p)) return false;
        foreach (var o in Obstacles)
            if (o.MayReach(p, clearance) && o.Distance(p) < clearance - 1e-5f) return false;
        return true;
    }
}
