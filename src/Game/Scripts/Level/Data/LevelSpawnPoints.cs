namespace Level;

/// <summary>The spawn areas of a level body, indexed by card index: one per unit-card slot, then the boss's.</summary>
public class LevelSpawnPoints : Component
{
    [SerializeField] private Transform? unitsHolder;
    [SerializeField] private SpawnPointGroup[] spawnPoints = [];

    /// <summary>Radius of a random offset on the ground plane around the chosen point; 0 or less for none.</summary>
    [SerializeField] private float randomiseOffset;

    public Transform? UnitsHolder => unitsHolder;
    public SpawnPointGroup[] SpawnPoints => spawnPoints;
    public float RandomiseOffset => randomiseOffset;

    /// <summary>The points of one spawn area.</summary>
    [Serializable]
    public class SpawnPointGroup
    {
        public SceneObject[] SpawnPoints = [];
    }
}
