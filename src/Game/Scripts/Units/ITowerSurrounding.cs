namespace Units;

/// <summary>The rings of standing points around a tower, as the tower drives them.</summary>
public interface ITowerSurrounding
{
    Vector3 Center { get; }

    void Init(TowerUnit tower);

    Vector3 GetPositionAroundTower(Unit unit, float attackDistance);

    void Clear();
}
