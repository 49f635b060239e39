/*
 * Shows summed ally health and weapon damage per second, plus the damage dealt by zombie units, on
 * two separate countdowns. Awake removes the whole object when the prototype settings turn the
 * overlay off. Damage events only add to a running total, and Update later prints that total and
 * clears it.
 */
using System.Globalization;
using Bootstrap;
using Data.Units;
using Level;
using Utils;
using VFX.WorldIndication;

namespace UI.Core;

/// <summary>A tuning overlay: the allies' total health and damage per second, and the damage zombies dealt lately.</summary>
public class CoreStatViewer : Behaviour, IUINeedInject, IDisposable
{
    public Text? dps;
    public Text? health;
    public Text? dealtDmg;
    public Text? dealtDmgLabel;
    public float updateTime = 0.5f;
    public float dealtDmgWindow = 5f;

    private EnemiesContainer? _enemiesContainer;
    private IDisposable? _sub;
    /// <summary>
    /// Both countdowns start at zero, so the first Update refreshes both halves at once.
    /// </summary>
    private float _t;
    private float _dealtT;
    private float _dealtDmg;

    public SceneObject InjectObject => SceneObject;

    protected override void Awake()
    {
        if (!MorrowfenPrototypeSettings.Instance.ShowCoreStats) Destroy(SceneObject);
    }

    [Inject]
    public void Inject(ISubscriber<DamageReceiveEvent> subscriber, EnemiesContainer enemiesContainer)
    {
        // Dropping the earlier subscription first keeps a repeated injection from counting each
        // hit twice.
        _sub?.Dispose();
        _sub = subscriber.Subscribe(OnDamageReceived);
        if (dealtDmgLabel.Exists()) dealtDmgLabel!.Value = string.Format(CultureInfo.InvariantCulture, "DMG dealt in last {0}s", dealtDmgWindow);
        _enemiesContainer = enemiesContainer;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _t -= dt;
        _dealtT -= dt;
        if (_t <= 0f) RefreshStats();
        if (_dealtT <= 0f) RefreshDamageDealt();
    }

    public void RefreshStats()
    {
        // Returning before the countdown is reset means the refresh is tried again on every frame
        // until the container is injected.
        if (_enemiesContainer is null) return;
        var dpsSum = 0f;
        var healthSum = 0f;
        foreach (var u in _enemiesContainer.GetAllies())
        {
            healthSum += u.Health?.Value ?? 0f;
            dpsSum += u.Parameters?.GetWeaponDps() ?? 0f;
        }
        if (dps.Exists()) dps!.Value = dpsSum.Prettify();
        if (health.Exists()) health!.Value = healthSum.Prettify();
        _t = updateTime;
    }

    public void RefreshDamageDealt()
    {
        if (dealtDmg.Exists()) dealtDmg!.Value = _dealtDmg.Prettify();
        // The windows follow one another rather than slide: the text holds the total of the last
        // finished window while the next one fills from zero.
        _dealtDmg = 0f;
        _dealtT = dealtDmgWindow;
    }

    public void OnDamageReceived(DamageReceiveEvent message)
    {
        // Only hits whose source still exists and was configured as a zombie unit count; other
        // damage is ignored.
        if (message.DamageSource is { } source && source.Exists() && source.ConfigReference is ZombieUnitConfig) _dealtDmg += message.DamageValue;
    }

    public float DealtDamage => _dealtDmg;

    public void Dispose()
    {
        _sub?.Dispose();
        _sub = null;
    }

    protected override void OnDestroy() => Dispose();
}
