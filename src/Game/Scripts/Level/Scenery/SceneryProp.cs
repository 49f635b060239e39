namespace Level.Scenery;

/// <summary>One kind of prop the scatter places: its template, how often, how large, and how far it keeps from the way.</summary>
[Serializable]
public class SceneryProp
{
    public SceneObject? template;
    /// <summary>How many of it are placed.</summary>
    public int count = 10;
    public float minScale = 0.8f;
    public float maxScale = 1.2f;
    /// <summary>Space kept from the path and from towers and spawn points.</summary>
    public float clearance = 1f;
    /// <summary>Tall props stay out of the ground the zombies cross (between the spawn points and the towers).</summary>
    public bool keepOffTheField;
}
