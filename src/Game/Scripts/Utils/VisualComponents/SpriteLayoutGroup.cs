namespace Utils;

/// <summary>
/// Lays its active direct children out in columns of <see cref="rowCount"/> from right to left, each column
/// filled from the top and centred vertically. Inactive children are skipped and keep their place.
/// </summary>
public class SpriteLayoutGroup : Behaviour
{
    public Vector2 cellSize;
    public Vector2 spacing;
    public int rowCount;
    public float paddingTop;
    public float paddingRight;

    private int _columns;
    private int _rows;
    private int _objCount;
    private bool _warnedRowCount;

    public int Columns => _columns;
    public int Rows => _rows;
    public int ObjectCount => _objCount;

    protected override void Start() => Reposition();

    protected override void OnEnable() => Reposition();

    // The group does not clear the change flag: once its transform has changed it lays out every frame,
    // which also picks up children switched on or off later.
    protected override void Update()
    {
        if (Transform.HasChanged) Reposition();
    }

    public void Reposition()
    {
        if (rowCount < 1)
        {
            if (!_warnedRowCount) Log.Warning($"SpriteLayoutGroup on '{SceneObject.Name}' has rowCount {rowCount}; it needs at least 1, children are left in place.");
            _warnedRowCount = true;
            return;
        }
        _objCount = CalculateActiveChildCount();
        _rows = rowCount;
        _columns = (_objCount + rowCount - 1) / rowCount;
        var i = 0;
        foreach (var child in Transform)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var (row, column) = GetItemIndex(i++);
            child.LocalPosition = new Vector3(GetXPos(row, column), GetYPos(row, column), 0f);
        }
    }

    public int CalculateActiveChildCount()
    {
        var count = 0;
        foreach (var child in Transform)
            if (child.SceneObject.ActiveSelf) count++;
        return count;
    }

    public (int row, int column) GetItemIndex(int i) => (i % _rows, i / _rows);

    public float GetXPos(int row, int column) => -(cellSize.X + paddingRight) - column * (cellSize.X + spacing.X);

    public float GetYPos(int row, int column)
    {
        var remainder = _objCount % _rows;
        var n = remainder != 0 && column >= _objCount / _rows ? remainder : _rows;
        return (cellSize.Y * n + spacing.Y * (n - 1)) / 2f - cellSize.Y / 2f - paddingTop - row * (cellSize.Y + spacing.Y);
    }

    /// <summary>How many of <paramref name="totalItems"/> fall in <paramref name="column"/>: full columns, then the remainder.</summary>
    public int GetItemsInColumn(int column, int totalItems)
    {
        if (rowCount < 1) return 0;
        var lastColumn = (totalItems + rowCount - 1) / rowCount - 1;
        if (column < lastColumn) return rowCount;
        var remainder = totalItems % rowCount;
        return remainder == 0 ? _rows : remainder;
    }
}
