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
