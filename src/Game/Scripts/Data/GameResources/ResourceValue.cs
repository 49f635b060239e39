/*
 * Pairs a resource with an amount; the properties have no setters, so values come from
 * serialization or the constructor.
 */
using ConfigsManagement;

namespace Data.GameResources;

/// <summary>An amount of one resource.</summary>
[Serializable]
public class ResourceValue
{
    [SerializeField] private GameResourceBase? resource;
    [SerializeField] private float value;

    /// <summary>
    /// Leaves the resource null and the amount 0 until serialized data fills them.
    /// </summary>
    public ResourceValue() { }

    public ResourceValue(GameResourceBase resource, float value)
    {
        this.resource = resource;
        this.value = value;
    }

    public GameResourceBase? Resource => resource;
    public float Value => value;
}
