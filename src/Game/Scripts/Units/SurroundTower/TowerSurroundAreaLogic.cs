namespace Units.SurroundTower;

/// <summary>Places point positions on a footprint.</summary>
public abstract class TowerSurroundAreaLogic
{
    protected TowerSurroundAreaLogic(TowerSurroundSettings settings) => Settings = settings;

    protected TowerSurroundSettings Settings { get; }

    /// <summary>
    /// World position of point <paramref name="index"/> of <paramref name="count"/> over the arc, pushed outward by
    /// <paramref name="attackDistance"/>, with <paramref name="offset"/> radians added to its angle.
    /// </summary>
    public abstract Vector3 CalculatePoint(int index, int count, float attackDistance, float offset);
}
