using Data.GameResources;

namespace Level;

/// <summary>
/// The level's resource amounts with optional caps, and the rewards towers granted. Every change of an amount is
/// published, also one that the cap swallowed, so the bars always hear the current value.
/// </summary>
public class LevelResourceStorage : ILevelRewardStorage
{
    private readonly IPublisher<GameResourceCountChanged> _publisher;
    private readonly Dictionary<GameResourceBase, float> _resourceCount = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameResourceBase, float> _maxResourceCount = new(ReferenceEqualityComparer.Instance);
    private readonly List<(GameResourceBase Resource, float Amount)> _rewards = new();

    public LevelResourceStorage(IPublisher<GameResourceCountChanged> publisher) => _publisher = publisher;

    public IReadOnlyList<(GameResourceBase Resource, float Amount)> Rewards => _rewards;

    /// <summary>The amount held; 0 for a resource never added.</summary>
    public float GetCount(GameResourceBase resource) => _resourceCount.GetValueOrDefault(resource);

    /// <summary>Adds (or, negative, removes) within [0, cap] and publishes the stored amount.</summary>
    public void Add(GameResourceBase resource, float amount)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var cap = GetMaxCountForResource(resource);
        var value = Math.Clamp(GetCount(resource) + amount, 0f, cap);
        _resourceCount[resource] = value;
        _publisher.Publish(new GameResourceCountChanged(resource, value));
    }

    /// <summary>Spends when there is enough; otherwise changes and publishes nothing.</summary>
    public bool TrySpend(GameResourceBase resource, float amount)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var held = GetCount(resource);
        _resourceCount[resource] = held;
        if (held < amount) return false;
        var value = MathF.Max(held - amount, 0f);
        _resourceCount[resource] = value;
        _publisher.Publish(new GameResourceCountChanged(resource, value));
        return true;
    }

    public bool HasEnough(GameResourceBase resource, int spawnPriceValue) => GetCount(resource) >= spawnPriceValue;

    /// <summary>Caps only grow; setting one does not lower the amount (the next Add does).</summary>
    public void SetMaxCountForResource(GameResourceBase resource, float amount)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var old = _maxResourceCount.GetValueOrDefault(resource);
        var cap = MathF.Max(old, amount);
        _maxResourceCount[resource] = float.IsNaN(cap) ? old : Math.Clamp(cap, 0f, float.MaxValue);
    }

    public float GetMaxCountForResource(GameResourceBase resource) =>
        _maxResourceCount.TryGetValue(resource, out var cap) ? cap : float.MaxValue;

    /// <summary>Lists a tower's reward; the amount held does not change.</summary>
    public void AddReward(GameResourceBase resource, float amount) => _rewards.Add((resource, amount));
}
