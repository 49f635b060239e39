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
    private readonly SortedDictionary<TowerSurroundRowPoint, Unit?> _takenPoints = new();
    private TowerSurroundAreaLogic? _surroundAreaLogic;
    private float _actualRadius;
    private int _maxPointsPerRow = 1;
    private int _fillCount = 1;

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
        _rows.Clear();
        _takenPoints.Clear();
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
        foreach (var (key, holder) in _takenPoints)
            if (ReferenceEquals(holder, unit))
                return PointPosition(key);
        var point = CalculatePoint(unit.Position, unit.Size, attackDistance, false, true);
        _takenPoints[point] = unit;
        unit.OnDead += UnitOnDead;
        return PointPosition(point);
    }

    /// <summary>Frees every point and forgets every row.</summary>
    public void Clear()
    {
        var keys = new List<TowerSurroundRowPoint>(_takenPoints.Count);
        foreach (var (key, holder) in _takenPoints)
        {
            if (holder is null) continue;
            holder.OnDead -= UnitOnDead;
            keys.Add(key);
        }
        foreach (var key in keys) _takenPoints[key] = null;
        _rows.Clear();
        _takenPoints.Clear();
    }

    private Vector3 PointPosition(TowerSurroundRowPoint key) => _rows[key.RowIndex].OpenIndices[key.PointIndex];

    private static bool IsLiving(Unit? holder) => holder is not null && holder.Exists();

    private bool IsTaken(TowerSurroundRowPoint key) => _takenPoints.TryGetValue(key, out var h) && IsLiving(h);

    private TowerSurroundRowPoint CalculatePoint(Vector3 unitPosition, float unitSize, float attackDistance, bool ignoreCollision, bool allowFallback)
    {
        for (var r = 0; r < _rows.Count; r++)
        {
            var row = _rows[r];
            if (row.Distance > attackDistance || IsRowFull(r)) continue;
            var i = FindFreeIndex(row, r, unitPosition, unitSize, ignoreCollision);
            if (i != -1) return new TowerSurroundRowPoint(r, i);
            if (row.OpenIndices.Count < _maxPointsPerRow)
            {
                OpenNextBatch(row);
                i = FindFreeIndex(row, r, unitPosition, unitSize, ignoreCollision);
                if (i != -1) return new TowerSurroundRowPoint(r, i);
            }
        }
        for (var attempt = 0; attempt < NewRowAttempts; attempt++)
        {
            var row = CreateNewRow(attackDistance);
            var r = _rows.Count - 1;
            var i = FindFreeIndex(row, r, unitPosition, unitSize, false);
            if (i != -1) return new TowerSurroundRowPoint(r, i);
        }
        if (allowFallback) return CalculatePoint(unitPosition, unitSize, attackDistance, true, false);
        // Not reached with at least one point per row: the rows just made have unheld points.
        var last = _rows.Count - 1;
        using var e = _rows[last].OpenIndices.Keys.GetEnumerator();
        e.MoveNext();
        return new TowerSurroundRowPoint(last, e.Current);
    }

    private bool IsRowFull(int r)
    {
        var taken = 0;
        foreach (var (key, holder) in _takenPoints)
            if (key.RowIndex == r && IsLiving(holder))
                taken++;
        return taken >= _maxPointsPerRow;
    }

    private int FindFreeIndex(TowerSurroundRow row, int r, Vector3 unitPosition, float unitSize, bool ignoreCollision)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        foreach (var (index, position) in row.OpenIndices)
        {
            if (IsTaken(new TowerSurroundRowPoint(r, index))) continue;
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
        return best;
    }

    private bool Collides(Vector3 point, float size)
    {
        foreach (var (key, holder) in _takenPoints)
        {
            if (!IsLiving(holder)) continue;
            var reach = holder!.Size + size;
            if (Vector3.DistanceSquared(PointPosition(key), point) < reach * reach) return true;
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
            row.OpenIndices[k] = position;
            var dx = position.X - SurroundCenter.X;
            var dz = position.Z - SurroundCenter.Z;
            var flat = MathF.Sqrt(dx * dx + dz * dz);
            if (flat > _actualRadius) _actualRadius = flat;
        }
        row.FillStep++;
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
        var created = new TowerSurroundRow(attackDistance, ordinal);
        _rows.Add(created);
        OpenNextBatch(created);
        return created;
    }

    private void UnitOnDead(Unit unit)
    {
        unit.OnDead -= UnitOnDead;
        foreach (var (key, holder) in _takenPoints)
        {
            if (!ReferenceEquals(holder, unit)) continue;
            _takenPoints[key] = null;
            return;
        }
    }

    /// <summary>One row of points around the footprint.</summary>
    public sealed class TowerSurroundRow
    {
        public TowerSurroundRow(float distance, int rowIndex)
        {
            Distance = distance;
            RowIndex = rowIndex;
        }

        /// <summary>Opened points by index, with their world positions.</summary>
        public SortedDictionary<int, Vector3> OpenIndices { get; } = new();

        public int FillStep { get; set; }

        /// <summary>The reach of the unit whose request made the row.</summary>
        public float Distance { get; }

        /// <summary>The ordinal among rows of the same reach (not the position in the row list).</summary>
        public int RowIndex { get; }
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
