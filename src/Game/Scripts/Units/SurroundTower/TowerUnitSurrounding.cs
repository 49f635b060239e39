namespace Units.SurroundTower;

/// <summary>
/// Hands out standing points around a tower to the zombies that attack it, one point per zombie, so they spread
/// along the footprint instead of piling up. Rows are made on demand per reach; each row opens its points in
/// interleaved batches. A zombie keeps its point until it dies or the tower clears the surround.
/// </summary>
public sealed class TowerUnitSurrounding : Behaviour, ITowerSurrounding
{
    private const int NewRowAttempts = 3;

    [SerializeField] private TowerSurroundSettings settings = new();

    /// <summary>Initial capture radius around the surround centre.</summary>
    [SerializeField] private float radius;

    [SerializeField] private Vector3 centerOffset;

    private readonly List<TowerSurroundRow> _rows = new();
    // Every held point by its holder, and the held points filed in ground cells for the overlap test: a request
    // costs the rows it looks at, not the crowd already standing.
    private readonly Dictionary<Unit, TowerSurroundRowPoint> _held = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, List<TowerSurroundRowPoint>> _cells = new();
    private readonly Action<Unit> _onDead;
    private TowerSurroundAreaLogic? _surroundAreaLogic;
    private float _actualRadius;
    private int _maxPointsPerRow = 1;
    private int _fillCount = 1;
    // The largest holder and requester sizes met: they bound how far a held point reaches.
    private float _maxHolderSize;
    private float _maxRequestSize;

    private const float CellSize = 1f;

    public TowerUnitSurrounding()
    {
        _onDead = UnitOnDead;
    }

    public TowerSurroundSettings Settings { get => settings; set => settings = value; }
    public float Radius { get => radius; set => radius = value; }
    public Vector3 CenterOffset { get => centerOffset; set => centerOffset = value; }

    public Vector3 SurroundCenter { get; private set; }

    Vector3 ITowerSurrounding.Center => SurroundCenter;

    void ITowerSurrounding.Init(TowerUnit tower) => Initialize();

    /// <summary>The capture radius: the initial one, grown to the farthest opened point.</summary>
    public float ActualRadius => _actualRadius;

    public IReadOnlyList<TowerSurroundRow> Rows => _rows;

    public void Initialize()
    {
        var collider = settings.collider;
        if (!collider.Exists()) throw new ArgumentNullException(nameof(settings), "Collider not set");
        Forget();
        if (settings.BoxCollider is null)
            throw new NotImplementedException($"Tower surround of '{Name}' supports box footprints only, not {collider.GetType().Name}.");
        _maxPointsPerRow = settings.maxPointsPerRow;
        _fillCount = settings.fillCount;
        if (_maxPointsPerRow < 1 || _fillCount < 1)
        {
            Log.Error($"Tower surround of '{Name}': {settings.maxPointsPerRow} points per row in {settings.fillCount} batches; using at least 1 of each.");
            _maxPointsPerRow = Math.Max(1, _maxPointsPerRow);
            _fillCount = Math.Max(1, _fillCount);
        }
        _surroundAreaLogic = new TowerSurroundAreaBoxLogic(settings);
        SurroundCenter = collider.Transform.Position + centerOffset;
        _actualRadius = radius;
    }

    /// <summary>
    /// Where <paramref name="unit"/> should stand to attack with reach <paramref name="attackDistance"/>: the centre
    /// while it is still far away, else its own point (given on the first near request).
    /// </summary>
    public Vector3 GetPositionAroundTower(Unit unit, float attackDistance)
    {
        if (Vector3.Distance(unit.Position, SurroundCenter) > _actualRadius + unit.Size) return SurroundCenter;
        if (_held.TryGetValue(unit, out var held)) return PointPosition(held);
        var size = unit.Size;
        if (size > _maxRequestSize)
        {
            // A wider unit than any before: what rows could not seat for smaller ones says nothing about it.
            _maxRequestSize = size;
            foreach (var row in _rows) row.BlockedFrom = float.PositiveInfinity;
        }
        var point = CalculatePoint(unit.Position, size, attackDistance, false, true);
        Take(point, unit);
        return PointPosition(point);
    }

    /// <summary>Frees every point and forgets every row.</summary>
    public void Clear() => Forget();

    private void Forget()
    {
        foreach (var row in _rows)
            for (var k = 0; k < row.Holders.Length; k++)
            {
                if (row.Holders[k] is not { } holder) continue;
                holder.OnDead -= _onDead;
                holder.Destroyed -= _onDead;
            }
        _rows.Clear();
        _held.Clear();
        foreach (var cell in _cells.Values) cell.Clear();
        _maxHolderSize = 0f;
        _maxRequestSize = 0f;
    }

    private Vector3 PointPosition(TowerSurroundRowPoint key) => _rows[key.RowIndex].Positions[key.PointIndex];

    private static bool IsLiving(Unit? holder) => holder is not null && holder.Exists();

