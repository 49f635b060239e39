namespace Level.Data;

/// <summary>The root of a level body's template; tower ult effects are created under the instantiated body.</summary>
public class LevelTemplate : Component
{
    [SerializeField] private LevelSpawnPoints? levelSpawnPoints;

    public LevelSpawnPoints? LevelSpawnPoints { get => levelSpawnPoints; internal set => levelSpawnPoints = value; }
}
