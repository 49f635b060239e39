using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle. Anchors are fractions of the parent rectangle; the
/// anchored position is the pivot's offset from the anchor reference point; the size is the anchor span of the
/// parent plus <see cref="SizeDelta"/>. The local position follows these values (and setting the local or world
/// position moves the anchored position), so ordinary transform code and tweens work on UI objects.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    private bool _syncing;
    private Transform? _knownParent;
    private Transform? _stashParent;
    private Vector2 _stashedAnchored;
    private bool _stashValid;

    public RectTransform? ParentRect => Parent as RectTransform;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; Relayout(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; Relayout(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; Relayout(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; SyncLocal(ParentRectOrEmpty()); } }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; Relayout(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = SizeIn(ParentRectOrEmpty());
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectOrEmpty().Size;
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> pixels in from it.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var aMin = anchorMin;
        var aMax = anchorMax;
        var d = sizeDelta;
        var p = anchoredPosition;
        var a = end ? 1f : 0f;
        if (axis == 0) { aMin.X = aMax.X = a; d.X = size; p.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X; }
        else { aMin.Y = aMax.Y = a; d.Y = size; p.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y; }
        // Layout groups place every child every frame: nothing to do when it is already there.
        if (aMin == anchorMin && aMax == anchorMax && d == sizeDelta && p == anchoredPosition) return;
        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = d;
        anchoredPosition = p;
        Relayout();
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The local corners in the same order as <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>True when a screen point (UI space) lies on the rectangle (camera-less overlay canvases).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        return Rect.Contains(local);
    }

    /// <summary>A screen point in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var p = Vector3.Transform(new Vector3(screenPoint, 0), WorldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }

    // ---- layout plumbing ----

    // The local position the anchored values last accounted for.
    private Vector2 _seenLocal;

    private Rect ParentRectOrEmpty() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 SizeIn(Rect parent) => parent.Size * (anchorMax - anchorMin) + sizeDelta;

    private Vector2 AnchorReference(Rect parent) =>
        parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>Own rectangle changed: move this object and everything laid out inside it.</summary>
    private void Relayout() => SyncTree(ParentRectOrEmpty());

    /// <summary>Brings the local positions of this subtree in line with the anchored values (one top-down pass).</summary>
    internal void SyncTree(Rect parentRect)
    {
        SyncLocal(parentRect);
        var size = SizeIn(parentRect);
        var own = new Rect(-pivot * size, size);
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.SyncTree(own);
    }

    private void SyncLocal(Rect parentRect)
    {
        var target = AnchorReference(parentRect) + anchoredPosition;
        var lp = LocalPosition;
        _seenLocal = target;
        if (lp.X == target.X && lp.Y == target.Y) return;
        _syncing = true;
        try { LocalPosition = new Vector3(target, lp.Z); }
        finally { _syncing = false; }
    }

    protected override void OnTransformChanged()
    {
        if (_syncing) return;
        if (!ReferenceEquals(Parent, _knownParent))
        {
            // A re-parent in progress: keep the anchored values in case the world placement is not kept.
            _knownParent = Parent;
            _stashParent = Parent;
            _stashValid = true;
            _stashedAnchored = anchoredPosition;
        }
        var lp = LocalPosition;
        // A scale or rotation change is no move: before the first layout pass the local position is still the
        // raw one, and reading the anchored values back from it would throw the authored place away.
        var moved = new Vector2(lp.X, lp.Y);
        if (moved == _seenLocal) return;
        _seenLocal = moved;
        anchoredPosition = moved - AnchorReference(ParentRectOrEmpty());
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        _knownParent = Parent;
        var parentRect = ParentRectOrEmpty();
        if (worldPositionStays)
        {
            var lp = LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
        }
        else if (_stashValid && ReferenceEquals(_stashParent, Parent))
        {
            anchoredPosition = _stashedAnchored;
        }
        _stashParent = null;
        _stashValid = false;
        SyncTree(parentRect);
    }
}
