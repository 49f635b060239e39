/*
 * Moves a content rectangle by changing its AnchoredPosition, in answer to drags, the wheel, code
 * that sets a normalised position, and leftover speed. OnBeginDrag records the starting points,
 * OnDrag positions the content from them, and OnEndDrag hands control to LateUpdate, which coasts
 * or springs back. LateUpdate also samples the speed during a drag, so a release can turn into a
 * fling. EdgeOffset supplies the correction that the movement modes apply fully, partly or not at
 * all. Paths that move the content end in Notify, which raises OnValueChanged when the normalised
 * position differs from the last one reported.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel, with inertia and an elastic or
/// hard edge. The viewport clips (a <see cref="RectMask"/> is added when missing). Normalised positions run
/// from 0 (bottom / left) to 1 (top / right). Runs on unscaled time so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovement movementType = ScrollMovement.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 1f;

    /// <summary>
    /// Pointer and content positions at the start of the drag, the pointer in the viewport's local
    /// space. OnDrag measures from these.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// NaN equals nothing, so the first Notify raises the event wherever the content stands.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN);

    /// <summary>Pixels moved per wheel notch at sensitivity 1.</summary>
    public const float WheelStep = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Without an assigned viewport, this object's own rectangle serves as the view.
    /// </summary>
    private RectTransform View => viewport ?? (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not Morrowfen.Engine.RectTransform) SceneObject.AddComponent<Morrowfen.Engine.RectTransform>();
        var v = View;
        if (v.GetComponent<RectMask>() is null) v.SceneObject.AddComponent<RectMask>();
    }

    /// <summary>
    /// Ends a drag in progress and drops the speed, so enabling the object again does not resume an
    /// old fling.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (content is null) return default;
            Span<Vector3> c = stackalloc Vector3[4];
            content.GetWorldCorners(c);
            var inv = View.WorldToLocalMatrix;
            // Corners 0 and 2 are bottom-left and top-right; taking minimum and maximum below
            // keeps the rectangle valid when a negative scale swaps them.
            var a = Vector3.Transform(c[0], inv);
            var b = Vector3.Transform(c[2], inv);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    public Rect ViewBounds => View.Rect;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        var cb = ContentBounds;
        var vb = ViewBounds;
        var cMin = axis == 0 ? cb.XMin : cb.YMin;
        var vMin = axis == 0 ? vb.XMin : vb.YMin;
        var cs = axis == 0 ? cb.Width : cb.Height;
        var vs = axis == 0 ? vb.Width : vb.Height;
        // Content that fits has no scroll range, so the result is just 0 or 1. This also avoids
        // dividing by zero or by a negative range.
        if (cs <= vs + 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        // Content 300 high in a view of 100 has a range of 200; with its bottom 50 below the
        // view's bottom, the result is 50 / 200 = 0.25.
        return (vMin - cMin) / (cs - vs);
    }

    private void SetNormalized(int axis, float n)
    {
        if (content is null || float.IsNaN(n)) return;
        var cb = ContentBounds;
        var vb = ViewBounds;
        var cs = axis == 0 ? cb.Width : cb.Height;
        var vs = axis == 0 ? vb.Width : vb.Height;
        var vMin = axis == 0 ? vb.XMin : vb.YMin;
        var cMin = axis == 0 ? cb.XMin : cb.YMin;
        // The inverse of GetNormalized. With a range of 200, n = 1 puts the content's bottom 200
        // below the view's bottom, so the top edges meet.
        var desired = vMin - n * (cs - vs);
        var delta = desired - cMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.AnchoredPosition = p;
        // An explicit position cancels any fling on both axes, which would otherwise carry the
        // content away from it.
        _velocity = Vector2.Zero;
        Notify();
    }

    /// <summary>How far the content must move so it covers the viewport (zero when it does).</summary>
    private Vector2 EdgeOffset(Vector2 move)
    {
        // The argument is a move not yet applied, so callers can test a position before writing
        // it. Unrestricted movement needs no correction.
        if (movementType == ScrollMovement.Unrestricted || content is null) return Vector2.Zero;
        var cb = ContentBounds;
        var vb = ViewBounds;
        var min = cb.Min + move;
        var max = cb.Max + move;
        var pivot = content.Pivot;
        var off = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            var vlo = axis == 0 ? vb.XMin : vb.YMin;
            var vhi = axis == 0 ? vb.XMax : vb.YMax;
            // Content smaller than the view is treated as if it filled it, grown around its pivot.
            var excess = (vhi - vlo) - (hi - lo);
            // With a view of 100, content of 60 and a pivot of 1, the excess of 40 all goes below.
            // The top edges are then kept together, so short content stays at the top.
            if (excess > 0)
            {
                var pv = axis == 0 ? pivot.X : pivot.Y;
                lo -= excess * pv;
                hi += excess * (1 - pv);
            }
            var o = 0f;
            // A gap at the low side gives a negative correction, a gap at the high side a positive
            // one.
            if (lo > vlo) o = vlo - lo;
            else if (hi < vhi) o = vhi - hi;
            if (axis == 0) off.X = o; else off.Y = o;
        }
        return off;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        // From the press, so the content stays under the finger across the drag threshold.
        _pointerStart = View.ScreenToLocal(eventData.PressPosition);
        _contentStart = content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || content is null) return;
        var local = View.ScreenToLocal(eventData.Position);
        // Computed from the start of the drag, not from the last frame, so resistance at an edge
        // does not build up and pulling back retraces the same path.
        var target = _contentStart + (local - _pointerStart);
        var move = Mask(target - content.AnchoredPosition);
        var pos = content.AnchoredPosition + move;
        var off = EdgeOffset(move);
        // Clamped takes the whole correction and stops at the edge. Elastic takes it back in part,
        // leaving only the Rubber distance visible.
        if (movementType == ScrollMovement.Clamped) pos += off;
        else if (movementType == ScrollMovement.Elastic)
        {
            var vs = ViewBounds.Size;
            if (off.X != 0) pos.X += off.X - Rubber(off.X, vs.X);
            if (off.Y != 0) pos.Y += off.Y - Rubber(off.Y, vs.Y);
        }
        content.AnchoredPosition = pos;
        Notify();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        // Dividing by the view's scale keeps a notch the same length on screen: at scale 2 one
        // notch moves 20 local units, not 40. A scale of zero or less counts as 1.
        var scale = View.LossyScale.Y > 0 ? View.LossyScale.Y : 1f;
        var d = -eventData.ScrollDelta * WheelStep * scrollSensitivity / scale;
        // The wheel drives the vertical axis when it is enabled, and the horizontal one only
        // otherwise. A positive notch moves the content down, revealing what is above.
        var move = vertical ? new Vector2(0, d) : new Vector2(-d, 0);
        move = Mask(move);
        var pos = content.AnchoredPosition + move;
        // The wheel stops hard at the edge in Elastic mode too.
        if (movementType != ScrollMovement.Unrestricted) pos += EdgeOffset(move);
        content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
        Notify();
    }

    /// <summary>Overshoot shown while pulling past an edge: grows ever slower, never past the view size.</summary>
    private static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // For a view of 100 and a pull of 50, 50 * 0.55 / 100 + 1 is 1.275, so about 21.6 pixels
        // show. The result nears the view size but stays below it, and keeps the sign of the pull.
        return (1f - 1f / (MathF.Abs(overshoot) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);
    }

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0, vertical ? v.Y : 0);

    protected override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.UnscaledDeltaTime;
        // A zero time step would divide by zero in the drag speed below.
        if (dt <= 0) return;
        var pos = content.AnchoredPosition;
        if (_dragging)
        {
            if (inertia)
            {
                var v = (pos - _prevPosition) / dt;
                // Blends towards the latest speed, by 0.2 for a step of 0.02 s, so one uneven
                // frame does not decide the fling.
                _velocity = Vector2.Lerp(_velocity, v, Math.Clamp(dt * 10f, 0f, 1f));
            }
            _prevPosition = pos;
            // The pointer owns the position during a drag; springing and coasting wait until it
            // ends.
            return;
        }
        var off = EdgeOffset(Vector2.Zero);
        var moved = false;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? off.X : off.Y;
            var v = axis == 0 ? _velocity.X : _velocity.Y;
            if (movementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
            {
                // Springs back over roughly the elasticity time, losing any fling speed.
                var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, elasticity) * 3f);
                var step = o * k;
                // The exponential approach would never quite arrive, so the last half pixel is
                // taken at once. With elasticity 0.1 and a step of 0.02 s, k is about 0.45, so an
                // offset of 100 shrinks to 55 in that frame.
                if (MathF.Abs(o - step) < 0.5f) step = o;
                if (axis == 0) pos.X += step; else pos.Y += step;
                v = 0;
                moved = true;
            }
            else if (inertia && MathF.Abs(v) > 1f)
            {
                // The rate is the fraction of speed left after one second, so raising it to the
                // time step makes the slowdown independent of frame rate. Below 1 unit per second
                // the speed is set to zero.
                v *= MathF.Pow(decelerationRate, dt);
                if (axis == 0) pos.X += v * dt; else pos.Y += v * dt;
                moved = true;
            }
            else v = 0;
            if (axis == 0) _velocity.X = v; else _velocity.Y = v;
        }
        if (!moved) return;
        content.AnchoredPosition = pos;
        if (movementType == ScrollMovement.Clamped)
        {
            // Coasting may have crossed an edge, so the offset is measured again after the move.
            // Any correction puts the content back and ends the fling on both axes.
            var o2 = EdgeOffset(Vector2.Zero);
            if (o2 != Vector2.Zero)
            {
                content.AnchoredPosition = pos + o2;
                _velocity = Vector2.Zero;
            }
        }
        _prevPosition = content.AnchoredPosition;
        Notify();
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        // Exact comparison keeps listeners quiet when a move leaves both normalised values
        // unchanged, as with content held at an edge.
        if (n == _lastNotified) return;
        _lastNotified = n;
        OnValueChanged.Invoke(n);
    }
}
