using Data.GameResources;
using Data.Units;

namespace Level.Data;

/// <summary>One level: its body, its timeline, the deck and resources it starts with, and its rules.</summary>
public class LevelConfig : DataAsset
{
    [SerializeField] private LevelTemplate? bodyTemplate;
    [SerializeField] private LevelTimelineConfig? timeline;
    [SerializeField] private ZombieUnitConfig[] startUnits = [];
    [SerializeField] private List<ResourceValue> resourcesOnStart = [];
    [SerializeField] private List<TickableResource> tickableResources = [];
    [SerializeField] private bool tapTowerToSurround;
    [SerializeField] private bool moveImmediatelyToSelectedTower;
    [SerializeField] private int refreshEffectCount = -1;

    /// <summary>The level body, instantiated when the level starts.</summary>
    public LevelTemplate? BodyTemplate { get => bodyTemplate; internal set => bodyTemplate = value; }

    public LevelTimelineConfig? Timeline { get => timeline; internal set => timeline = value; }

    /// <summary>Unit cards put in the deck at the start, in order; a boss among them becomes the deck's boss.</summary>
    public ZombieUnitConfig[] StartUnits { get => startUnits; internal set => startUnits = value; }

    public List<ResourceValue> ResourcesOnStart { get => resourcesOnStart; internal set => resourcesOnStart = value; }
    public List<TickableResource> TickableResources { get => tickableResources; internal set => tickableResources = value; }
    public bool TapTowerToSurround { get => tapTowerToSurround; internal set => tapTowerToSurround = value; }
    public bool MoveImmediatelyToSelectedTower { get => moveImmediatelyToSelectedTower; internal set => moveImmediatelyToSelectedTower = value; }

    /// <summary>Offer refreshes allowed in this level; 0 or less means no limit.</summary>
    public int RefreshEffectCount { get => refreshEffectCount; internal set => refreshEffectCount = value; }
}
