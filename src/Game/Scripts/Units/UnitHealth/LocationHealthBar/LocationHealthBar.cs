/*
 * Draws a unit's health and shields by setting the fill of several renderers. Each spawn of the
 * unit, or an outside call, leads to ConnectToUnitHealth, which moves the event handlers from the
 * former health to the new one and redraws everything. From then on events set the target fills
 * and the time to stay visible, Update hides the view when that time is up, and LateUpdate lets
 * the trailing bars catch up and scrolls the regeneration texture. Death switches the whole object
 * off, and the next connection switches it on again.
 */
namespace Units.UnitHealth;

/// <summary>
/// A unit's world-space health bar: hidden while nothing happens, shown for a while after each change, with a
/// trailing white fill that follows the health after a delay, and the shield part when the health has shields.
/// </summary>
public class LocationHealthBar : Behaviour
{
    public Unit? _unit;
    public SceneObject? _view;
    public Renderer? _healthBarRenderer;
    public Renderer? _whiteHealthBarRenderer;
    public SceneObject? shieldsView;
    public Renderer? shieldBarRenderer;
    public Renderer? damagedShieldBarRenderer;
    public Renderer? limitShieldBarRenderer;
    public Renderer? regenerationRenderer;
    public float regenOffsetSpeed = 1f;
    public float _delayWhiteBar = 0.5f;
    public float timeToShowHealthBarAfterChange = 1f;

    protected static readonly int _fillParameterHash = Shader.PropertyToID("_Fill");

    protected Health? _health;
    private float _scaledValue = 1f;
    private float _timer;
    private float _shieldTimer;
    private float _timeToShow;
    /// <summary>
    /// Shield fill measured against the health bar's full width, not against the shield's own
    /// capacity.
    /// </summary>
    private float _shieldsScaleValue;
    private bool _isRestoringShields;
    /// <summary>
    /// Shield capacity divided by maximum health.
    /// </summary>
    private float _shieldPercentage;
    /// <summary>
    /// Starts true so that the first MakeVisible(false) is not taken for a repeat and really hides
    /// the view.
    /// </summary>
    private bool _visible = true;
    private bool _subscribedToUnit;

    public bool Visible => _visible;
    public float ScaledValue => _scaledValue;

    protected override void Awake()
    {
        // A bar without a unit depends on an outside call to ConnectToUnitHealth.
        if (!_unit.Exists()) return;
        MakeVisible(false);
        _unit!.OnSpawn += Activate;
        _subscribedToUnit = true;
    }

    protected override void OnEnable() => MakeVisible(false);

    private void Activate(Unit unit)
    {
        if (unit.Health is { } h) ConnectToUnitHealth(h);
    }

    public LocationHealthBar ConnectToUnitHealth(Health health)
    {
        // Without this the former health would keep moving the bar, and connecting the same health
        // twice would run each handler twice.
        if (_health is not null) Detach(_health);
        _health = health;
        health.OnValueChanged += OnHealthChanged;
        health.OnStartDie += Disable;
        // Needed beside OnStartDie because Health.SetDead raises only OnDied.
        health.OnDied += Disable;
        health.OnShieldsAdded += SetShields;
        health.OnShieldsChanged += OnShieldsChanged;
        health.OnShieldsRemoved += OnShieldsRemoved;
        health.OnMaxValueChanged += SetBar;
        SetBar(health.Value, health.MaxValue);
        SetShields(health.ShieldsValue, health.ShieldsMaxValue);
        // Undoes the Disable of an earlier death.
        SceneObject.SetActive(true);
        return this;
    }

    private void Detach(Health health)
    {
        health.OnValueChanged -= OnHealthChanged;
        health.OnStartDie -= Disable;
        health.OnDied -= Disable;
        health.OnShieldsAdded -= SetShields;
        health.OnShieldsChanged -= OnShieldsChanged;
        health.OnShieldsRemoved -= OnShieldsRemoved;
        health.OnMaxValueChanged -= SetBar;
    }

    /// <summary>
    /// Starts no hide timer, so the bar stays up unless a timer is already running or a later
    /// change starts one.
    /// </summary>
    public void SetActive() => MakeVisible(true);

    private void SetBar(float current, float max)
    {
        _scaledValue = max > 0f ? current / max : 0f;
        ChangeHealthFill(_scaledValue);
        // The trailing bar jumps along, so a new life or a new maximum shows no false loss.
        SetFill(_whiteHealthBarRenderer, _scaledValue);
    }

    private void OnHealthChanged(float current, float max, float change)
    {
        // A hit fully absorbed by shields and a heal at full health both report 0 and do not bring
        // up the bar.
        if (change == 0f) return;
        _timeToShow = timeToShowHealthBarAfterChange;
        MakeVisible(true);
        _scaledValue = max > 0f ? current / max : 0f;
        ChangeHealthFill(_scaledValue);
        // The trailing bar has to be filled here, because SmoothMoveWhiteBar skips a target of 1.
        if (_scaledValue == 1f) SetFill(_whiteHealthBarRenderer, 1f);
    }

    protected override void Update()
    {
        if (_timeToShow <= 0f) return;
        _timeToShow -= Time.DeltaTime;
        if (_timeToShow <= 0f) MakeVisible(false);
    }

