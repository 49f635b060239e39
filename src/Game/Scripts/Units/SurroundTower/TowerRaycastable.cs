namespace Units.SurroundTower;

/// <summary>Makes a collider of a tower tappable: a tap on it selects the tower it stands for.</summary>
public sealed class TowerRaycastable : Behaviour, ITowerRaycastable
{
    public TowerUnit? RelatedTo { get; private set; }

    public void SetRelation(TowerUnit tower) => RelatedTo = tower;
}
