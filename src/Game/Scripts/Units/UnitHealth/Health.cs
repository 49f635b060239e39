/*
 * Keeps the health and shields of a unit and turns hits, heals, deaths and revivals into events,
 * sounds, effects and animations. SetDamage reduces a hit, spends shields first, then health, and
 * picks the hit or death reaction. The maximums are not pushed in: MaxValue and ShieldsMaxValue
 * compare the unit's parameters with the last maximum seen and rescale the current values when
 * read. Regeneration is a loop that begins once the unit is initialised and heals through SetHeal
 * until its token is cancelled by SetDead, Revive or Dispose.
 */
using System.Runtime.CompilerServices;
using Units.Animation;
using Units.Parameters;
using Utils;

namespace Units.UnitHealth;

/// <summary>
/// The hit points of one life of a unit, and the only place where a hit lowers them. Events are raised in a fixed
/// order: damage taken, shield change, pre-death, start of dying, value change.
/// </summary>
public class Health : IDisposable
{
    private const float RegenPeriod = 1f;

    /// <summary>The least a living unit holds: a value of 0 would refuse every hit without the unit ever dying.</summary>
    public const float SmallestLivingValue = 1f;

    private readonly UnitParameters _parameters;
    private readonly IAnimatorForHealth? _animator;
    private readonly ISoundPlayerForHealth? _soundPlayer;
    private readonly IEffectPlayerForHealth? _effectPlayer;
    private readonly Unit _unit;
    private readonly ObjectPool? _pool;
    /// <summary>
    /// The maximum that _currentValue was last scaled to; MaxValue divides by it when the
    /// parameters give a new one.
    /// </summary>
    private float _maxValue;
    private float _currentValue;
    private float _shieldsMaxValue;
    /// <summary>
    /// Shield capacity as a share of MaxValue, so the capacity follows a changed maximum.
    /// </summary>
    private float _shieldsPercent;
    /// <summary>
    /// Ends both the wait for initialisation and the regeneration loop; Revive replaces it, since a
    /// cancelled source cannot be used again.
    /// </summary>
    private CancellationTokenSource _regenCts;

    public event Action<float, float, float> OnValueChanged = static (_, _, _) => { };
    public event Action OnPreDeath = static () => { };
    public event Action OnStartDie = static () => { };
    public event Action<DamageParams> OnTakeDamage = static _ => { };
    public event Action<float, float> OnShieldsAdded = static (_, _) => { };
    public event Action<float, float, float, bool> OnShieldsChanged = static (_, _, _, _) => { };
    public event Action OnDied = static () => { };

    // These three start empty and are raised only when someone listens.
    public event Action? OnShieldsRemoved;
    public event Action? OnRevive;
    public event Action<float, float>? OnMaxValueChanged;

    public Health(Unit unit, ObjectPool? pool, float currentValue, IAnimatorForHealth? animator, ISoundPlayerForHealth? soundPlayer,
        IEffectPlayerForHealth? effectPlayer)
    {
        _pool = pool;
        _parameters = unit.Parameters;
        var max = _parameters.MaxHealth;
        Value = Math.Clamp(currentValue, 0f, max);
        _maxValue = max;
        _animator = animator;
        _soundPlayer = soundPlayer;
        _effectPlayer = effectPlayer;
        _unit = unit;
        _regenCts = new CancellationTokenSource();
        // The unit may still be initialising while it builds its health, so regeneration waits
        // instead of starting here.
        WaitForInitialisation(_regenCts.Token).Forget();
        if (_animator is not null) _animator.OnDeathAnimationEventInvoked += PlayAfterDeathEffect;
    }

    /// <summary>Whether the killing hit made a brutal death: the body bursts and no death animation plays.</summary>
    public bool DiedBrutally { get; private set; }

    public virtual float Value
    {
        get => _currentValue;
        set => _currentValue = value;
    }

    /// <summary>The maximum; a changed maximum rescales the value to keep its fraction.</summary>
    public float MaxValue
    {
        get
        {
            var m = _parameters.MaxHealth;
            if (m != _maxValue)
            {
                var living = Value > 0f;
                // Fractions are dropped: 33 of 100 with a new maximum of 150 gives 49.5, stored as
                // 49.
                Value = (long)(m * (Value / _maxValue));
                // Without this, 1 of 100 rescaled to a maximum of 50 would be cut from 0.5 to 0. A
                // dead unit stays at 0.
                if (living && Value < SmallestLivingValue) Value = SmallestLivingValue;
                _maxValue = m;
            }
            return _maxValue;
        }
    }

