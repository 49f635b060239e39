using Boosters.Data;
using Data.Units;

namespace Units.Parameters
{
    /// <summary>Gives a new player unit the level-wide effects it starts with.</summary>
    public interface IPlayerEffectsProvider
    {
        void AddEffectsForPlayer(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result);
    }

    /// <summary>Gives a new enemy unit the level-wide effects it starts with.</summary>
    public interface IEnemiesEffectProvider
    {
        void AddEffectsForEnemies(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result);
    }
}

namespace Boosters
{
    /// <summary>Marks a level effect that is passed on to units.</summary>
    public interface ILevelEffectForUnit;
}
