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

    /// <summary>
    /// Makes a removed effect new again for the same asset, unit and slot, with <paramref name="stackCount"/> stacks:
    /// no time, usages or visual carried over (Stop released the visual).
    /// </summary>
    internal void Renew(float stackCount)
    {
        _expireController.Reset();
        _visualLifeEnd.Dispose();
        _visualLifeEnd = default;
        _whileAppliedEffect = null;
        StackCount = stackCount;
    }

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
        if (!BoosterConditionsResolver.CheckConditions(d, data.Owner, UnitRole.Owner, data.ForWeapon)) return false;
        if (data.Target is not null && !BoosterConditionsResolver.CheckConditions(d, data.Target, UnitRole.Target, data.ForWeapon)) return false;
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
