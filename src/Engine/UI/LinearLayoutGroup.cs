/*
 * Lays children out along one axis and aligns them across the other, with Vertical choosing which
 * is which. Calculate measures each child on both axes into _sizes and reports the group's own
 * minimum, preferred and flexible size through SetCalculated. Apply then reads those totals back
 * with Calculated, compares them with the real rectangle and hands each child a position and size
 * through Place. Both passes share _sizes, so the totals and the child sizes must come from the
 * same measurement.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Stacks children in a row or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SerializeField] protected float spacing;
    [SerializeField] protected bool childControlWidth = true;
    [SerializeField] protected bool childControlHeight = true;
    [SerializeField] protected bool childForceExpandWidth;
    [SerializeField] protected bool childForceExpandHeight;

    public float Spacing { get => spacing; set => spacing = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    protected abstract bool Vertical { get; }

    /// <summary>
    /// Two entries per child in child order, so it holds Children.Count * 2 entries after a
    /// measurement; ChildSize depends on that layout.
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

    private LayoutSize ChildSize(int index, int axis) => _sizes[index * 2 + axis];

    private LayoutSize MeasureChild(RectTransform c, int axis)
    {
        var controls = axis == 0 ? childControlWidth : childControlHeight;
        // A child whose size is not controlled reports its current size as both minimum and
        // preferred, so interpolating between the two in Apply leaves it unchanged.
        if (!controls)
        {
            var s = c.Rect.Size;
            var v = axis == 0 ? s.X : s.Y;
            var flex0 = LayoutUtility.Get(c, (RectAxis)axis).Flexible;
            return new LayoutSize(v, v, flex0);
        }
        var l = LayoutUtility.Get(c, (RectAxis)axis);
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // Forced expansion raises the flexible weight to at least 1, so a child with weight 0
        // takes a share while one with weight 3 keeps its 3.
        return expand ? l with { Flexible = MathF.Max(l.Flexible, 1f) } : l;
    }

    protected override void Calculate()
    {
        MeasureChildren();
        for (var axis = 0; axis < 2; axis++)
        {
            // True when this axis is the stacking one: axis 1 for a column, axis 0 for a row.
            // Sizes add up along it, while across it the largest child decides.
            var along = (axis == 1) == Vertical;
            var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
            float min = 0, pref = 0, flex = 0;
            for (var i = 0; i < Children.Count; i++)
            {
                var s = ChildSize(i, axis);
                if (along)
                {
                    // Spacing goes between children only, so three children bring two gaps.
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
            SetCalculated((RectAxis)axis, new LayoutSize(min + pad, pref + pad, flex));
        }
    }

    protected override void Apply()
    {
        // The child count may differ from the last measurement, which would make ChildSize read
        // the wrong entries or run past the end.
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
                    // Across the stack a flexible or expanded child fills the inner size and
                    // others stop at their preferred size, but the minimum wins even when it
                    // overflows.
                    var childSize = controls ? MathF.Max(s.Min, s.Flexible > 0 || expand ? inner : MathF.Min(inner, s.Preferred)) : s.Preferred;
                    Place(c, axis, padStart + (inner - childSize) * align, childSize);
                }
                continue;
            }

            var calc = Calculated((RectAxis)axis);
            var pad = axis == 0 ? padding.Horizontal : padding.Vertical;
            // Only padding is taken off, so both sums still contain the gaps. Two children of
            // minimum 20 and preferred 50 with spacing 10 give 50 and 110; an inner size of 80
            // makes toPref 0.5, each child 35, and 35 + 10 + 35 fills the 80.
            var minSum = calc.Min - pad;
            var prefSum = calc.Preferred - pad;
            // Between min and preferred the shortfall is shared out; beyond preferred the flexible ones grow.
            var toPref = prefSum > minSum ? Math.Clamp((inner - minSum) / (prefSum - minSum), 0f, 1f) : 1f;
            var extra = MathF.Max(0, inner - prefSum);
            var flexSum = calc.Flexible;
            var used = 0f;
            for (var i = 0; i < Children.Count; i++)
            {
                var s = ChildSize(i, axis);
                var cs = s.Min + (s.Preferred - s.Min) * toPref;
                // Space beyond the preferred sum is split by weight: 90 extra pixels over weights
                // 1 and 2 add 30 and 60.
                if (flexSum > 0 && controls) cs += extra * s.Flexible / flexSum;
                used += cs + (i > 0 ? spacing : 0);
            }
            // Growing children already use up the free space, so alignment matters only when none
            // grow. An overfull group starts at the padding instead of shifting backwards.
            var offset = flexSum > 0 && controls ? 0 : MathF.Max(0, inner - used) * align;
            var pos = padStart + offset;
            for (var i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                var s = ChildSize(i, axis);
                // Must match the size formula of the loop above, or the offset computed from used
                // would no longer fit what is placed.
                var cs = s.Min + (s.Preferred - s.Min) * toPref;
                if (flexSum > 0 && controls) cs += extra * s.Flexible / flexSum;
                Place(c, axis, pos, cs);
                pos += cs + spacing;
            }
        }
    }
}
