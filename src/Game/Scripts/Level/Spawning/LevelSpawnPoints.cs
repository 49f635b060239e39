namespace Level;

/// <summary>The spawn areas of a level body, indexed by card index: one per unit-card slot, then the boss's.</summary>
public class LevelSpawnPoints : Component
{
    [SerializeField] private Transform? unitsHolder;
    [SerializeField] private SpawnPointGroup[] spawnPoints = [];

    /// <summary>Radius of a random offset on the ground plane around the chosen point; 0 or less for none.</summary>
    [SerializeField] private float randomiseOffset;

    public Transform? UnitsHolder { get => unitsHolder; internal set => unitsHolder = value; }
    public SpawnPointGroup[] SpawnPoints { get => spawnPoints; internal set => spawnPoints = value; }
    public float RandomiseOffset { get => randomiseOffset; internal set => randomiseOffset = value; }

    /// <summary>A random point of the card's area, pushed by up to <see cref="RandomiseOffset"/> on the ground plane.</summary>
    public Vector3 GetRandomSpawnPointPosition(int cardIndex)
    {
        var position = GetRandomSpawnPoint(cardIndex).Transform.Position;
        if (randomiseOffset > 0f)
        {
            var u = Random.InsideUnitCircle;
            position += new Vector3(u.X * randomiseOffset, 0f, u.Y * randomiseOffset);
        }
        return position;
    }

    /// <summary>Whether the card's area exists and holds only live points (what a spawn there needs).</summary>
    public bool HasSpawnArea(int cardIndex) =>
        (uint)cardIndex < (uint)spawnPoints.Length && spawnPoints[cardIndex]?.SpawnPoints is { Length: > 0 } group &&
        Array.TrueForAll(group, p => p.Exists());

    /// <summary>A random point of the card's area, each with equal chance.</summary>
    public SceneObject GetRandomSpawnPoint(int cardIndex)
    {
        if ((uint)cardIndex >= (uint)spawnPoints.Length || spawnPoints[cardIndex] is null)
            throw new ArgumentOutOfRangeException(nameof(cardIndex), cardIndex,
                $"Level spawn points '{Name}' have {spawnPoints.Length} areas; card {cardIndex} has none.");
        var group = spawnPoints[cardIndex].SpawnPoints;
        if (group is null || group.Length == 0)
            throw new InvalidOperationException($"Spawn area {cardIndex} of '{Name}' has no points.");
        var point = group[Random.Range(0, group.Length)];
        if (!point.Exists()) throw new InvalidOperationException($"Spawn area {cardIndex} of '{Name}' holds a missing point.");
        return point;
    }

    /// <summary>The points of one spawn area.</summary>
    [Serializable]
    public class SpawnPointGroup
    {
        public SceneObject[] SpawnPoints = [];
    }
}
