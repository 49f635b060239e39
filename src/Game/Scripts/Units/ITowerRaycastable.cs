namespace Units;

/// <summary>The tap target linked to a tower.</summary>
public interface ITowerRaycastable
{
    void SetRelation(TowerUnit tower);
}
