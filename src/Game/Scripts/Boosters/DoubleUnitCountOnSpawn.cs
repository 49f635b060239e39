/*
 * Answers parameter requests for the spawn count with a modifier of value times stacks.
 * ShouldApply first matches the parameter and modification type, then the unit card, and only a
 * request that passes both spends a usage.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units.Parameters;

namespace Boosters;

/// <summary>A level effect that multiplies the number of zombies a unit card spawns.</summary>
public class DoubleUnitCountOnSpawn : LevelEffect<DoubleUnitCountOnSpawnData>, IModifyingParamBooster
{
    /// <summary>
    /// Null until the first matching FirstSelected request; once set, this class never changes it.
    /// </summary>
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
                // The first card asked about wins: later requests for another card are refused
                // before they can spend a usage.
                if (_unitSet is not null && !ReferenceEquals(_unitSet, data.Target)) return false;
                _unitSet ??= data.Target;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(EffectData.SpawnType), EffectData.SpawnType, $"Spawn-count booster '{EffectData.Name}'");
        }
        // A missing SpendsUsages callback counts as yes; only an explicit false leaves the usages
        // untouched.
        if (SpendsUsages?.Invoke() != false) _expireController.TrackUsage();
        // Negative stacks count as 0. Value 0.5 with 3 stacks gives 1.5, unrounded here.
        modifier = EffectData.Value * MathF.Max(_stackCount, 0f);
        return true;
    }
}