    private void Take(TowerSurroundRowPoint point, Unit unit)
    {
        var row = _rows[point.RowIndex];
        // A point whose holder was destroyed without dying counts as free and is handed on.
        if (row.Holders[point.PointIndex] is { } former) UnitOnDead(former);
        row.Holders[point.PointIndex] = unit;
        row.Held++;
        _held[unit] = point;
        var position = row.Positions[point.PointIndex];
        CellAt(position.X, position.Z, create: true)!.Add(point);
        _maxHolderSize = MathF.Max(_maxHolderSize, unit.Size);
        unit.OnDead += _onDead;
        unit.Destroyed += _onDead;
    }

    // A holder's point goes back to the free ones; rows near it may seat someone again.
    private void Free(Unit unit)
    {
        if (!_held.Remove(unit, out var point)) return;
        var row = _rows[point.RowIndex];
        row.Holders[point.PointIndex] = null;
        row.Held--;
        unit.Destroyed -= _onDead;
        var position = row.Positions[point.PointIndex];
        var cell = CellAt(position.X, position.Z, create: false)!;
        var i = cell.IndexOf(point);
        cell[i] = cell[^1];
        cell.RemoveAt(cell.Count - 1);
        var flat = FlatDistance(position);
        var reach = _maxHolderSize + _maxRequestSize;
        foreach (var r in _rows)
            if (flat >= r.MinFlat - reach && flat <= r.MaxFlat + reach) r.BlockedFrom = float.PositiveInfinity;
    }

