using Boosters;
using Data.Units;
using Units;
using Units.Parameters;

namespace Level;

/// <summary>
/// Level-wide holder of picked booster cards and boss buffs. Only what the level interface reads is here: the
/// listed effect infos and the booster-modified spawn price.
/// </summary>
public class LevelBoosterEffectsHolder : BoosterEffectsHolder
{
    public LevelBoosterEffectsHolder() : base(null) { }

    protected override void CheckIfShouldRecalculateParams(BoosterEffect effect) { }

    /// <summary>The visible level effect infos, in list order.</summary>
    public IEnumerable<AppliedLevelEffectInfo> GetInfos()
    {
        foreach (var info in GetAppliedEffectsInfo())
            if (info is AppliedLevelEffectInfo { Visible: true } levelInfo) yield return levelInfo;
    }

    /// <summary>The brains price of a unit card: 0 for none, else the modified price rounded down.</summary>
    public bool ProcessSpawnPriceForUnit(ZombieUnitConfig? unit, out int spawnPrice)
    {
        if (unit is null)
        {
            spawnPrice = 0;
            return false;
        }
        var value = unit.SpawnPrice;
        var data = new ProcessParamData(ParamType.SpawnUnitPrice, null, EquipType.MainWeapon, null, unit);
        ProcessParam(ref data, ref value);
        spawnPrice = (int)MathF.Floor(value);
        return true;
    }
}
