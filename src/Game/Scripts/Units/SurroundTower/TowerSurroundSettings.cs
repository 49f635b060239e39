namespace Units.SurroundTower;

/// <summary>A tower's footprint and the layout of the rows of standing points around it.</summary>
[Serializable]
public class TowerSurroundSettings
{
    /// <summary>The footprint; must be a box collider.</summary>
    public Collider? collider;

    /// <summary>Degrees: the arc of the footprint on which points lie.</summary>
    public float minAngle;

    public float maxAngle;

    /// <summary>Extra outward distance of every row.</summary>
    public float distanceOffset;

    /// <summary>Extra outward distance per row ordinal among rows of one reach.</summary>
    public float offsetBetweenRows;

    /// <summary>Degrees added to every point's angle.</summary>
    public float angleOffset;

    /// <summary>Radians added for odd row ordinals and subtracted for even ones, so neighbouring rows interleave.</summary>
    public float chessOffset;

    public int maxPointsPerRow = 100;

    /// <summary>A row opens its points in this many interleaved batches.</summary>
    public int fillCount = 3;

    public BoxCollider? BoxCollider => collider as BoxCollider;

    public Transform? Transform => collider.Exists() ? collider.Transform : null;
}
