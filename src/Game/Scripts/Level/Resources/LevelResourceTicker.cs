using Data.GameResources;

namespace Level;

/// <summary>Turns the level's income settings into per-frame additions; the scenario's loop drives it.</summary>
public class LevelResourceTicker
{
    private readonly List<(TickableResource Entry, float PerSecond)> _tickableResourcesSpeed = new();
    private LevelResourceStorage? _storage;

    /// <summary>
    /// Records each entry's income per second and raises its resource's cap, in the order given. One entry counts
    /// per resource: a repeated one (a copy-paste slip in the level data) would double the income unseen.
    /// </summary>
    [Inject]
    public void Inject(IEnumerable<TickableResource> resources, LevelResourceStorage storage)
    {
        _storage = storage;
        _tickableResourcesSpeed.Clear();
        var seen = new HashSet<GameResourceBase>();
        foreach (var entry in resources)
        {
            if (entry?.Resource is null)
            {
                Log.Error("Level income entry without a resource is skipped");
                continue;
            }
            if (!seen.Add(entry.Resource))
            {
                Log.Error($"Level income lists the resource '{entry.Resource.Name}' more than once: only its first entry counts");
                continue;
            }
            _tickableResourcesSpeed.Add((entry, entry.AmountPerMinute / 60f));
            storage.SetMaxCountForResource(entry.Resource, entry.MaxCount);
        }
    }

    /// <summary>One frame of income on scaled time.</summary>
    public void Tick()
    {
        if (_storage is null) return;
        var dt = Time.DeltaTime;
        foreach (var (entry, perSecond) in _tickableResourcesSpeed) _storage.Add(entry.Resource!, perSecond * dt);
    }
}
