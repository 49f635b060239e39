using Data.GameResources;

namespace Level;

/// <summary>A level's income of one resource: an amount per minute of level time, up to a cap.</summary>
[Serializable]
public class TickableResource
{
    public GameResourceBase? Resource;
    public float AmountPerMinute;
    public float MaxCount;
}
