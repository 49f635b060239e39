namespace Units.Weapons.Projectiles;

/// <summary>The physics layers attacks test against: each side's opponents, and the ground.</summary>
public static class AttackLayers
{
    public const string TowerLayerName = "Tower";
    public const string ZombieLayerName = "Zombie";
    public const string GroundLayerName = "Ground";
    public const string ObstacleHitLayerName = "ObstacleHit";

    /// <summary>What units of the faction Player attack.</summary>
    public static LayerMask PlayerFaction => Masks.Player;

    /// <summary>What units of the faction Enemy attack.</summary>
    public static LayerMask EnemyFaction => Masks.Enemy;

    public static LayerMask Ground => Masks.Ground;

    public static LayerMask GroundLayer => Masks.Ground;

    public static int GetMaskForFaction(Faction f) => f switch
    {
        Faction.Enemy => EnemyFaction,
        Faction.Player => PlayerFaction,
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "No attack layers for this faction."),
    };

    /// <summary>The mask without the "ObstacleHit" layer.</summary>
    public static int IgnoreObstacleHit(int layer)
    {
        var l = LayerMask.NameToLayer(ObstacleHitLayerName);
        if (l < 0) return layer;
        return layer & ~(1 << (l % 32));
    }

    // The layer table belongs to the running loop, so the masks are made once per loop.
    private static LayerSet Masks => GameLoop.Current.GetService(static _ => new LayerSet());

    private sealed class LayerSet
    {
        public readonly LayerMask Player = LayerMask.GetMask(TowerLayerName);
        public readonly LayerMask Enemy = LayerMask.GetMask(ZombieLayerName);
        public readonly LayerMask Ground = LayerMask.GetMask(GroundLayerName);
    }
}