    private float FlatDistance(Vector3 p)
    {
        var dx = p.X - SurroundCenter.X;
        var dz = p.Z - SurroundCenter.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private List<TowerSurroundRowPoint>? CellAt(float x, float z, bool create)
    {
        var key = CellKey((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));
        if (_cells.TryGetValue(key, out var cell) || !create) return cell;
        cell = new List<TowerSurroundRowPoint>(4);
        _cells[key] = cell;
        return cell;
    }

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private bool IsTaken(TowerSurroundRow row, int index) => IsLiving(row.Holders[index]);

    private TowerSurroundRowPoint CalculatePoint(Vector3 unitPosition, float unitSize, float attackDistance, bool ignoreCollision, bool allowFallback)
    {
        for (var r = 0; r < _rows.Count; r++)
        {
            var row = _rows[r];
            if (row.Distance > attackDistance || IsRowFull(row)) continue;
            var i = FindFreeIndex(row, unitPosition, unitSize, ignoreCollision);
            if (i != -1) return new TowerSurroundRowPoint(r, i);
            if (row.OpenCount < _maxPointsPerRow)
            {
                OpenNextBatch(row);
                i = FindFreeIndex(row, unitPosition, unitSize, ignoreCollision);
                if (i != -1) return new TowerSurroundRowPoint(r, i);
            }
        }
        for (var attempt = 0; attempt < NewRowAttempts; attempt++)
        {
            var row = CreateNewRow(attackDistance);
            var r = _rows.Count - 1;
            var i = FindFreeIndex(row, unitPosition, unitSize, false);
            if (i != -1) return new TowerSurroundRowPoint(r, i);
        }
        if (allowFallback) return CalculatePoint(unitPosition, unitSize, attackDistance, true, false);
        // Not reached with at least one point per row: the rows just made have unheld points.
        var last = _rows.Count - 1;
        return new TowerSurroundRowPoint(last, Array.IndexOf(_rows[last].Open, true));
    }

    private bool IsRowFull(TowerSurroundRow row)
    {
        if (row.Held < _maxPointsPerRow) return false;
        var taken = 0;
        foreach (var holder in row.Holders)
            if (IsLiving(holder)) taken++;
        return taken >= _maxPointsPerRow;
    }

    private int FindFreeIndex(TowerSurroundRow row, Vector3 unitPosition, float unitSize, bool ignoreCollision)
    {
        // Known to seat nobody this wide: nothing was freed near it and no batch opened since.
        if (!ignoreCollision && unitSize >= row.BlockedFrom) return -1;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var index = 0; index < row.Open.Length; index++)
        {
            if (!row.Open[index] || IsTaken(row, index)) continue;
            var position = row.Positions[index];
            if (!ignoreCollision && Collides(position, unitSize)) continue;
            var dx = position.X - unitPosition.X;
            var dz = position.Z - unitPosition.Z;
            var d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
            }
        }
        // Taking points only blocks more, and a wider unit is blocked wherever a narrower one is.
        if (best == -1 && !ignoreCollision) row.BlockedFrom = MathF.Min(row.BlockedFrom, unitSize);
        return best;
    }

    private bool Collides(Vector3 point, float size)
    {
        var reach = _maxHolderSize + size;
        var x0 = (int)MathF.Floor((point.X - reach) / CellSize);
        var x1 = (int)MathF.Floor((point.X + reach) / CellSize);
        var z0 = (int)MathF.Floor((point.Z - reach) / CellSize);
        var z1 = (int)MathF.Floor((point.Z + reach) / CellSize);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(CellKey(x, z), out var cell)) continue;
            foreach (var key in cell)
            {
                var row = _rows[key.RowIndex];
                var holder = row.Holders[key.PointIndex];
                if (!IsLiving(holder)) continue;
                var r = holder!.Size + size;
                if (Vector3.DistanceSquared(row.Positions[key.PointIndex], point) < r * r) return true;
            }
        }
        return false;
    }

    private void OpenNextBatch(TowerSurroundRow row)
    {
        var logic = _surroundAreaLogic ?? throw new InvalidOperationException($"Tower surround of '{Name}' is not initialised.");
        var chess = row.RowIndex % 2 == 1 ? settings.chessOffset : -settings.chessOffset;
        var distance = settings.distanceOffset + row.Distance + settings.offsetBetweenRows * row.RowIndex;
        for (var k = 0; k < _maxPointsPerRow; k++)
        {
            if (k % _fillCount != row.FillStep) continue;
            var position = logic.CalculatePoint(k, _maxPointsPerRow, distance, chess);
            if (!row.Open[k]) row.OpenCount++;
            row.Positions[k] = position;
            row.Open[k] = true;
            var flat = FlatDistance(position);
            row.MinFlat = MathF.Min(row.MinFlat, flat);
            row.MaxFlat = MathF.Max(row.MaxFlat, flat);
            if (flat > _actualRadius) _actualRadius = flat;
        }
        row.FillStep++;
        row.BlockedFrom = float.PositiveInfinity;
    }

    private TowerSurroundRow CreateNewRow(float attackDistance)
    {
        var ordinal = 0;
        var found = false;
        foreach (var row in _rows)
        {
            if (!EngineMath.Approximately(row.Distance, attackDistance)) continue;
            ordinal = found ? Math.Max(ordinal, row.RowIndex + 1) : row.RowIndex + 1;
            found = true;
        }
        var created = new TowerSurroundRow(attackDistance, ordinal, _maxPointsPerRow);
        _rows.Add(created);
        OpenNextBatch(created);
        return created;
    }

    private void UnitOnDead(Unit unit)
    {
        unit.OnDead -= _onDead;
        Free(unit);
    }

    /// <summary>One row of points around the footprint.</summary>
    public sealed class TowerSurroundRow
    {
        public TowerSurroundRow(float distance, int rowIndex, int capacity)
        {
            Distance = distance;
            RowIndex = rowIndex;
            Positions = new Vector3[capacity];
            Open = new bool[capacity];
            Holders = new Unit?[capacity];
            OpenIndices = new OpenPoints(this);
        }

        /// <summary>Opened points by index (ascending), with their world positions: a view of the row, made with it.</summary>
        public IReadOnlyDictionary<int, Vector3> OpenIndices { get; }

        internal int OpenCount { get; set; }

        public int FillStep { get; set; }

        /// <summary>The reach of the unit whose request made the row.</summary>
        public float Distance { get; }

        /// <summary>The ordinal among rows of the same reach (not the position in the row list).</summary>
        public int RowIndex { get; }

        // By point index: position, opened and holder.
        internal Vector3[] Positions { get; }
        internal bool[] Open { get; }
        internal Unit?[] Holders { get; }

        /// <summary>Points with a holder (living or not).</summary>
        internal int Held { get; set; }

        /// <summary>The ground-plane band of the opened points round the surround centre.</summary>
        internal float MinFlat { get; set; } = float.PositiveInfinity;
        internal float MaxFlat { get; set; } = float.NegativeInfinity;

        /// <summary>The narrowest unit this row was found to have no free, clear point for; infinity when unknown.</summary>
        internal float BlockedFrom { get; set; } = float.PositiveInfinity;
    }

    private sealed class OpenPoints(TowerSurroundRow row) : IReadOnlyDictionary<int, Vector3>
    {
        public int Count => row.OpenCount;

        public Vector3 this[int key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"Point {key} is not open.");

        public IEnumerable<int> Keys
        {
            get
            {
                for (var k = 0; k < row.Open.Length; k++)
                    if (row.Open[k]) yield return k;
            }
        }

        public IEnumerable<Vector3> Values
        {
            get
            {
                for (var k = 0; k < row.Open.Length; k++)
                    if (row.Open[k]) yield return row.Positions[k];
            }
        }

        public bool ContainsKey(int key) => key >= 0 && key < row.Open.Length && row.Open[key];

        public bool TryGetValue(int key, out Vector3 value)
        {
            var open = ContainsKey(key);
            value = open ? row.Positions[key] : default;
            return open;
        }

        public IEnumerator<KeyValuePair<int, Vector3>> GetEnumerator()
        {
            for (var k = 0; k < row.Open.Length; k++)
                if (row.Open[k]) yield return new KeyValuePair<int, Vector3>(k, row.Positions[k]);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>A point key: the row's position in the row list, then the point index.</summary>
    public readonly record struct TowerSurroundRowPoint(int RowIndex, int PointIndex) : IComparable<TowerSurroundRowPoint>
    {
        public int CompareTo(TowerSurroundRowPoint other)
        {
            var c = RowIndex.CompareTo(other.RowIndex);
            return c != 0 ? c : PointIndex.CompareTo(other.PointIndex);
        }
    }
}
