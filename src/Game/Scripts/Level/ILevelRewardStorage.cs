using Data.GameResources;

namespace Level;

/// <summary>Where a destroyed tower records its rewards (the level's resource storage answers it).</summary>
public interface ILevelRewardStorage
{
    void AddReward(GameResourceBase resource, float amount);
}
