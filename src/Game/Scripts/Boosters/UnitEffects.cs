using Boosters.Abstract;
using Boosters.Data;
using Data;
using Data.Cards;
using UI.Effects;
using Units;
using Units.Parameters;

namespace Boosters;

/// <summary>Changes one parameter of its unit for every request that matches its type, chance and conditions.</summary>
public class ParamModifyBooster : UnitBoosterEffect<ParamModifyBoosterData>, IModifyingParamBooster, IStackableBooster
{
    private readonly BoosterExpireController _expireController = new();

    public ParamModifyBooster(ParamModifyBoosterData effectData, Unit owner, float stackCount, EquipType slot) : base(effectData, owner, slot)
    {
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
    }

    protected override void Reactivate(Unit unit, bool wasScopeChanged) => Activate(unit);

    protected override void Stop(Unit unit) { }

    protected override bool Tick(Unit unit, float deltaTime) => StackCount > 0f && _expireController.IsAlive(deltaTime);
}

/// <summary>Applies a list of boosters on qualifying hits. Lives until its holder is cleared.</summary>
public class BuffApplyingBooster : UnitBoosterEffect<BuffApplyingBoosterData>
{
    public BuffApplyingBooster(BuffApplyingBoosterData effectData, Unit unit, EquipType sourceSlot) : base(effectData, unit, sourceSlot)
    {
        Info = new AppliedEffectInfo(effectData, static () => -1f, static () => -1, static () => 1f, sourceSlot, RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    protected override void Activate(Unit owner) { }
    protected override void Stop(Unit unit) { }
    protected override bool Tick(Unit unit, float deltaTime) => true;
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

    protected override void Activate(Unit owner)
    {
        _expireController.AddUsages(EffectData.Usages);
        _chance = EffectData.Chance;
    }

    /// <summary>A repeated application adds its usages and its chance.</summary>
    protected override void Reactivate(Unit unit, bool wasScopeChanged)
    {
        _expireController.AddUsages(EffectData.Usages);
        _chance += EffectData.Chance;
    }

    protected override void Stop(Unit unit) { }
    protected override bool Tick(Unit unit, float deltaTime) => _expireController.IsAlive(deltaTime);
}

/// <summary>Swaps its unit's behaviour graph; never expires.</summary>
public class ChangeUnitAiBooster : UnitBoosterEffect<ChangeUnitAiData>
{
    public ChangeUnitAiBooster(ChangeUnitAiData effectData, Unit unit, EquipType sourceSlot) : base(effectData, unit, sourceSlot)
    {
        Info = new AppliedEffectInfo(effectData, static () => -1f, static () => -1, static () => 1f, sourceSlot, RarityType.None);
    }

    public override AppliedEffectInfo Info { get; set; }

    protected override void Activate(Unit owner) { }
    protected override void Stop(Unit unit) { }
    protected override bool Tick(Unit unit, float deltaTime) => true;
}
