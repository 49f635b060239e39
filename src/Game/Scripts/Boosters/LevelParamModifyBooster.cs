/*
 * Answers a parameter request with a modifier once type, modification kind and target conditions
 * match, while the inherited expire controller carries its life.
 */
using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units.Parameters;

namespace Boosters;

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
        // With no callback set the result is null, not false, so a usage is spent.
        if (SpendsUsages?.Invoke() != false) _expireController.TrackUsage();
        // A value of 0.5 with 3 stacks gives 1.5; with -1 stacks it gives 0, still returning true.
        modifier = EffectData.Value * MathF.Max(_stackCount, 0f);
        return true;
    }
}
