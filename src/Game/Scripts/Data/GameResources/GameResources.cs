using ConfigsManagement;

namespace Data.GameResources;

/// <summary>
/// A game resource. The asset instance itself is the resource's identity and the key of every resource table,
/// so each kind exists once, in the configuration folder.
/// </summary>
public abstract class GameResourceBase : DataAsset, IDefinition
{
    [SerializeField] private Sprite? icon;

    public Sprite? Icon { get => icon; internal set => icon = value; }
}

/// <summary>The in-level currency spent on unit cards.</summary>
public class BrainsResource : GameResourceBase;

public class GoldResource : GameResourceBase;

/// <summary>An amount of one resource.</summary>
[Serializable]
public class ResourceValue
{
    [SerializeField] private GameResourceBase? resource;
    [SerializeField] private float value;

    public ResourceValue() { }

    public ResourceValue(GameResourceBase resource, float value)
    {
        this.resource = resource;
        this.value = value;
    }

    public GameResourceBase? Resource => resource;
    public float Value => value;
}
