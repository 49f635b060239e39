/*
 * Answers ray, sphere-sweep and sphere-overlap queries by testing exactly only the colliders filed
 * in grid cells near the query, plus the oversized ones. Add, Remove and MarkDirty record changes;
 * Sync re-files what moved and rebuilds the dense index, and each query runs it before reading
 * cells. File stores a collider's cell rectangle on the collider itself, and Unfile relies on that
 * rectangle to find it again. A collider may sit in many cells, so each query takes a fresh stamp
 * and marks what it has looked at. Queries therefore write to shared state too.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// The colliders of one loop and a uniform grid over the ground plane (x, z) that finds them. Each collider
/// sits in every cell its bounds cover; a collider covering very many cells (a ground slab) sits in a short
/// list that every query checks. Moved colliders are re-filed lazily, at the next query.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Edge of a grid cell in world units.</summary>
    public const float CellSize = 4f;
    private const float InvCell = 1f / CellSize;
    /// <summary>
    /// Largest footprint kept in the grid: 256 cells is 16 by 16, or 64 by 64 world units. From 257
    /// cells on, a collider goes to the oversized list.
    /// </summary>
    private const int MaxCellsPerCollider = 256;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _dirty = new();
    /// <summary>
    /// Maps Key(x, z) to an index in _cells. Cells stay in place even when they become empty, so an
    /// index remains valid once handed out.
    /// </summary>
    private readonly Dictionary<long, int> _cellIndex = new();
    private Cell[] _cells = new Cell[64];
    private int _cellCount;
    private int _stamp;
    /// <summary>
    /// Occupied rectangle in cell coordinates. It starts inverted, so _minX &gt; _maxX means that
    /// nothing was ever filed in a cell. It only grows, and oversized colliders do not count
    /// towards it.
    /// </summary>
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;
    // A dense index over the occupied rectangle (cell index + 1, 0 = no cell), rebuilt when the rectangle grows;
    // queries read it instead of the dictionary while it stays a sensible size.
    private const long MaxDenseCells = 1 << 20;
    /// <summary>
    /// Laid out row by row in z: the entry for a cell is at dz * _denseW + dx. Read it only while
    /// _denseValid is true.
    /// </summary>
    private int[] _dense = Array.Empty<int>();
    private int _denseX0, _denseZ0, _denseW, _denseH;
    private bool _denseValid;

    // Room of a cell's collider array: that of the fullest cell so far.
    private int _cellRoom = 4;

    /// <summary>
    /// A mutable struct held in an array: work on it through a ref, because a change to Count on a
    /// copy would be lost.
    /// </summary>
    private struct Cell
    {
        public Collider[] Items;
        public int Count;
    }

    public static PhysicsWorld Current => GameLoop.Current.GetService(static _ => new PhysicsWorld());

    /// <summary>Raised when a collider joins, leaves or moves (after it was re-filed). The navigation world listens.</summary>
    public event Action<Collider, ColliderChange>? ColliderChanged;

    /// <summary>The colliders in the world, in the order they joined (a snapshot must not be kept across frames).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- membership ----

    internal void Add(Collider c)
    {
        // A collider belongs to one world at a time; adding one that already has a world does
        // nothing.
        if (c.World is not null) return;
        c.World = this;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        // File reads the bounds, so the shape has to be current before it runs.
        c.EnsureShape();
        File(c);
        ColliderChanged?.Invoke(c, ColliderChange.Joined);
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        Unfile(c);
        var last = _colliders.Count - 1;
        // The last collider fills the gap, which avoids shifting the list: removing B from A, B,
        // C, D leaves A, D, C. When c is itself the last, these writes only touch c, and its slot
        // is reset below.
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        if (c.InDirtyList)
        {
            _dirty.Remove(c);
            c.InDirtyList = false;
        }
        c.World = null;
        c.Slot = -1;
        // Raised last, when the collider is out of the grid and the lists and no longer has a
        // world.
        ColliderChanged?.Invoke(c, ColliderChange.Left);
    }

    internal void MarkDirty(Collider c)
    {
        // The flag keeps a collider from being queued twice, however often it moves between two
        // queries.
        if (c.InDirtyList) return;
        c.InDirtyList = true;
        _dirty.Add(c);
    }

    /// <summary>Brings moved colliders up to date in the grid. Every query calls it first.</summary>
    public void Sync()
    {
        if (_dirty.Count == 0)
        {
            // Adding a collider can invalidate the dense index without marking anything dirty, so
            // the index is checked here too.
            RefreshDense();
            return;
        }
        // Index loop: a listener may move other colliders while we work.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            // Cleared before the work, so that a collider marked again by a listener is appended
            // and handled later in this same loop.
            c.InDirtyList = false;
            if (!ReferenceEquals(c.World, this)) continue;
            c.EnsureShape();
            ComputeCells(c.Bounds, out var x0, out var z0, out var x1, out var z1);
            // A move within the same cells needs no re-filing: bounds going from x 1..3 to x
            // 0.5..2.5 stay in cell 0. Listeners still hear of the move.
            if (x0 != c.CellX0 || z0 != c.CellZ0 || x1 != c.CellX1 || z1 != c.CellZ1)
            {
                Unfile(c);
                File(c);
            }
            ColliderChanged?.Invoke(c, ColliderChange.Moved);
        }
        _dirty.Clear();
        RefreshDense();
    }

    private static void ComputeCells(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min;
        var max = b.Max;
        x0 = CellOf(min.X);
        z0 = CellOf(min.Z);
        x1 = CellOf(max.X);
        z1 = CellOf(max.Z);
    }

    /// <summary>
    /// Floor, not a plain cast, keeps cells equally wide below zero: -0.5 falls in cell -1, while a
    /// cast would give 0. The clamp keeps huge and infinite coordinates within a range that int can
    /// hold.
    /// </summary>
    private static int CellOf(float v)
    {
        var f = MathF.Floor(v * InvCell);
        return f < -1_000_000f ? -1_000_000 : f > 1_000_000f ? 1_000_000 : (int)f;
    }

    /// <summary>
    /// Puts x in the high 32 bits and z in the low 32. The uint cast stops a negative z from
    /// spreading its sign bits over x; RefreshDense takes the key apart the same way.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// Expects a collider that is not filed now; calling it twice without Unfile would enter it
    /// twice in its cells.
    /// </summary>
    private void File(Collider c)
    {
        ComputeCells(c.Bounds, out c.CellX0, out c.CellZ0, out c.CellX1, out c.CellZ1);
        // Computed as long, because clamped coordinates allow about 2,000,001 cells per axis and
        // the product would overflow an int.
        var n = (long)(c.CellX1 - c.CellX0 + 1) * (c.CellZ1 - c.CellZ0 + 1);
        if (n > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        c.Oversized = false;
        for (var x = c.CellX0; x <= c.CellX1; x++)
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            // Fetched anew for each cell, since adding a cell may replace the _cells array and
            // leave an older ref pointing into the old one.
            ref var cell = ref GetOrAddCell(x, z);
            if (cell.Count == cell.Items.Length) Grow(ref cell);
            cell.Items[cell.Count++] = c;
        }
        // Compared before the limits below are updated. The dense index only covers the old
        // rectangle, so growth makes it useless until RefreshDense runs.
        if (c.CellX0 < _minX || c.CellZ0 < _minZ || c.CellX1 > _maxX || c.CellZ1 > _maxZ) _denseValid = false;
        if (c.CellX0 < _minX) _minX = c.CellX0;
        if (c.CellZ0 < _minZ) _minZ = c.CellZ0;
        if (c.CellX1 > _maxX) _maxX = c.CellX1;
        if (c.CellZ1 > _maxZ) _maxZ = c.CellZ1;
    }

    /// <summary>
    /// A full cell gets the room of the fullest cell so far, and a new record gives that room to every cell at
    /// once: a crowd walking into cells that never held it would otherwise grow one cell after another, frame
    /// after frame.
    /// </summary>
    private void Grow(ref Cell cell)
    {
        if (cell.Items.Length < _cellRoom)
        {
            Array.Resize(ref cell.Items, _cellRoom);
            return;
        }
        // Doubles the room, from 4 to 8 the first time. The loop also enlarges the cell passed in,
        // because that ref points into _cells.
        _cellRoom = cell.Items.Length * 2;
        for (var i = 0; i < _cellCount; i++)
            if (_cells[i].Items.Length < _cellRoom) Array.Resize(ref _cells[i].Items, _cellRoom);
    }

    /// <summary>
    /// Uses the rectangle stored by File, not the current bounds, which may already describe the
    /// new position.
    /// </summary>
    private void Unfile(Collider c)
    {
        if (c.Oversized)
        {
            _oversized.Remove(c);
            c.Oversized = false;
            return;
        }
        for (var x = c.CellX0; x <= c.CellX1; x++)
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            if (!_cellIndex.TryGetValue(Key(x, z), out var idx)) continue;
            ref var cell = ref _cells[idx];
            for (var i = 0; i < cell.Count; i++)
            {
                if (!ReferenceEquals(cell.Items[i], c)) continue;
                // Keep the order of the others: queries report in filing order.
                Array.Copy(cell.Items, i + 1, cell.Items, i, cell.Count - i - 1);
                // Clears the freed last place so the array does not keep the collider alive:
                // taking B out of A, B, C leaves A, C, null.
                cell.Items[--cell.Count] = null!;
                break;
            }
        }
    }

    /// <summary>
    /// The returned ref is good only until the next cell is added.
    /// </summary>
    private ref Cell GetOrAddCell(int x, int z)
    {
        var key = Key(x, z);
        if (!_cellIndex.TryGetValue(key, out var idx))
        {
            if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            idx = _cellCount++;
            _cells[idx] = new Cell { Items = new Collider[_cellRoom] };
            _cellIndex[key] = idx;
            var dx = x - _denseX0;
            var dz = z - _denseZ0;
            // A new cell inside the indexed rectangle can be entered directly. Outside it, the
            // index must be dropped, or TryGetCell would report the cell as missing.
            if (_denseValid && dx >= 0 && dz >= 0 && dx < _denseW && dz < _denseH) _dense[dz * _denseW + dx] = idx + 1;
            else _denseValid = false;
        }
        return ref _cells[idx];
    }

    private bool TryGetCell(int x, int z, out int idx)
    {
        if (_denseValid)
        {
            var dx = x - _denseX0;
            var dz = z - _denseZ0;
            // As uint, a negative offset becomes a huge number, so one comparison rejects both
            // sides. An empty entry holds 0 and yields -1, meaning no cell.
            idx = (uint)dx < (uint)_denseW && (uint)dz < (uint)_denseH ? _dense[dz * _denseW + dx] - 1 : -1;
            return idx >= 0;
        }
        return _cellIndex.TryGetValue(Key(x, z), out idx);
    }

    private void RefreshDense()
    {
        if (_denseValid || _minX > _maxX) return;
        var w = (long)_maxX - _minX + 1;
        var h = (long)_maxZ - _minZ + 1;
        // Beyond 1,048,576 cells, such as 1024 by 1024, the index stays invalid and lookups go
        // through the dictionary.
        if (w * h > MaxDenseCells) return;
        _denseX0 = _minX;
        _denseZ0 = _minZ;
        _denseW = (int)w;
        _denseH = (int)h;
        // The array is reused when it is long enough. Its used part must be cleared, because a new
        // width changes which cell each entry stands for.
        if (_dense.Length < w * h) _dense = new int[w * h];
        else Array.Clear(_dense, 0, (int)(w * h));
        foreach (var (key, idx) in _cellIndex)
        {
            var x = (int)(key >> 32);
            var z = (int)(uint)key;
            _dense[(z - _denseZ0) * _denseW + (x - _denseX0)] = idx + 1;
        }
        _denseValid = true;
    }

    /// <summary>
    /// A new number per query spares clearing a visited mark on every collider. Before the counter
    /// can overflow, it restarts at 1 and the marks go back to 0, which no query uses.
    /// </summary>
    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _colliders) c.Stamp = 0;
        }
        return _stamp;
    }

    /// <summary>
    /// Has a side effect: the first call per query marks the collider, even if the mask rejects it,
    /// and later calls return false. Layer 3 passes when the mask has bit 3 (value 8) set.
    /// </summary>
    private static bool Accepts(Collider c, int mask, int stamp)
    {
        if (c.Stamp == stamp) return false;
        c.Stamp = stamp;
        return (mask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    // ---- queries ----

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as !(radius >= 0) so that NaN is refused along with negative values; a radius of
        // 0 is allowed.
        if (results.Length == 0 || !IsFinite(center) || !(radius >= 0)) return 0;
        Sync();
        var stamp = NextStamp();
        var count = 0;
        var x0 = CellOf(center.X - radius);
        var z0 = CellOf(center.Z - radius);
        var x1 = CellOf(center.X + radius);
        var z1 = CellOf(center.Z + radius);
        // Limits the loops to the occupied rectangle. With no cell filed, the inverted limits make
        // both loops empty.
        x0 = Math.Max(x0, _minX); z0 = Math.Max(z0, _minZ);
        x1 = Math.Min(x1, _maxX); z1 = Math.Min(z1, _maxZ);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (!TryGetCell(x, z, out var idx)) continue;
            ref var cell = ref _cells[idx];
            for (var i = 0; i < cell.Count; i++)
            {
                var c = cell.Items[i];
                if (!Accepts(c, layerMask, stamp) || !c.OverlapsSphere(center, radius)) continue;
                results[count++] = c;
                // Results come in cell order, not by distance, and oversized colliders come last,
                // so a small buffer drops those first.
                if (count == results.Length) return count;
            }
        }
        foreach (var c in _oversized)
        {
            if (!Accepts(c, layerMask, stamp) || !c.OverlapsSphere(center, radius)) continue;
            results[count++] = c;
            if (count == results.Length) return count;
        }
        return count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        Cast(origin, direction, MathF.Max(radius, 0f), out hit, maxDistance, layerMask);

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var len = direction.Length();
        // The negated comparisons also turn away NaN. A zero direction gives no hit, while an
        // infinite maxDistance is fine.
        if (!(len > 1e-12f) || !IsFinite(origin) || float.IsNaN(radius) || !(maxDistance >= 0)) return false;
        var d = direction / len;
        Sync();
        var stamp = NextStamp();
        // Shrinks with each nearer hit and serves as the distance limit for later tests, so
        // testing the oversized colliders first can shorten the walk.
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        foreach (var c in _oversized)
            if (Accepts(c, layerMask, stamp)) Test(c, origin, d, radius, ref best, ref bestCollider, ref bestNormal);

        if (_minX <= _maxX)
        {
            // Walk the cells under the ray in order; a sweep of radius r also looks k cells to each side.
            var k = radius > 0 ? (int)(radius * InvCell) + 1 : 0;
            // Gives an endless ray a finite end at the grid's far border, unless it is vertical.
            // It is negative when the ray has already passed the grid.
            var reach = MathF.Min(maxDistance, ClipToGrid(origin, d, k));
            var cx = CellOf(origin.X);
            var cz = CellOf(origin.Z);
            var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // A short sweep covers few cells: visit each once instead of walking blocks that overlap.
            var span = MathF.Min(reach, 1e6f);
            // The cap on span matters for vertical rays: their reach can be infinite, and infinity
            // times 0 would make end NaN.
            var end = origin + d * MathF.Max(span, 0f);
            var rx0 = CellOf(MathF.Min(origin.X, end.X) - radius);
            var rz0 = CellOf(MathF.Min(origin.Z, end.Z) - radius);
            var rx1 = CellOf(MathF.Max(origin.X, end.X) + radius);
            var rz1 = CellOf(MathF.Max(origin.Z, end.Z) + radius);
            // The rectangle already includes the radius, so each cell is visited with k = 0. Order
            // does not matter, because Test keeps the nearest hit.
            if ((long)(rx1 - rx0 + 1) * (rz1 - rz0 + 1) <= 16)
            {
                for (var x = Math.Max(rx0, _minX); x <= Math.Min(rx1, _maxX); x++)
                for (var z = Math.Max(rz0, _minZ); z <= Math.Min(rz1, _maxZ); z++)
                    VisitBlock(x, z, 0, origin, d, radius, layerMask, stamp, ref best, ref bestCollider, ref bestNormal);
            }
            else if (flat < 1e-9f)
            {
                // A vertical sweep never leaves its column, so the one block around it is enough.
                VisitBlock(cx, cz, k, origin, d, radius, layerMask, stamp, ref best, ref bestCollider, ref bestNormal);
            }
            else
            {
                var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
                var stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
                var tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
                var tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
                // tMax is the distance to the next cell border on an axis, tDelta the distance
                // between borders. From x = 1 with d.X = 0.8, tMaxX is 3 / 0.8 = 3.75 and tDeltaX
                // is 5, so borders come at 3.75, 8.75 and so on.
                var tMaxX = stepX > 0 ? ((cx + 1) * CellSize - origin.X) / d.X : stepX < 0 ? (cx * CellSize - origin.X) / d.X : float.PositiveInfinity;
                var tMaxZ = stepZ > 0 ? ((cz + 1) * CellSize - origin.Z) / d.Z : stepZ < 0 ? (cz * CellSize - origin.Z) / d.Z : float.PositiveInfinity;
                var tEnter = 0f;
                var guard = 0;
                // Once a cell is entered beyond best, neither it nor later ones can hold a nearer
                // hit: whatever is touched at distance t lies in the block visited at t.
                while (tEnter <= best && tEnter <= reach && guard++ < 1_000_000)
                {
                    VisitBlock(cx, cz, k, origin, d, radius, layerMask, stamp, ref best, ref bestCollider, ref bestNormal);
                    if (tMaxX < tMaxZ)
                    {
                        tEnter = tMaxX;
                        tMaxX += tDeltaX;
                        cx += stepX;
                    }
                    else
                    {
                        tEnter = tMaxZ;
                        tMaxZ += tDeltaZ;
                        cz += stepZ;
                    }
                }
            }
        }

        if (bestCollider is null) return false;
        var center = origin + d * best;
        if (radius > 0)
        {
            // The sweep tests yield only a distance, so point and normal are worked out here,
            // once, for the winner.
            bestCollider.Contact(center, out var p, out var n);
            hit = new RaycastHit { Point = p, Normal = n, Distance = best, Collider = bestCollider };
        }
        else hit = new RaycastHit { Point = center, Normal = bestNormal, Distance = best, Collider = bestCollider };
        return true;
    }

    /// <summary>Distance along the ray after which it has left the occupied grid (plus k cells) for good.</summary>
    private float ClipToGrid(Vector3 o, Vector3 d, int k)
    {
        // Needs a non-empty grid, which Cast checks first. With cells 0 to 9 and k = 0, maxX is
        // 40, so a ray from x = 10 along +x leaves after 30.
        var minX = (_minX - k) * CellSize;
        var maxX = (_maxX + 1 + k) * CellSize;
        var minZ = (_minZ - k) * CellSize;
        var maxZ = (_maxZ + 1 + k) * CellSize;
        var tx = d.X > 0 ? (maxX - o.X) / d.X : d.X < 0 ? (minX - o.X) / d.X : float.PositiveInfinity;
        var tz = d.Z > 0 ? (maxZ - o.Z) / d.Z : d.Z < 0 ? (minZ - o.Z) / d.Z : float.PositiveInfinity;
        return MathF.Min(tx, tz);
    }

    /// <summary>
    /// Covers (2k + 1) squared cells. Blocks of neighbouring steps overlap, and the stamp keeps
    /// their shared colliders from being tested again.
    /// </summary>
    private void VisitBlock(int cx, int cz, int k, Vector3 o, Vector3 d, float radius, int mask, int stamp,
        ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        for (var x = cx - k; x <= cx + k; x++)
        {
            if (x < _minX || x > _maxX) continue;
            for (var z = cz - k; z <= cz + k; z++)
            {
                if (z < _minZ || z > _maxZ) continue;
                if (!TryGetCell(x, z, out var idx)) continue;
                ref var cell = ref _cells[idx];
                for (var i = 0; i < cell.Count; i++)
                {
                    var c = cell.Items[i];
                    if (Accepts(c, mask, stamp)) Test(c, o, d, radius, ref best, ref bestCollider, ref bestNormal);
                }
            }
        }
    }

    /// <summary>
    /// The null check lets a hit at exactly maxDistance count, although it is not below best. On a
    /// tie, the collider found first stays.
    /// </summary>
    private static void Test(Collider c, Vector3 o, Vector3 d, float radius, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (radius > 0)
        {
            if (c.SphereCastShape(o, d, radius, best, out var t) && (t < best || bestCollider is null))
            {
                best = t;
                bestCollider = c;
            }
        }
        else if (c.RaycastShape(o, d, best, out var t, out var n) && (t < best || bestCollider is null))
        {
            best = t;
            bestCollider = c;
            bestNormal = n;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
