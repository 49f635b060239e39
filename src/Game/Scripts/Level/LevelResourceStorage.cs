/*
 * Holds resource amounts that change only through Add, which clamps each new total to the
 * resource's cap and then announces it. Rewards are kept in a separate list and do not raise the
 * amounts.
 */
using Data.GameResources;

namespace Level;

/// <summary>A change of a resource amount in the level.</summary>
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

/// <summary>A reward a tower granted.</summary>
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

/// <summary>The level's resource amounts with optional caps, and the rewards granted in the level.</summary>
public class LevelResourceStorage
{
    private readonly Dictionary<GameResourceBase, float> _resources = new();
    private readonly Dictionary<GameResourceBase, float> _caps = new();
    private readonly List<(GameResourceBase, float)> _rewards = new();
    private readonly IPublisher<GameResourceCountChanged>? _publisher;

    public LevelResourceStorage(IPublisher<GameResourceCountChanged>? publisher = null) => _publisher = publisher;

    public IReadOnlyList<(GameResourceBase Resource, float Amount)> Rewards => _rewards;

    public float Get(GameResourceBase resource) => _resources.GetValueOrDefault(resource);

    /// <summary>
    /// Leaves the held amount as it is; a lower cap takes effect at the next Add, so caps belong
    /// before the starting amounts.
    /// </summary>
    public void SetMaxCount(GameResourceBase resource, float max) => _caps[resource] = max;

    public float GetMaxCountForResource(GameResourceBase resource) => _caps.TryGetValue(resource, out var c) ? c : float.MaxValue;

    public bool HasEnough(GameResourceBase resource, int spawnPriceValue) => Get(resource) >= spawnPriceValue;

    public void Add(GameResourceBase resource, float amount)
    {
        // Only the upper end is clamped: 8 held plus 5 under a cap of 10 stores 10, and the
        // surplus 3 is dropped. A negative amount subtracts.
        var v = Math.Min(Get(resource) + amount, GetMaxCountForResource(resource));
        _resources[resource] = v;
        // Sent after the store, so a subscriber calling Get sees the same total; it carries that
        // total, not the change, even when the cap left it unchanged.
        _publisher?.Publish(new GameResourceCountChanged(resource, v));
    }

    public void AddReward(GameResourceBase resource, float amount) => _rewards.Add((resource, amount));
}
