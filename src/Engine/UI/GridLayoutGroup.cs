/*
 * Reports the size a uniform grid needs in Calculate, then positions the children in Apply. Both
 * get their column count from Columns, except that a flexible grid's preferred width is estimated
 * from the child count alone. Children fill row by row under every constraint.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(100, 100);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    /// <summary>
    /// A value set on the field directly bypasses this lower bound, so Columns repeats it to avoid
    /// dividing by zero.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    private int Columns(float width)
    {
        var n = Children.Count;
        // A fixed row count rounds up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns.
        // Flexible adds one spacing because the last column has none after it: width 320, cells
        // 100, spacing 10 and no padding give 330 / 110 = 3. The 0.001 keeps rounding errors from
        // dropping a column that fits exactly.
        return constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    protected override void Calculate()
    {
        var n = Children.Count;
        // Flexible prefers a roughly square grid, independent of the current width: 10 children
        // ask for 4 columns.
        var cols = constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(0);
        var colsUsed = Math.Min(cols, Math.Max(1, n));
        var w = padding.Horizontal + colsUsed * cellSize.X + (colsUsed - 1) * spacing.X;
        // Only a fixed column count demands its full width; otherwise one column is the minimum.
        var minW = constraint == GridConstraint.FixedColumnCount ? w : padding.Horizontal + cellSize.X;
        SetCalculated(RectAxis.Horizontal, new LayoutSize(minW, w, -1));
        // Rows follow from the rectangle's width at this moment, so the reported height depends on
        // the width set before this call.
        var rows = n == 0 ? 0 : (n + Columns(RectTransform.Rect.Width) - 1) / Columns(RectTransform.Rect.Width);
        var h = padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        SetCalculated(RectAxis.Vertical, new LayoutSize(h, h, -1));
    }

    protected override void Apply()
    {
        var size = RectTransform.Rect.Size;
        var cols = Columns(size.X);
        var n = Children.Count;
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, n);
        var usedW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        var usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // Alignment shares out the space left over; when the cells need more than the rectangle
        // offers, that space is negative and the offset can fall before the padding.
        var x0 = padding.left + (size.X - padding.Horizontal - usedW) * AlignmentOnAxis(0);
        var y0 = padding.top + (size.Y - padding.Vertical - usedH) * AlignmentOnAxis(1);
        for (var i = 0; i < n; i++)
        {
            var c = Children[i];
            // With 3 columns, child 5 lands in column 2 of row 1, counting from zero.
            var col = i % cols;
            var row = i / cols;
            Place(c, 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            Place(c, 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
