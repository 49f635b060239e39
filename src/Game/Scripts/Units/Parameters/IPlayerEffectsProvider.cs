using Boosters.Data;
using Data.Units;

namespace Units.Parameters;

/// <summary>Gives a new player unit the level-wide effects it starts with.</summary>
public interface IPlayerEffectsProvider
{
    void AddEffectsForPlayer(ref IUnitConfig unitConfigRef, List<(BoosterEffectData, float)> result);
}
