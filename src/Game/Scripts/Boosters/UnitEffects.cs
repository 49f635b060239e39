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

/// <summary>Changes one parameter of its unit for every request that matches its type, chance and conditions.</summary>
public class ParamModifyBooster : UnitBoosterEffect<ParamModifyBoosterData>, IModifyingParamBooster, IStackableBooster
{
    private readonly BoosterExpireController _expireController = new();
    private SceneObject? _whileAppliedEffect;
    private readonly ObjectPool? _objectPool;
    private CancellationTokenRegistration _visualLifeEnd;

    /// <param name="objectPool">The level's pool the visual comes from; none (a bare scope): no visual is placed.</param>
    public ParamModifyBooster(ParamModifyBoosterData effectData, Unit owner, float stackCount, EquipType slot, ObjectPool? objectPool = null)
        : base(effectData, owner, slot)
    {
        _objectPool = objectPool;
        StackCount = stackCount;
        Info = new AppliedEffectInfo(effectData, () => _expireController.TimeLeft, () => _expireController.UsageLeft, () => StackCount, slot,
            RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    public float StackCount { get; private set; }

    public ParamType ParameterType => EffectData.ParameterType;
    public bool PositiveChange => EffectData.Value > 0f;
    public bool AppliesByChance => EffectData.Chance.Enabled;

    public float TimeLeft => _expireController.TimeLeft;
    public int UsageLeft => _expireController.UsageLeft;

    /// <summary>The asset's value per stack; a negative stack count counts as none.</summary>
    public float GetModifier() => EffectData.Value * MathF.Max(StackCount, 0f);

    bool IModifyingParamBooster.ShouldApply(ref ProcessParamData data, ModificatorType modificatorType, out float modifier)
    {
        modifier = -1f;
        var d = EffectData;
        if (d.ParameterType != data.ParamType) return false;
        if (modificatorType != d.ModificationType) return false;
        if (d.Chance.Enabled && d.Chance.Value < Random.Range(1, 1000) / 1000f) return false;
        if (!BoosterConditionsResolver.CheckConditions(d, data.Owner, UnitRole.Owner)) return false;
        if (data.Target is not null && !BoosterConditionsResolver.CheckConditions(d, data.Target, UnitRole.Target)) return false;
        modifier = GetModifier();
        _expireController.TrackUsage();
        return true;
    }

    /// <summary>The older test of the older formula form: both types match, nothing else is looked at.</summary>
    public bool ShouldApply(ParamType paramType, ModificatorType modificatorType, string? enemyTag, IReadOnlyList<string>? weaponTags) =>
        EffectData.ParameterType == paramType && EffectData.ModificationType == modificatorType;

    /// <summary>The visual placed on the unit while the effect is held, if one is out.</summary>
    public SceneObject? WhileAppliedVisual => _whileAppliedEffect;

    /// <summary>Adds (or with a negative delta removes) stacks; a positive maximum keeps the count within 0 to it.</summary>
    public void ChangeStackCount(float delta)
    {
        StackCount += delta;
        if (EffectData.maxStackCount > 0) StackCount = Math.Clamp(StackCount, 0f, EffectData.maxStackCount);
    }

    protected override void Activate(Unit owner)
    {
        _expireController.AddTime(EffectData.Timer);
        _expireController.AddUsages(EffectData.UsageCount);
        // One visual per effect, also across reactivations.
        if (_whileAppliedEffect is null && EffectData.WhileAppliedEffect is { } prototype && _objectPool.Exists() && owner.Exists())
        {
            _whileAppliedEffect = _objectPool!.Get(prototype, owner.Transform);
            // A unit's holder is dropped at death without being cleared: the visual must not ride into its next life.
            _visualLifeEnd = owner.AliveToken.Register(static s => ((ParamModifyBooster)s!).ReleaseVisual(), this);
        }
    }

    private void ReleaseVisual()
    {
        _visualLifeEnd.Dispose();
        if (_whileAppliedEffect is null) return;
        if (_objectPool.Exists()) _objectPool!.Release(_whileAppliedEffect);
        _whileAppliedEffect = null;
    }

    protected override void Reactivate(Unit unit, bool wasScopeChanged) => Activate(unit);

    protected override void Stop(Unit unit) => ReleaseVisual();

    protected override bool Tick(Unit unit, float deltaTime) => StackCount > 0f && _expireController.IsAlive(deltaTime);
}

/// <summary>Applies a list of boosters on qualifying hits. Lives until its holder is cleared.</summary>
public class BuffApplyingBooster : UnitBoosterEffect<BuffApplyingBoosterData>
{
    private Health? _subscribedHealth;
    private bool _onDealDamage;
    private bool _onDealCritical;
    private CancellationTokenRegistration _lifeEnd;
    private bool _stopped;

    public BuffApplyingBooster(BuffApplyingBoosterData effectData, Unit unit, EquipType sourceSlot) : base(effectData, unit, sourceSlot)
    {
        Info = new AppliedEffectInfo(effectData, static () => -1f, static () => -1, static () => 1f, sourceSlot, RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    protected override void Activate(Unit owner)
    {
        switch (EffectData.Trigger)
        {
            case BoosterApplicationTrigger.Attack:
                owner.OnDealDamage += OnHit;
                _onDealDamage = true;
                break;
            case BoosterApplicationTrigger.GetHit:
                // A starting effect arrives before the unit's health of this life exists: hook in once it is initialised.
                if (owner.IsInitialized && owner.Health is { } health) SubscribeHealth(health);
                else HookHealthLater(owner).Forget();
                break;
            case BoosterApplicationTrigger.CritAttack:
                owner.OnDealDamage += OnCriticalHit;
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
        _stopped = true;
        _lifeEnd.Dispose();
        if (unit.Exists()) Unsubscribe();
    }

    protected override bool Tick(Unit unit, float deltaTime) => true;

    private void Unsubscribe()
    {
        if (_onDealDamage) Unit.OnDealDamage -= OnHit;
        if (_onDealCritical) Unit.OnDealDamage -= OnCriticalHit;
        _onDealDamage = _onDealCritical = false;
        if (_subscribedHealth is not null) _subscribedHealth.OnTakeDamage -= OnHit;
        _subscribedHealth = null;
    }

    private void SubscribeHealth(Health health)
    {
        if (_subscribedHealth is not null) _subscribedHealth.OnTakeDamage -= OnHit;
        _subscribedHealth = health;
        health.OnTakeDamage += OnHit;
    }

    private async ValueTask HookHealthLater(Unit owner)
    {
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
        if (d.Chance.Enabled && d.Chance.Value < Random.Range(1, 1000) / 1000f) return;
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
            receiver.AddEffect(entry.effect, entry.stackCount, EquipType.None);
        }
    }
}

/// <summary>A chance to revive at death; ends once its usages are spent.</summary>
public class AutoReviveBoosterWithChance : UnitBoosterEffect<AutoReviveBoosterWithChanceData>
{
    private readonly BoosterExpireController _expireController = new();
    private float _chance;

    public AutoReviveBoosterWithChance(AutoReviveBoosterWithChanceData effectData, Unit unit, EquipType sourceSlot)
        : base(effectData, unit, sourceSlot)
    {
        Info = new AppliedEffectInfo(effectData, () => _expireController.TimeLeft, () => _expireController.UsageLeft, static () => 1f, sourceSlot,
            RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    /// <summary>The current revive chance.</summary>
    public float Chance => _chance;

    public int UsageLeft => _expireController.UsageLeft;

    /// <summary>
    /// Takes the usages and the chance at once (a repeated application before the unit is initialised adds to
    /// them), and hooks into the unit's health once the unit is initialised: starting effects come before it.
    /// </summary>
    protected override void Activate(Unit owner)
    {
        _expireController.AddUsages(EffectData.Usages);
        _chance = EffectData.Chance;
        _stopCts = new CancellationTokenSource();
        HookHealthLater(owner, _stopCts.Token).Forget();
    }

    /// <summary>A repeated application adds its usages and its chance.</summary>
    protected override void Reactivate(Unit unit, bool wasScopeChanged)
    {
        _expireController.AddUsages(EffectData.Usages);
        _chance += EffectData.Chance;
    }

    protected override void Stop(Unit unit)
    {
        _stopCts?.Cancel();
        _stopCts?.Dispose();
        _stopCts = null;
        if (_health is not null) _health.OnPreDeath -= OnPreDeath;
        _health = null;
    }

    protected override bool Tick(Unit unit, float deltaTime) => _expireController.IsAlive(deltaTime);

    private Health? _health;
    private CancellationTokenSource? _stopCts;

    /// <summary>Whether the effect is hooked into the unit's health.</summary>
    public bool IsHooked => _health is not null;

    private async ValueTask HookHealthLater(Unit owner, CancellationToken stopToken)
    {
        // Bound to the unit's life: a unit that dies or is destroyed first is never hooked.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(owner.AliveToken, stopToken);
        if (await Async.WaitUntil(() => owner.IsInitialized, linked.Token).SuppressCancellationThrow()) return;
        if (owner.Health is not { } health) return;
        if (_health is not null) _health.OnPreDeath -= OnPreDeath;
        _health = health;
        health.OnPreDeath -= OnPreDeath;
        health.OnPreDeath += OnPreDeath;
    }

    private void OnPreDeath()
    {
        if (_chance > 0f && _chance < Random.Range(1, 1000) / 1000f) return;
        // Spent usages end the effect at its next tick; until then no further death is revived.
        if (_expireController.UsageLeft == 0) return;
        _expireController.TrackUsage();
        Unit.Revive(EffectData.HpPercentAfterRevival, EffectData.ReviveVfx);
    }
}

/// <summary>Swaps its unit's behaviour graph; never expires.</summary>
public class ChangeUnitAiBooster : UnitBoosterEffect<ChangeUnitAiData>
{
    public ChangeUnitAiBooster(ChangeUnitAiData effectData, Unit unit, EquipType sourceSlot) : base(effectData, unit, sourceSlot)
    {
        Info = new AppliedEffectInfo(effectData, static () => -1f, static () => -1, static () => 1f, sourceSlot, RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    /// <summary>Starts the swap; it waits for the unit's initialisation, which would otherwise build over it.</summary>
    protected override void Activate(Unit owner) => SwapLater(owner).Forget();

    /// <summary>The unit keeps the replaced behaviour.</summary>
    protected override void Stop(Unit unit) { }

    protected override bool Tick(Unit unit, float deltaTime) => true;

    private async ValueTask SwapLater(Unit owner)
    {
        // Bound to the unit's life: a holder dropped at death must not swap the unit's next life.
        var token = owner.AliveToken;
        if (await Async.Yield(token).SuppressCancellationThrow()) return;
        if (await Async.WaitUntil(() => owner.IsInitialized, token).SuppressCancellationThrow()) return;
        owner.OverrideAiDataExternal(EffectData.AIData);
    }
}
