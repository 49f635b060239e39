using Level;

namespace Units.Weapons.Projectiles;

/// <summary>
/// Picks enemies for bouncing projectiles and for shells that choose their own targets. Enemies are judged by
/// their hit point: an inactive hit point, the transform just hit, or one already bounced from is passed over.
/// </summary>
public static class ProjectileTargetSelector
{
    private static Scratch Lists => GameLoop.Current.GetService(static _ => new Scratch());

    /// <summary>Scratch list of every candidate; empty between calls.</summary>
    public static List<Unit> TempEnemies => Lists.Enemies;

    /// <summary>Scratch list of the preferred candidates; empty between calls.</summary>
    public static List<Unit> TempEnemiesBySelection => Lists.Selection;

    private static bool Passes(Unit enemy, Transform? currentHit, HashSet<Transform>? previousTargets)
    {
        if (!enemy.Exists()) return false;
        var p = enemy.HitPoint;
        if (!p.Exists() || !p.SceneObject.ActiveInHierarchy) return false;
        // Hits report the unit's own transform, the registry gives hit points: either names the unit just hit.
        var own = enemy.Transform;
        if (currentHit is not null && (ReferenceEquals(p, currentHit) || ReferenceEquals(own, currentHit))) return false;
        return previousTargets is null || (!previousTargets.Contains(p) && !previousTargets.Contains(own));
    }

    private static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Enemies of <paramref name="unit"/> whose hit point is within <paramref name="range"/> of the position on the ground plane; read lazily.</summary>
    public static IEnumerable<Unit> GetEnemiesInRangeFromPosition(Unit unit, EnemiesContainer enemiesContainer, float range, Vector3 position,
        Transform? currentHit, HashSet<Transform>? previousTargets)
    {
        var enemies = enemiesContainer.GetEnemiesFor(unit);
        var r2 = range * range;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!Passes(e, currentHit, previousTargets)) continue;
            if (FlatDistanceSq(e.HitPoint.Position, position) <= r2) yield return e;
        }
    }

    public static Unit? GetRandomEnemyInRangeFromPosition(Unit unit, EnemiesContainer enemiesContainer, float range, Vector3 position,
        Transform? currentHit, HashSet<Transform>? previousTargets) =>
        GetRandomEnemyInRange(unit, enemiesContainer, range, position, currentHit, previousTargets, null, 0f);

    /// <summary>
    /// What <see cref="GetRandomEnemy"/> (or, with a <paramref name="selector"/>, <see cref="GetRandomEnemyByChance"/>)
    /// draws from the enemies in range, the same draws made, gathered straight into the scratch lists: a shot that
    /// picks its own target makes no garbage.
    /// </summary>
    public static Unit? GetRandomEnemyInRange(Unit unit, EnemiesContainer enemiesContainer, float range, Vector3 position,
        Transform? currentHit, HashSet<Transform>? previousTargets, Func<Unit, bool>? selector, float chancePct)
    {
        var temp = TempEnemies;
        var selection = TempEnemiesBySelection;
        temp.Clear();
        selection.Clear();
        try
        {
            var enemies = enemiesContainer.GetEnemiesFor(unit);
            var r2 = range * range;
            for (var i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!Passes(e, currentHit, previousTargets) || FlatDistanceSq(e.HitPoint.Position, position) > r2) continue;
                temp.Add(e);
                if (selector is not null && selector(e)) selection.Add(e);
            }
            if (selector is not null && TryGetRandomEnemyFromTempByChance(chancePct, out var picked)) return picked;
            return GetRandomEnemyFromTemp();
        }
        finally
        {
            temp.Clear();
            selection.Clear();
        }
    }

    /// <summary>The enemy nearest to <paramref name="unit"/> itself within range; of equally near ones the later wins.</summary>
    public static Unit? TryGetClosestEnemy(Unit unit, EnemiesContainer enemiesContainer, Transform? currentHit, float range,
        HashSet<Transform>? previousTargets)
    {
        var from = unit.Transform.Position;
        var best = range * range;
        Unit? result = null;
        var enemies = enemiesContainer.GetEnemiesFor(unit);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!Passes(e, currentHit, previousTargets)) continue;
            var d = FlatDistanceSq(e.HitPoint.Position, from);
            if (d <= best)
            {
                best = d;
                result = e;
            }
        }
        return result;
    }

    public static Unit? GetRandomEnemy(IEnumerable<Unit> enemies)
    {
        var temp = TempEnemies;
        temp.Clear();
        try
        {
            temp.AddRange(enemies);
            return GetRandomEnemyFromTemp();
        }
        finally
        {
            temp.Clear();
        }
    }

    /// <summary>
    /// With probability <paramref name="chancePct"/> (a fraction), a random enemy that <paramref name="selector"/>
    /// accepts, when there is one; otherwise a random enemy of all.
    /// </summary>
    public static Unit? GetRandomEnemyByChance(IEnumerable<Unit> enemies, Func<Unit, bool> selector, float chancePct)
    {
        var temp = TempEnemies;
        var selection = TempEnemiesBySelection;
        temp.Clear();
        selection.Clear();
        try
        {
            foreach (var e in enemies)
            {
                temp.Add(e);
                if (selector(e)) selection.Add(e);
            }
            return TryGetRandomEnemyFromTempByChance(chancePct, out var picked) ? picked : GetRandomEnemyFromTemp();
        }
        finally
        {
            temp.Clear();
            selection.Clear();
        }
    }

    public static Unit? GetRandomEnemyFromTemp()
    {
        var temp = TempEnemies;
        return temp.Count == 0 ? null : temp[Random.Range(0, temp.Count)];
    }

    public static bool TryGetRandomEnemyFromTempByChance(float chancePct, out Unit? enemy)
    {
        var selection = TempEnemiesBySelection;
        if (selection.Count > 0 && Random.Value < chancePct)
        {
            enemy = selection[Random.Range(0, selection.Count)];
            return true;
        }
        enemy = null;
        return false;
    }

    private sealed class Scratch
    {
        public readonly List<Unit> Enemies = new();
        public readonly List<Unit> Selection = new();
    }
}
