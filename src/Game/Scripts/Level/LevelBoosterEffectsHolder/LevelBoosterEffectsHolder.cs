using Boosters;
using Boosters.Abstract;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Effects;
using Units;
using Units.Parameters;

namespace Level;

/// <summary>
/// The level-wide holder of picked booster cards and boss passive buffs: it prices and counts unit cards through
/// the modifier formula and hands providers' boosters to the living units and to every zombie spawned later.
/// </summary>
public class LevelBoosterEffectsHolder : BoosterEffectsHolder, ITickable, IPlayerEffectsProvider, IEnemiesEffectProvider
{
    private readonly EnemiesContainer _enemiesContainer;

    public LevelBoosterEffectsHolder(IObjectResolver objectResolver) : base(null)
    {
        _enemiesContainer = objectResolver.Resolve<EnemiesContainer>();
    }

    protected override void CheckIfShouldRecalculateParams(BoosterEffect effect)
    {
        if (effect is LevelParamModifyBooster) ParamAffected(ParamType.SpawnUnitPrice);
    }

    public override IEnumerable<AppliedEffectInfo> GetAppliedEffectsInfo() => GetInfos();

    public virtual void Tick() => Tick(Time.DeltaTime);

    void IPlayerEffectsProvider.AddEffectsForPlayer(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result) =>
        AddEffectsForPlayer(ref unitConfigRef, result);

    void IEnemiesEffectProvider.AddEffectsForEnemies(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result) =>
        AddEffectsForEnemies(ref unitConfigRef, result);

    /// <summary>The visible level effects, in the order they were added.</summary>
    public IEnumerable<AppliedLevelEffectInfo> GetInfos()
    {
        for (var i = 0; i < Effects.Count; i++)
        {
            if (Effects[i].Info is AppliedLevelEffectInfo { Visible: true } info) yield return info;
        }
    }

    /// <summary>Adds a picked booster card.</summary>
    public BoosterEffect? AddEffect(CoreGetEffectCard? card)
    {
        if (card?.Effect.effect is null)
        {
            Log.Error("Null effect");
            return null;
        }
        var effect = card.Effect;
        return AddEffect(effect.effect, effect.stackCount, card.Rarity, effect.title, true, card.Icon, card.LinkedToUnit.Value);
    }

    /// <summary>Adds a level effect; every call makes a new effect, a repeated asset is never merged.</summary>
    public BoosterEffect? AddEffect(BoosterEffectData? newEffect, float stackCount, RarityType rarityType, string? title, bool visible, Sprite? icon,
        ZombieUnitConfig? linkToUnit)
    {
        if (newEffect is null)
        {
            Log.Error("Null effect");
            return null;
        }
        BoosterEffect effect = newEffect switch
        {
            DoubleUnitCountOnSpawnData d => new DoubleUnitCountOnSpawn(d, stackCount, rarityType, title, icon, linkToUnit),
            ParamModifyBoosterData { ParameterType: ParamType.SpawnUnitPrice } p => new LevelParamModifyBooster(p, stackCount, rarityType, title, icon, linkToUnit),
            _ => new LevelBoosterProvider(newEffect, stackCount, rarityType, title, visible, icon, linkToUnit),
        };
        if (effect is ILevelEffectForUnit) PassToLivingUnits(newEffect, stackCount);
        Effects.Add(effect);
        effect.Activate();
        CheckIfShouldRecalculateParams(effect);
        InvokeEffectAdded();
        return effect;
    }

    private void PassToLivingUnits(BoosterEffectData data, float stackCount)
    {
        var side = BoosterConditionsResolver.CanApplyToFaction(data, true) ? _enemiesContainer.GetAllies() : _enemiesContainer.GetEnemies();
        // A unit's new effect may kill or spawn (buffs on add): walk a copy of the live list.
        foreach (var unit in side.ToArray())
        {
            if (BoosterConditionsResolver.CheckConditions(data, unit.ConfigReference, UnitRole.Owner)) unit.AddEffect(data, stackCount, EquipType.None);
        }
    }

    /// <summary>The card's brains price after the level's price modifiers, rounded down; 0 for no card.</summary>
    public void ProcessSpawnPriceForUnit(ZombieUnitConfig? unit, out int spawnPrice)
    {
        if (unit is null)
        {
            spawnPrice = 0;
            return;
        }
        var value = unit.SpawnPrice;
        var data = new ProcessParamData(ParamType.SpawnUnitPrice, null, EquipType.MainWeapon, null, unit);
        ProcessParam(ref data, ref value);
        spawnPrice = (int)MathF.Floor(value);
    }

    /// <summary>The number of zombies a card spawns after the level's count modifiers, rounded down.</summary>
    public void ProcessSpawnCountForUnit(ZombieUnitConfig? unit, ref int spawnCount)
    {
        float value = spawnCount;
        var data = new ProcessParamData(ParamType.SpawnUnitCount, null, EquipType.MainWeapon, null, unit);
        ProcessParam(ref data, ref value);
        spawnCount = (int)MathF.Floor(value);
    }

    public void AddEffectsForPlayer(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result) => CollectUnitEffects(unitConfigRef, result);

    public void AddEffectsForEnemies(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result) => CollectUnitEffects(unitConfigRef, result);

    private void CollectUnitEffects(IUnitConfig unitConfig, List<(BoosterEffectData, float)> result)
    {
        for (var i = 0; i < Effects.Count; i++)
        {
            var effect = Effects[i];
            if (effect is not ILevelEffectForUnit) continue;
            var info = effect.Info;
            if (BoosterConditionsResolver.CheckConditions(info.Data, unitConfig, UnitRole.Owner)) result.Add((info.Data, info.StackCount()));
        }
    }
}
