/*
 * Each Update either advances the hold timers or, once any hold condition fails, resets them all.
 * A hold first waits out the delay, then clicks at shrinking intervals.
 */
namespace UI;

/// <summary>
/// A button that repeats its click while held under the pointer, faster and faster, and says when a hold ends.
/// Runs on unscaled time so holding works while the game is paused.
/// </summary>
public class ButtonWithClickOnPress : Button
{
    public float onPressInvokeDelay = 1f;
    public float onPressInvokeInterval = 0.5f;
    public float onPressInvokeAcceleration = 0.05f;
    public float onPressInvokeMinInterval = 0.05f;

    private float _accumulatedAcceleration;
    private float _timePressed;
    private float _timeToInvoke;
    private bool _underFinger;
    private bool _active;

    public event Action? OnHoldEnd;

    public bool PressEnabled { get; set; } = true;

    /// <summary>
    /// True only after the initial delay has passed, so a short tap does not count as a long press.
    /// </summary>
    public bool LongPress => IsPressed() && _timePressed > onPressInvokeDelay && _underFinger;

    protected override void Awake()
    {
        base.Awake();
        _timeToInvoke = onPressInvokeInterval;
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        _underFinger = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        _underFinger = false;
    }

    protected override void Update()
    {
        base.Update();
        var dt = Time.UnscaledDeltaTime;
        if (IsInteractable() && Enabled && IsPressed() && PressEnabled && _underFinger)
        {
            _timePressed += dt;
            if (_timePressed > onPressInvokeDelay)
            {
                _timeToInvoke -= dt;
                if (_timeToInvoke <= 0f)
                {
                    // At most one click is raised per frame, however long the frame took.
                    OnClick.Invoke();
                    _accumulatedAcceleration += onPressInvokeAcceleration;
                    // With the default values the first repeat comes about 1.5 seconds into the
                    // hold, then the gaps run 0.45, 0.40 and so on, reaching the 0.05 floor after
                    // nine repeats.
                    _timeToInvoke = MathF.Max(onPressInvokeMinInterval, onPressInvokeInterval - _accumulatedAcceleration);
                }
            }
            _active = true;
        }
        else
        {
            _accumulatedAcceleration = 0f;
            _timePressed = 0f;
            _timeToInvoke = onPressInvokeInterval;
            // The flag makes the event fire once per hold. Short taps raise it too, since a single
            // held frame sets it.
            if (_active)
            {
                _active = false;
                OnHoldEnd?.Invoke();
            }
        }
    }
}
