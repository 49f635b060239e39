/*
 * Listens to its holder's damage events and, for a hit that passes the chance and the conditions,
 * adds the asset's boosters to the unit on the chosen side of that hit. Activate hooks one event
 * according to the trigger, and both handlers end in TryApply. Unsubscribe undoes whichever hook
 * was made, and runs from Stop or when the holder's life token is cancelled.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data;
using Data.Cards;
using UI.Effects;
using Units;
using Units.Parameters;
using Units.UnitHealth;
using Utils;

namespace Boosters;

/// <summary>Applies a list of boosters on qualifying hits. Lives until its holder is cleared.</summary>
public class BuffApplyingBooster : UnitBoosterEffect<BuffApplyingBoosterData>
{
    /// <summary>
    /// The health object that was hooked, kept so the handler is removed from that same object even
    /// if the unit has another one by then.
    /// </summary>
    private Health? _subscribedHealth;
    private bool _onDealDamage;
    private bool _onDealCritical;
    private CancellationTokenRegistration _lifeEnd;
    private bool _stopped;
    // The handlers are made once: leaving the unit's events at its death makes no new delegate.
    private readonly Action<DamageParams> _onHit;
    private readonly Action<DamageParams> _onCriticalHit;

    public BuffApplyingBooster(BuffApplyingBoosterData effectData, Unit unit, EquipType sourceSlot) : base(effectData, unit, sourceSlot)
    {
        // The −1 values mean that neither time nor usages are tracked, the same convention as in
        // BoosterExpireController.
        Info = new AppliedEffectInfo(effectData, static () => -1f, static () => -1, static () => 1f, sourceSlot, RarityType.None);
        _onHit = OnHit;
        _onCriticalHit = OnCriticalHit;
    }

    public override AppliedEffectInfo Info { get; set; }

    protected override void Activate(Unit owner)
    {
        switch (EffectData.Trigger)
        {
            case BoosterApplicationTrigger.Attack:
                owner.OnDealDamage += _onHit;
                _onDealDamage = true;
                break;
            case BoosterApplicationTrigger.GetHit:
                // A starting effect arrives before the unit's health of this life exists: hook in once it is initialised.
                if (owner.IsInitialized && owner.Health is { } health) SubscribeHealth(health);
                else HookHealthLater(owner).Forget();
                break;
            case BoosterApplicationTrigger.CritAttack:
                owner.OnDealDamage += _onCriticalHit;
                _onDealCritical = true;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(EffectData.Trigger), EffectData.Trigger, "Unknown booster trigger");
        }
        // A unit holder is dropped at death without being cleared: the unit's events must not serve its next life.
        _lifeEnd = owner.AliveToken.Register(static s => ((BuffApplyingBooster)s!).Unsubscribe(), this);
    }

    protected override void Stop(Unit unit)
    {
        // A HookHealthLater still waiting is bound to the unit's life, not to this stop, so the
        // flag is what keeps it from subscribing afterwards.
        _stopped = true;
        // The unit may live on after the effect is gone; its later death must not call back into
        // this instance.
        _lifeEnd.Dispose();
        if (unit.Exists()) Unsubscribe();
    }

    protected override bool Tick(Unit unit, float deltaTime) => true;

    /// <summary>
    /// May run twice, at death and again from Stop: the cleared flags and the null health leave the
    /// second run nothing to do.
    /// </summary>
    private void Unsubscribe()
    {
        if (_onDealDamage) Unit.OnDealDamage -= _onHit;
        if (_onDealCritical) Unit.OnDealDamage -= _onCriticalHit;
        _onDealDamage = _onDealCritical = false;
        if (_subscribedHealth is not null) _subscribedHealth.OnTakeDamage -= _onHit;
        _subscribedHealth = null;
    }

    private void SubscribeHealth(Health health)
    {
        // Dropping an earlier subscription first keeps one hit from applying the boosters twice.
        if (_subscribedHealth is not null) _subscribedHealth.OnTakeDamage -= _onHit;
        _subscribedHealth = health;
        health.OnTakeDamage += _onHit;
    }

    private async ValueTask HookHealthLater(Unit owner)
    {
        // Read before the wait, so the token belongs to the current life; a death during the wait
        // cancels it and nothing is hooked.
        var token = owner.AliveToken;
        if (await Async.WaitUntil(() => owner.IsInitialized, token).SuppressCancellationThrow()) return;
        // Stopped while waiting: the effect is gone.
        if (_stopped) return;
        if (owner.Health is { } health) SubscribeHealth(health);
    }

    private void OnHit(DamageParams hit) => TryApply(hit);

    private void OnCriticalHit(DamageParams hit)
    {
        if (hit.IsCritical) TryApply(hit);
    }

    private void TryApply(in DamageParams hit)
    {
        var d = EffectData;
        // A disabled chance lets every hit through. With Chance 0.3, a roll of 300 passes and 301
        // is refused.
        if (d.Chance.Enabled && d.Chance.Value < Random.Range(1, 1000) / 1000f) return;
        // The side comes from the hit, not from the holder: under GetHit the source is whoever
        // dealt the damage. The role tells the conditions which side is being checked.
        var (receiver, role) = d.Target switch
        {
            BoosterApplicationTarget.AttackSource => (hit.SourceUnit, UnitRole.Owner),
            BoosterApplicationTarget.AttackTarget => (hit.TargetUnit, UnitRole.Target),
            _ => throw new ArgumentOutOfRangeException(nameof(d.Target), d.Target, "Unknown booster target"),
        };
        if (!receiver.Exists()) return;
        var config = receiver!.ConfigReference;
        if (!BoosterConditionsResolver.CheckConditions(d, config, role)) return;
        var list = d.Boosters;
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (!BoosterConditionsResolver.CheckConditions(d, config, role)) continue;
            // The receiver gets the booster under slot None, whatever slot this effect itself came
            // from.
            receiver.AddEffect(entry.effect, entry.stackCount, EquipType.None);
        }
    }
}
