using Boosters.Data;
using Data.Units;

namespace Units.Parameters;

/// <summary>Gives a new enemy unit the level-wide effects it starts with.</summary>
public interface IEnemiesEffectProvider
{
    void AddEffectsForEnemies(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result);
}
