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