    public float ShieldsValue { get; private set; }

    public float ShieldsMaxValue
    {
        get
        {
            // Whole points only: a share of 0.25 of 190 health gives 47, not 47.5.
            float s = (int)(_shieldsPercent * MaxValue);
            if (s != _shieldsMaxValue)
            {
                // Keeps the filled fraction: 30 of 50 becomes 60 when the capacity grows to 100. A
                // former capacity of 0 gives 0 and avoids the division.
                ShieldsValue = _shieldsMaxValue == 0f ? 0f : ShieldsValue * (s / _shieldsMaxValue);
                _shieldsMaxValue = s;
            }
            return s;
        }
    }

    /// <summary>While set every hit is ignored.</summary>
    public bool CanIgnoreDamage { get; set; }

    /// <summary>
    /// The parameter is a divisor, so a larger one weakens the hit: 20 damage with a divisor of 2
    /// leaves 10.
    /// </summary>
    public virtual float ReduceDamage(float damage) => damage / _parameters.DamageReduceDelimiter;

    /// <summary>
    /// Applies one hit. A hit that is ignored, negative, reduced to nothing or aimed at a dead unit
    /// returns before any event is raised.
    /// </summary>
    public void SetDamage(DamageParams damageParams)
    {
        if (CanIgnoreDamage) return;
        if (Value <= 0f)
        {
            Log.Warning("Try damage dead target!");
            return;
        }
        var d = damageParams.AppliedDamage;
        if (d < 0f)
        {
            Log.Warning("Try get negative damage!");
            return;
        }
        var r = ReduceDamage(d);
        if (r == 0f) return;
        // This read must come before the hit is capped: it rescales Value if the maximum has
        // changed since the last read.
        var maxBefore = MaxValue;
        var applied = MathF.Min(Value, r);
        // Listeners get the damage after reduction, capped at the health left, along with the
        // incoming damage before both.
        OnTakeDamage(damageParams with { AppliedDamage = applied, UnclampedDamage = d });

        var loss = applied;
        if (ShieldsValue > 0f)
        {
            ShieldsValue -= applied;
            if (ShieldsValue <= 0f)
            {
                // A negative shield value is the part the shield could not hold: 10 shields
                // against 25 leave -15, so 15 goes on to health, without any fraction.
                loss = (int)MathF.Abs(ShieldsValue);
                ShieldsValue = 0f;
            }
            else loss = 0f;
            OnShieldsChanged(ShieldsValue, ShieldsMaxValue, -applied, false);
        }
        Value -= loss;
        if (Value <= 0f) OnPreDeath();
        // Tested again because an OnPreDeath listener can raise Value; the unit then takes the
        // surviving branch below.
        if (Value <= 0f)
        {
            Value = 0f;
            var characteristics = _parameters.UnitCharacteristics;
            // A negative threshold turns bursting off. The comparison uses the damage before
            // reduction: with a threshold of 50, a killing hit of 60 bursts the body even if it
            // was halved to 30.
            var e = characteristics.DamageForExplosion;
            // Known before the death is announced: whoever waits for the death animation must know none will play.
            DiedBrutally = e >= 0 && d >= e && !characteristics.DontExplodeAfterDeath;
            OnStartDie();
            if (DiedBrutally)
            {
                _soundPlayer?.PlayBrutalDeathSound();
                _effectPlayer?.PlayBrutalHitEffect(_pool);
            }
            else
            {
                _effectPlayer?.PlayDeathEffect(_pool, damageParams.Weapon);
                _animator?.PlayDeathAnimation(damageParams.Source);
                _soundPlayer?.PlayDeathSound();
            }
        }
        else
        {
            switch (damageParams.DamageType)
            {
                case DamageType.Acide:
                    _soundPlayer?.PlayAcidHitSound();
                    break;
                case DamageType.Weapon:
                    _soundPlayer?.PlayHitSound();
                    _effectPlayer?.PlayHitEffect(_pool, damageParams.Weapon);
                    break;
            }
            // Towers get the health fraction left, which their animator takes as an argument.
            if (_animator is TowerUnitAnimator tower) tower.PlayHitAnimation(Value / MaxValue);
            else _animator?.PlayHitAnimation();
        }
        // Raised last and for deaths too, with the maximum read before any listener ran.
        OnValueChanged(Value, maxBefore, 0f - loss); // 0 − loss: a fully absorbed hit reports +0, not −0
    }

