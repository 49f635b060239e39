using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Common part of the layout groups: padding, alignment and the list of laid-out children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    [SerializeField] protected RectOffset padding;
    [SerializeField] protected TextAnchor childAlignment;

    private LayoutSize _h, _v;
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    internal int LayoutPriorityValue => 0;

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
        CollectChildren();
        Apply();
    }

    protected abstract void Calculate();
    protected abstract void Apply();

    /// <summary>0 start, 0.5 middle, 1 end of the free space on an axis (Y measured from the top).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child with its top-left corner <paramref name="pos"/> from the parent's top-left, at <paramref name="size"/>.</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }
}
