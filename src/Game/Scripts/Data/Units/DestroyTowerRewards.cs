using Data.GameResources;

namespace Data;

/// <summary>What a destroyed tower grants, and the timing of its coin shower and reward messages.</summary>
public class DestroyTowerRewards : DataAsset
{
    public ResourceValue[] Rewards = [];

    /// <summary>Seconds waited after each reward message.</summary>
    public float NotificationDelayBetweenRewards;

    /// <summary>Seconds between the death and the coin shower.</summary>
    public float DelayBeforeVfx;

    /// <summary>Seconds between the coin shower and the first reward message.</summary>
    public float DelayBeforeNotif;
}
