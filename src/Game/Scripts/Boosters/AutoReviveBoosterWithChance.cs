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
