/*
 * Works out the sizes UI objects ask for and places children in rows, columns or grids, in two
 * passes. CalculateLayout gathers a group's children and stores the group's own sizes; ApplyLayout
 * gathers them again and places them within the rectangle's current size. LayoutUtility.Get links
 * the levels by reading a nested group's stored sizes or an element's offers, so children must be
 * calculated before their parent. ContentSizeFitter calculates nothing and resizes its own
 * rectangle in the apply pass from those same sizes. Negative sizes mean no opinion until Get
 * turns them into zero.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Sizes an element offers to layout groups. Negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Overrides the sizes an object offers to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Takes effect only while the component is enabled, as IgnoresLayout checks both.
    /// </summary>
    [SerializeField] private bool ignoreLayout;
    /// <summary>
    /// The -1 defaults are skipped by LayoutUtility.Take, so a new element changes nothing until a
    /// size is set.
    /// </summary>
    [SerializeField] private float minWidth = -1, minHeight = -1;
    [SerializeField] private float preferredWidth = -1, preferredHeight = -1;
    [SerializeField] private float flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Above the 0 used by layout groups and images, so sizes set here win over theirs by default.
    /// </summary>
    [SerializeField] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }
}

/// <summary>Min, preferred and flexible size of one element on one axis.</summary>
public readonly record struct LayoutSize(float Min, float Preferred, float Flexible);

/// <summary>Something the canvas runs during its layout pass (groups place children, fitters size themselves).</summary>
public interface ILayoutController
{
    /// <summary>Bottom-up: work out the sizes this object asks for (children are done first).</summary>
    void CalculateLayout();
    /// <summary>Top-down: apply sizes and positions.</summary>
    void ApplyLayout();
}

/// <summary>Reads the sizes an object offers: its layout group's, else the strongest layout element's.</summary>
public static class LayoutUtility
{

    /// <summary>
    /// One enabled element with the flag set is enough, whatever the others on the object say.
    /// </summary>
    public static bool IgnoresLayout(SceneObject so)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    /// <summary>
    /// Minimum, preferred and flexible are chosen separately and may come from different
    /// components. A simple image preferring 64 at priority 0, beside an element that sets only
    /// preferred 120 at priority 1, gives minimum 0, preferred 120 and flexible 0.
    /// </summary>
    public static LayoutSize Get(RectTransform rt, RectAxis axis)
    {
        var so = rt.SceneObject;
        var comps = so.Components;
        var min = -1f;
        var pref = -1f;
        var flex = -1f;
        // Starting at the lowest integer lets the first real offer win, even one with a negative
        // priority.
        int minP = int.MinValue, prefP = int.MinValue, flexP = int.MinValue;
        for (var i = 0; i < comps.Count; i++)
        {
            // A disabled behaviour offers nothing; components that are not behaviours pass this
            // test.
            if (comps[i] is Behaviour { Enabled: false }) continue;
            // Groups are not layout elements, so they need their own branch. It reads what their
            // last calculation stored and does not start a new one.
            if (comps[i] is LayoutGroup g)
            {
                var s = g.Calculated(axis);
                Take(s.Min, g.LayoutPriorityValue, ref min, ref minP);
                Take(s.Preferred, g.LayoutPriorityValue, ref pref, ref prefP);
                Take(s.Flexible, g.LayoutPriorityValue, ref flex, ref flexP);
            }
            else if (comps[i] is ILayoutElement e)
            {
                var h = axis == RectAxis.Horizontal;
                Take(h ? e.MinWidth : e.MinHeight, e.LayoutPriority, ref min, ref minP);
                Take(h ? e.PreferredWidth : e.PreferredHeight, e.LayoutPriority, ref pref, ref prefP);
                Take(h ? e.FlexibleWidth : e.FlexibleHeight, e.LayoutPriority, ref flex, ref flexP);
            }
        }
        // Turns a missing opinion into 0, then lifts preferred to at least the minimum: 50 and 20
        // become 50 and 50.
        min = MathF.Max(0, min);
        pref = MathF.Max(min, pref);
        return new LayoutSize(min, pref, MathF.Max(0, flex));
    }

    /// <summary>
    /// Higher priority replaces the current value and a tie keeps the larger one. Zero is a real
    /// offer, so 0 at priority 1 beats 80 at priority 0.
    /// </summary>
    private static void Take(float value, int priority, ref float current, ref int currentPriority)
    {
        if (value < 0) return;
        if (priority > currentPriority) { current = value; currentPriority = priority; }
        else if (priority == currentPriority && value > current) current = value;
    }

}

/// <summary>
/// The order matters: AlignmentOnAxis reads the column as the value modulo 3 and the row as the
/// value divided by 3.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Common part of the layout groups: padding, alignment and the list of laid-out children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    [SerializeField] protected RectOffset padding;
    [SerializeField] protected TextAnchor childAlignment;

    /// <summary>
    /// The group's own sizes including padding, stored by Calculate and read by a parent group or a
    /// fitter through LayoutUtility.Get. They are zero until the first calculation.
    /// </summary>
    private LayoutSize _h, _v;
    /// <summary>
    /// Refilled at the start of both passes, so its contents hold only for the current pass.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    internal int LayoutPriorityValue => 0;

    /// <summary>
    /// The cast throws on an object with another kind of transform; Awake adds a RectTransform
    /// where one is missing.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not Morrowfen.Engine.RectTransform) SceneObject.AddComponent<Morrowfen.Engine.RectTransform>();
    }

    public LayoutSize Calculated(RectAxis axis) => axis == RectAxis.Horizontal ? _h : _v;

    protected void SetCalculated(RectAxis axis, LayoutSize s)
    {
        if (axis == RectAxis.Horizontal) _h = s;
        else _v = s;
    }

    /// <summary>Active children that take part in the layout, in sibling order.</summary>
    protected void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c) continue;
            var so = c.SceneObject;
            // Tests the child's own active flag, not that of its parents.
            if (so.IsDestroyed || !so.ActiveSelf || LayoutUtility.IgnoresLayout(so)) continue;
            Children.Add(c);
        }
    }

    public void CalculateLayout()
    {
        CollectChildren();
        Calculate();
    }

    public void ApplyLayout()
    {
        // Gathered again because children may have been added, hidden or destroyed since the
        // calculate pass.
        CollectChildren();
        Apply();
    }

    protected abstract void Calculate();
    protected abstract void Apply();

    /// <summary>0 start, 0.5 middle, 1 end of the free space on an axis (Y measured from the top).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        // MiddleRight is 5: 5 % 3 = 2 gives 1 across, and 5 / 3 = 1 gives 0.5 down.
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child with its top-left corner <paramref name="pos"/> from the parent's top-left, at <paramref name="size"/>.</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }
}

/// <summary>Stacks children in a row or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SerializeField] protected float spacing;
    /// <summary>
    /// When off, children keep their current size on that axis and are only moved.
    /// </summary>
    [SerializeField] protected bool childControlWidth = true;
    [SerializeField] protected bool childControlHeight = true;
    /// <summary>
    /// Counts only on an axis whose size the group controls.
    /// </summary>
    [SerializeField] protected bool childForceExpandWidth;
    [SerializeField] protected bool childForceExpandHeight;

    public float Spacing { get => spacing; set => spacing = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    protected abstract bool Vertical { get; }

    /// <summary>
    /// Filled while calculating and reused while applying, so it must stay in step with Children.
    /// </summary>
    private readonly List<LayoutSize> _sizes = new();

    /// <summary>Sizes of the children on both axes, read once per pass ([2i] horizontal, [2i+1] vertical).</summary>
    private void MeasureChildren()
    {
        _sizes.Clear();
        for (var i = 0; i < Children.Count; i++)
        {
            _sizes.Add(MeasureChild(Children[i], 0));
            _sizes.Add(MeasureChild(Children[i], 1));
        }
    }

    /// <summary>
    /// The vertical size of child 2 is at 2 * 2 + 1 = 5.
    /// </summary>
    private LayoutSize ChildSize(int index, int axis) => _sizes[index * 2 + axis];

    private LayoutSize MeasureChild(RectTransform c, int axis)
    {
        var controls = axis == 0 ? childControlWidth : childControlHeight;
        // The current size serves as both minimum and preferred, so sharing out a shortfall cannot
        // change it.
        if (!controls)
        {
            var s = c.Rect.Size;
            var v = axis == 0 ? s.X : s.Y;
            var flex0 = LayoutUtility.Get(c, (RectAxis)axis).Flexible;
            return new LayoutSize(v, v, flex0);
        }
        var l = LayoutUtility.Get(c, (RectAxis)axis);
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // Forced expansion gives each child a weight of at least 1; a larger weight, such as 3, is
        // kept.
        return expand ? l with { Flexible = MathF.Max(l.Flexible, 1f) } : l;
    }

    /// <summary>
    /// Adds sizes up along the stacking axis and takes the largest across it. A column of children
    /// preferring 20 and 30, with spacing 5 and vertical padding of 10 in total, prefers a height
    /// of 65.
    /// </summary>
    protected override void Calculate()
    {
        MeasureChildren();
        for (var axis = 0; axis < 2; axis++)
        {
            // True when this axis is the stacking one: axis 1 for a column, axis 0 for a row.
            var along = (axis == 1) == Vertical;
            var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
            float min = 0, pref = 0, flex = 0;
            for (var i = 0; i < Children.Count; i++)
            {
                var s = ChildSize(i, axis);
                if (along)
                {
                    // Only the gaps between children count, so the first adds none.
                    var gap = i > 0 ? spacing : 0;
                    min += s.Min + gap;
                    pref += s.Preferred + gap;
                    flex += s.Flexible;
                }
                else
                {
                    min = MathF.Max(min, s.Min);
                    pref = MathF.Max(pref, s.Preferred);
                    flex = MathF.Max(flex, s.Flexible);
                }
            }
            // Flexible is a weight and not a length, so padding is left out of it.
            SetCalculated((RectAxis)axis, new LayoutSize(min + pad, pref + pad, flex));
        }
    }

    protected override void Apply()
    {
        // Measured again only when the number of children no longer fits the list, which keeps
        // ChildSize within range.
        if (_sizes.Count != Children.Count * 2) MeasureChildren();
        var size = RectTransform.Rect.Size;
        for (var axis = 0; axis < 2; axis++)
        {
            var along = (axis == 1) == Vertical;
            var total = axis == 0 ? size.X : size.Y;
            var padStart = axis == 0 ? padding.left : padding.top;
            var inner = total - (axis == 0 ? padding.Horizontal : padding.Vertical);
            var controls = axis == 0 ? childControlWidth : childControlHeight;
            var align = AlignmentOnAxis(axis);
            if (!along)
            {
                for (var ci = 0; ci < Children.Count; ci++)
                {
                    var c = Children[ci];
                    var s = ChildSize(ci, axis);
                    var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
                    // A controlled child fills the inner space if it is flexible or forced to
                    // expand, else takes its preferred size up to that space, but does not go
                    // below its minimum. With 100 inside, minimum 20 and preferred 150 give 100.
                    var childSize = controls ? MathF.Max(s.Min, s.Flexible > 0 || expand ? inner : MathF.Min(inner, s.Preferred)) : s.Preferred;
                    Place(c, axis, padStart + (inner - childSize) * align, childSize);
                }
                continue;
            }

            var calc = Calculated((RectAxis)axis);
            var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
            // The stored sums include padding, which inner has already lost, so it is taken off
            // here too. Spacing stays in on both sides.
            var minSum = calc.Min - pad;
            var prefSum = calc.Preferred - pad;
            // Between min and preferred the shortfall is shared out; beyond preferred the flexible ones grow.
            var toPref = prefSum > minSum ? Math.Clamp((inner - minSum) / (prefSum - minSum), 0f, 1f) : 1f;
            // Children of 20 to 60 and 20 to 40 in a space of 70 have sums of 40 and 100, so
            // toPref is 0.5, the sizes are 40 and 30, and nothing is left over.
            var extra = MathF.Max(0, inner - prefSum);
            var flexSum = calc.Flexible;
            var used = 0f;
            // This first loop only adds up the lengths, because alignment needs the total before
            // the first child can be placed.
            for (var i = 0; i < Children.Count; i++)
            {
                var s = ChildSize(i, axis);
                var cs = s.Min + (s.Preferred - s.Min) * toPref;
                // Spare space goes by weight: 80 shared between weights 1 and 3 gives 20 and 60.
                if (flexSum > 0 && controls) cs += extra * s.Flexible / flexSum;
                used += cs + (i > 0 ? spacing : 0);
            }
            // Flexible children use up the spare space, so there is none to align in. The clamp at
            // 0 makes overflowing content start at the padding and run past the far end.
            var offset = flexSum > 0 && controls ? 0 : MathF.Max(0, inner - used) * align;
            var pos = padStart + offset;
            for (var i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                var s = ChildSize(i, axis);
                // Must stay the same formula as in the loop above, or the alignment offset would
                // not match the placed sizes.
                var cs = s.Min + (s.Preferred - s.Min) * toPref;
                if (flexSum > 0 && controls) cs += extra * s.Flexible / flexSum;
                Place(c, axis, pos, cs);
                pos += cs + spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(100, 100);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint;
    /// <summary>
    /// The setter keeps this at 1 or more; Columns guards it again because the field is also
    /// serialized.
    /// </summary>
    [SerializeField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>
    /// Fixed rows divide rounding up: 7 children in 3 rows need 3 columns. A flexible grid adds one
    /// spacing to the width because the last cell has no gap after it: 320 wide with cells of 100
    /// and spacing 10 gives 330 / 110 = 3. The 0.001 stops rounding from losing a column that just
    /// fits.
    /// </summary>
    private int Columns(float width)
    {
        var n = Children.Count;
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
        // A flexible grid asks for a roughly square shape, 3 columns for 7 children. The fixed
        // modes do not use the width, so 0 will do.
        var cols = constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(0);
        var colsUsed = Math.Min(cols, Math.Max(1, n));
        var w = padding.Horizontal + colsUsed * cellSize.X + (colsUsed - 1) * spacing.X;
        // Unless the column count is fixed, the grid can narrow to a single cell and wrap.
        var minW = constraint == GridConstraint.FixedColumnCount ? w : padding.Horizontal + cellSize.X;
        SetCalculated(RectAxis.Horizontal, new LayoutSize(minW, w, -1));
        // Rows follow from the width the rectangle has at this moment, so the height asked for
        // depends on a width set earlier.
        var rows = n == 0 ? 0 : (n + Columns(RectTransform.Rect.Width) - 1) / Columns(RectTransform.Rect.Width);
        var h = padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        SetCalculated(RectAxis.Vertical, new LayoutSize(h, h, -1));
    }

    protected override void Apply()
    {
        var size = RectTransform.Rect.Size;
        // Uses the real width, so a flexible grid may end up with other columns than the square
        // guess it asked for.
        var cols = Columns(size.X);
        var n = Children.Count;
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, n);
        var usedW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        var usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // Alignment moves the block of cells as a whole; a short last row still starts at the
        // left.
        var x0 = padding.left + (size.X - padding.Horizontal - usedW) * AlignmentOnAxis(0);
        var y0 = padding.top + (size.Y - padding.Vertical - usedH) * AlignmentOnAxis(1);
        for (var i = 0; i < n; i++)
        {
            var c = Children[i];
            // Child 5 in 3 columns goes to column 2 of row 1, both counted from 0.
            var col = i % cols;
            var row = i / cols;
            Place(c, 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            Place(c, 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content asks for (a scroll view's content under a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    /// <summary>
    /// Nothing to do here, since the sizes the fitter needs come from the other components on its
    /// object.
    /// </summary>
    public void CalculateLayout() { }

    public void ApplyLayout()
    {
        if (Transform is not RectTransform rt) return;
        Fit(rt, RectAxis.Horizontal, horizontalFit);
        Fit(rt, RectAxis.Vertical, verticalFit);
    }

    private static void Fit(RectTransform rt, RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        // Get returns 0 when nothing on the object offers a size, so a constrained axis then
        // shrinks to 0.
        var s = LayoutUtility.Get(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }
}
