/*
 * Keeps a number within a range and shows it by moving anchors. Assignments from code and pointer
 * input both end in Set, which clamps, stores, redraws and then may raise OnValueChanged. A
 * pointer position first becomes a share of the track in SetFromPointer and then goes through
 * NormalizedValue. UpdateVisuals runs the other way, from the value to the anchors. Press and
 * state handling comes from Selectable, so OnEnable and OnPointerDown call the base versions
 * first.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A value in a range, set by pressing or dragging along the slider. The fill rectangle stretches from the
/// start to the value and the handle sits at the value (both by anchors inside their parents).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Moving a limit re-clamps the stored value at once and can raise OnValueChanged: in a range
    /// of 0 to 10 holding 2, setting MinValue to 3 stores and reports 3.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public float Value
    {
        get => Clamp(value);
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // Signed differences also cope with a minimum above the maximum: from 10 to 0, a value of
        // 2.5 gives -7.5 / -10 = 0.75.
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp would pass NaN through and throws when its limits are reversed, hence this
        // replacement and the ordering below.
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value still refreshes the anchors, because the range around it may have
        // moved, but raises no event.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A serialized value outside the range is corrected here without raising OnValueChanged.
        value = Clamp(value);
        UpdateVisuals();
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At a share of 0.25 the fill spans anchors 0 to 0.25, or 0.75 to 1 when reversed; the
            // cross axis stays fully stretched.
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            if (axis == 0) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns normally when it ignores a press, so the check is repeated here.
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the rectangle the handle (or the fill) moves in.
        var track = handleRect?.ParentRect ?? fillRect?.ParentRect ?? Transform as RectTransform;
        if (track is null) return;
        var r = track.Rect;
        var local = track.ScreenToLocal(screen);
        var axis = Axis;
        var len = axis == 0 ? r.Width : r.Height;
        // A track without length would cause a division by zero below.
        if (len <= 0) return;
        var t = Math.Clamp(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / len, 0f, 1f);
        // A pointer 50 units into a 200 unit track gives 0.25, or 0.75 when reversed.
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
