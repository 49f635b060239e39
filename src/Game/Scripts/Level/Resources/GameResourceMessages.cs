using Data.GameResources;

namespace Level;

/// <summary>The amount of a level resource after a change.</summary>
public readonly struct GameResourceCountChanged
{
    public GameResourceCountChanged(GameResourceBase resource, float currentCount)
    {
        Resource = resource;
        CurrentCount = currentCount;
    }

    public GameResourceBase Resource { get; }
    public float CurrentCount { get; }
}

/// <summary>A reward granted by a destroyed tower.</summary>
public readonly struct GameRewardReceivedEvent
{
    public GameRewardReceivedEvent(Transform owner, GameResourceBase resource, float amount)
    {
        Owner = owner;
        Resource = resource;
        Amount = amount;
    }

    public Transform Owner { get; }
    public GameResourceBase Resource { get; }
    public float Amount { get; }
}
