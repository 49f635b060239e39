using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units.Parameters;

namespace Boosters;

/// <summary>
/// What the level's parameter effects share: a life counted by timer and usages, a stack count, and the info
/// record the effect views read.
/// </summary>
public abstract class LevelEffect<T> : BoosterEffect<T> where T : ParamModifyBoosterData
{
    protected readonly BoosterExpireController _expireController = new();

    /// <summary>Answers false while the holder computes a value only to show it; then no usage is spent.</summary>
    internal Func<bool>? SpendsUsages;
    protected readonly float _stackCount;

    protected LevelEffect(T effectData, float stackCount, RarityType rarityType, string? title, Sprite? icon, ZombieUnitConfig? forUnit)
        : base(effectData)
    {
        _stackCount = stackCount;
        Info = new AppliedLevelEffectInfo(effectData, () => _expireController.TimeLeft, () => _expireController.UsageLeft, () => _stackCount,
            title, true, rarityType, icon, forUnit);
    }

    public override AppliedEffectInfo Info { get; set; }

    public override void Activate()
    {
        _expireController.AddTime(EffectData.Timer);
        _expireController.AddUsages(EffectData.UsageCount);
    }

    public override void Stop() { }

    public override bool Tick(float deltaTime) => _expireController.IsAlive(deltaTime);

    public override void Reactivate(bool wasScopeChanged) => Activate();

    public ParamType ParameterType => EffectData.ParameterType;
    public bool PositiveChange => EffectData.Value > 0f;
}

/// <summary>A level effect that changes the brains price of unit cards.</summary>
public class LevelParamModifyBooster : LevelEffect<ParamModifyBoosterData>, IModifyingParamBooster
{
    public LevelParamModifyBooster(ParamModifyBoosterData effectData, float stackCount, RarityType rarityType, string? title, Sprite? icon,
        ZombieUnitConfig? forUnit) : base(effectData, stackCount, rarityType, title, icon, forUnit) { }

    bool IModifyingParamBooster.ShouldApply(ref ProcessParamData data, ModificatorType modificatorType, out float modifier)
    {
        modifier = -1f;
        if (EffectData.ParameterType != data.ParamType || EffectData.ModificationType != modificatorType) return false;
        if (!BoosterConditionsResolver.CheckConditions(EffectData, data.Target, UnitRole.Target)) return false;
        if (SpendsUsages?.Invoke() != false) _expireController.TrackUsage();
        modifier = EffectData.Value * MathF.Max(_stackCount, 0f);
        return true;
    }
}

/// <summary>A level effect that multiplies the number of zombies a unit card spawns.</summary>
public class DoubleUnitCountOnSpawn : LevelEffect<DoubleUnitCountOnSpawnData>, IModifyingParamBooster
{
    private IUnitConfig? _unitSet;

    public DoubleUnitCountOnSpawn(DoubleUnitCountOnSpawnData effectData, float stackCount, RarityType rarityType, string? title, Sprite? icon,
        ZombieUnitConfig? forUnit) : base(effectData, stackCount, rarityType, title, icon, forUnit) { }

    /// <summary>The unit card a <see cref="DoubleUnitCountOnSpawnType.FirstSelected"/> effect has bound itself to.</summary>
    public IUnitConfig? BoundUnit => _unitSet;

    bool IModifyingParamBooster.ShouldApply(ref ProcessParamData data, ModificatorType modificatorType, out float modifier)
    {
        modifier = -1f;
        if (EffectData.ParameterType != data.ParamType || EffectData.ModificationType != modificatorType) return false;
        switch (EffectData.SpawnType)
        {
            case DoubleUnitCountOnSpawnType.AllUnits:
                break;
            case DoubleUnitCountOnSpawnType.FromList:
                if (!BoosterConditionsResolver.CheckConditions(EffectData, data.Target, UnitRole.Target)) return false;
                break;
            case DoubleUnitCountOnSpawnType.FirstSelected:
                if (_unitSet is not null && !ReferenceEquals(_unitSet, data.Target)) return false;
                _unitSet ??= data.Target;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(EffectData.SpawnType), EffectData.SpawnType, $"Spawn-count booster '{EffectData.Name}'");
        }
        if (SpendsUsages?.Invoke() != false) _expireController.TrackUsage();
        modifier = EffectData.Value * MathF.Max(_stackCount, 0f);
        return true;
    }
}

/// <summary>A level effect that hands its booster to units: the living ones at once, every zombie spawned later.</summary>
public class LevelBoosterProvider : BoosterEffect<BoosterEffectData>, ILevelEffectForUnit
{
    public LevelBoosterProvider(BoosterEffectData effectData, float stackCount, RarityType rarityType, string? title, bool visible, Sprite? icon,
        ZombieUnitConfig? forUnit) : base(effectData)
    {
        Info = new AppliedLevelEffectInfo(effectData, static () => -1f, static () => -1, () => stackCount, title, visible, rarityType, icon, forUnit);
    }

    public override AppliedEffectInfo Info { get; set; }

    public override void Activate() { }

    public override void Stop() { }

    // A provider stays for the rest of the level.
    public override bool Tick(float deltaTime) => true;

    public override void Reactivate(bool wasScopeChanged) { }
}
