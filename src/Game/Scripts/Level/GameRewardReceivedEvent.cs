using Data.GameResources;

namespace Level;

/// <summary>A reward a destroyed tower grants, announced for the pop-ups.</summary>
public readonly struct GameRewardReceivedEvent
{
    public GameRewardReceivedEvent(Transform owner, GameResourceBase? resource, float amount)
    {
        Owner = owner;
        Resource = resource;
        Amount = amount;
    }

    public Transform Owner { get; }
    public GameResourceBase? Resource { get; }
    public float Amount { get; }
}