    protected override void LateUpdate()
    {
        SmoothMoveWhiteBar(_whiteHealthBarRenderer, _scaledValue, ref _timer);
        SmoothMoveWhiteBar(damagedShieldBarRenderer, _shieldsScaleValue, ref _shieldTimer);
        RestoreShields();
    }

    /// <summary>
    /// Waits for the delay, then moves the fill by 1 per second: from 0.8 to 0.5 takes the default
    /// 0.5 s of waiting and about 0.3 s of moving. The timer restarts only once the target is
    /// reached, so further hits during the move do not hold it up.
    /// </summary>
    private void SmoothMoveWhiteBar(Renderer? barRenderer, float scaledValue, ref float timer)
    {
        if (scaledValue == 1f || !barRenderer.Exists()) return;
        var f = GetFill(barRenderer);
        if (scaledValue == f)
        {
            timer = 0f;
            return;
        }
        var dt = Time.DeltaTime;
        timer += dt;
        if (timer < _delayWhiteBar) return;
        // A last step no longer than dt lands exactly on the target; otherwise the fill would
        // swing around it and the equality test above could keep failing.
        var next = MathF.Abs(scaledValue - f) <= dt ? scaledValue : f + MathF.Sign(scaledValue - f) * dt;
        SetFill(barRenderer, next);
    }

    public virtual void MakeVisible(bool status)
    {
        if (status == _visible) return;
        _visible = status;
        if (_view.Exists()) _view!.SetActive(status);
    }

    public virtual void ChangeHealthFill(float fill) => SetFill(_healthBarRenderer, fill);

    private void Disable() => SceneObject.SetActive(false);

    /// <summary>
    /// Redraws the shield part at once, without a trail. With 200 maximum health and 25 of 50
    /// shields, the limit bar fills to 0.25 and the shield bar to 0.125.
    /// </summary>
    private void SetShields(float shieldsValue, float shieldsMaxValue)
    {
        var h = _health;
        _shieldPercentage = h is not null && h.MaxValue > 0f ? h.ShieldsMaxValue / h.MaxValue : 0f;
        _shieldsScaleValue = _shieldPercentage * (shieldsMaxValue > 0f ? shieldsValue / shieldsMaxValue : 0f);
        SetFill(limitShieldBarRenderer, _shieldPercentage);
        SetFill(shieldBarRenderer, _shieldsScaleValue);
        if (regenerationRenderer.Exists())
        {
            regenerationRenderer!.SceneObject.SetActive(false);
            SetFill(regenerationRenderer, _shieldsScaleValue);
        }
        SetFill(damagedShieldBarRenderer, _shieldsScaleValue);
        if (shieldsView.Exists()) shieldsView!.SetActive(shieldsMaxValue > 0f);
    }

    private void OnShieldsChanged(float current, float max, float changed, bool firstTime)
    {
        if ((max <= 0f || firstTime) && shieldsView.Exists()) shieldsView!.SetActive(true);
        // Set before the early return below, so that a change of 0, sent when the shield is full,
        // still ends the regeneration effect. Losses and instant refills end it too.
        _isRestoringShields = changed > 0f && !firstTime;
        if (changed == 0f) return;
        _shieldsScaleValue = max > 0f ? current / max * _shieldPercentage : 0f;
        SetFill(shieldBarRenderer, _shieldsScaleValue);
        SetFill(regenerationRenderer, _shieldsScaleValue);
        // Below a full bar the damaged part is left alone here and trails in LateUpdate.
        if (_shieldsScaleValue == 1f) SetFill(damagedShieldBarRenderer, _shieldsScaleValue);
    }

    private void OnShieldsRemoved()
    {
        if (shieldsView.Exists()) shieldsView!.SetActive(false);
        _isRestoringShields = false;
        if (regenerationRenderer.Exists()) regenerationRenderer!.SceneObject.SetActive(false);
    }

    private void RestoreShields()
    {
        if (!regenerationRenderer.Exists()) return;
        if (_isRestoringShields)
        {
            regenerationRenderer!.SceneObject.SetActive(true);
            // Scrolls the texture sideways by regenOffsetSpeed per second while a gradual refill
            // lasts.
            if (regenerationRenderer.Material is { } m)
                m.MainTextureOffset = m.MainTextureOffset with { X = m.MainTextureOffset.X - regenOffsetSpeed * Time.DeltaTime };
        }
        else
        {
            regenerationRenderer!.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // Every handler goes, not just two: a death raised after the bar is gone must not reach it.
        if (_health is not null) Detach(_health);
        // Only a subscription made in Awake is taken back, and only while the unit still exists.
        if (_subscribedToUnit && _unit.Exists()) _unit!.OnSpawn -= Activate;
    }

    protected static void SetFill(Renderer? r, float v)
    {
        if (r.Exists()) r!.Material?.SetFloat(_fillParameterHash, v);
    }

    /// <summary>
    /// A missing renderer or material reads as an empty bar.
    /// </summary>
    protected static float GetFill(Renderer? r) => r.Exists() && r!.Material is { } m ? m.GetFloat(_fillParameterHash) : 0f;
}