    /// <summary>
    /// Adds health up to the maximum and reports the amount really gained, which is 0 for a full
    /// unit. It cannot bring back the dead; Revive does that.
    /// </summary>
    public virtual void SetHeal(float heal, bool force)
    {
        if (Value == 0f)
        {
            Log.Warning("Try heal dead target!");
            return;
        }
        if (heal < 0f)
        {
            Log.Warning("Try get negative heal!");
            return;
        }
        if (heal == 0f) return;
        var old = Value;
        Value = Math.Clamp(Value + heal, 0f, MaxValue);
        OnValueChanged(Value, MaxValue, Value - old);
    }

    /// <summary>
    /// Ends the life directly: regeneration stops and OnDied is the only event, without the hit,
    /// pre-death or value events of SetDamage.
    /// </summary>
    public void SetDead()
    {
        Value = 0f;
        _regenCts.Cancel();
        OnDied();
    }

    public void Revive(float hpPercent)
    {
        // A share of 0 or less would spend the revive on a unit that then stands dead; it comes back with the least a living unit holds.
        Value = MathF.Max(MaxValue * _parameters.GetReviveHpPercent(hpPercent), SmallestLivingValue);
        // The whole new value is reported as the change, since the unit comes back from death.
        OnValueChanged(Value, MaxValue, Value);
        // The loop of the former source stops here, so a revived unit regenerates once per second, not twice.
        _regenCts.Cancel();
        _regenCts = new CancellationTokenSource();
        StartRegeneration(_regenCts.Token);
        OnRevive?.Invoke();
    }

    /// <summary>
    /// Replaces the share rather than adding to it, and fills the shield: 0.25 on 200 health gives
    /// 50 of 50, whatever was left before.
    /// </summary>
    public void AddShields(float percentValue)
    {
        _shieldsPercent = percentValue;
        ShieldsValue = ShieldsMaxValue;
        OnShieldsAdded(ShieldsValue, ShieldsMaxValue);
        OnShieldsChanged(ShieldsValue, ShieldsMaxValue, ShieldsMaxValue, true);
    }

    /// <summary>
    /// Refills by a share of the capacity: 20 of 50 with 0.5 becomes 45. Does nothing without
    /// shields.
    /// </summary>
    public void RestoreShields(float restorePercent, bool isInstantRestoreOrFirstTime)
    {
        var max = ShieldsMaxValue;
        if (max <= 0f) return;
        if (ShieldsValue >= max)
        {
            // A change of 0 tells listeners that the refill is over; the health bar stops its
            // regeneration effect on it.
            OnShieldsChanged(ShieldsValue, max, 0f, isInstantRestoreOrFirstTime);
            return;
        }
        ShieldsValue = Math.Clamp(ShieldsValue + max * restorePercent, 0f, max);
        OnShieldsChanged(ShieldsValue, ShieldsMaxValue, ShieldsMaxValue * restorePercent, isInstantRestoreOrFirstTime);
    }

    public void RemoveShields()
    {
        ShieldsValue = 0f;
        _shieldsPercent = 0f;
        OnShieldsRemoved?.Invoke();
    }

    /// <summary>
    /// Raises no event, so listeners do not learn of the new value from here.
    /// </summary>
    public void ResetToMax() => Value = MaxValue;

    public void OnMaxHealthChanged() => OnMaxValueChanged?.Invoke(Value, MaxValue);

    /// <summary>
    /// Letting go of the animator matters when it outlives this health: its next death event would
    /// otherwise play the effect from here as well.
    /// </summary>
    public virtual void Dispose()
    {
        _regenCts.Cancel();
        if (_animator is not null) _animator.OnDeathAnimationEventInvoked -= PlayAfterDeathEffect;
    }

    private void PlayAfterDeathEffect() => _effectPlayer?.PlayAfterDeathEffect(_pool);

    /// <summary>
    /// Cancellation during the wait returns without starting the loop, so a health disposed early
    /// never regenerates.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    private async ValueTask WaitForInitialisation(CancellationToken token)
    {
        var unit = _unit;
        if (await Async.WaitUntil(() => unit.IsInitialized, token).SuppressCancellationThrow()) return;
        StartRegeneration(token);
    }

    private void StartRegeneration(CancellationToken token)
    {
        // Decided once per start: with no regeneration at this moment no loop runs until Revive
        // starts one.
        if (_parameters.HpRegen == 0f) return;
        Regenerate(token).Forget();
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    private async ValueTask Regenerate(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            if (await Async.Delay(RegenPeriod, TimeKind.Scaled, token).SuppressCancellationThrow()) return;
            // The rate is read anew each round, so a change made while the loop runs counts from
            // the next heal.
            SetHeal(_parameters.HpRegen, false);
        }
    }
}
