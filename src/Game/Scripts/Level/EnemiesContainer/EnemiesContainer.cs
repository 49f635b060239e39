using Units;

namespace Level;

/// <summary>
/// The level's registry of living units by side. A unit enters with <see cref="Add"/> and leaves at its death.
/// The lists handed out directly are live views: read them at once and do not spawn or kill while walking them.
/// </summary>
public class EnemiesContainer
{
    private readonly List<Unit> _allies = [];
    private readonly List<Unit> _enemies = [];

    /// <summary>The number of towers that must be destroyed, as counted when the level's towers were registered.</summary>
    public int TowersCountAtLevel { get; set; }

    // The death listener is made once: a method group would make a new delegate at every add and every removal.
    private readonly Action<Unit> _remove;

    public EnemiesContainer() => _remove = Remove;

    public void Add(Unit unit)
    {
        unit.OnDead += _remove;
        var list = ListOf(unit.Faction);
        if (!list.Contains(unit)) list.Add(unit);
    }

    public void Remove(Unit unit)
    {
        unit.OnDead -= _remove;
        ListOf(unit.Faction).Remove(unit);
    }

    public IReadOnlyList<Unit> GetEnemiesFor(Unit unit) => GetEnemiesFor(unit.Faction);

    /// <summary>What <see cref="GetEnemiesFor(Faction)"/> answers, copied into the caller's own buffer (cleared first).</summary>
    public List<Unit> GetEnemiesFor(Faction unitFaction, List<Unit> buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        var list = EnemiesOf(unitFaction, out var mustDestroyOnly);
        foreach (var u in list)
            if (!mustDestroyOnly || IsMustDestroy(u)) buffer.Add(u);
        return buffer;
    }

    public IReadOnlyList<Unit> GetEnemiesFor(Faction unitFaction)
    {
        var list = EnemiesOf(unitFaction, out var mustDestroyOnly);
        return mustDestroyOnly ? GetEnemiesFor(unitFaction, new List<Unit>()) : list;
    }

    /// <summary>
    /// The live list the enemies of a side come from, and whether only its must-destroy towers count (while any
    /// stands, zombies see only those). Walking it with that filter answers what the copying query would, without a copy.
    /// </summary>
    private List<Unit> EnemiesOf(Faction unitFaction, out bool mustDestroyOnly)
    {
        switch (unitFaction)
        {
            case Faction.Enemy:
                mustDestroyOnly = false;
                return _allies;
            case Faction.Player:
            case Faction.Ally:
                mustDestroyOnly = TowersActiveCount > 0;
                return _enemies;
            default:
                throw new NotImplementedException($"No enemies are known for faction {unitFaction}");
        }
    }

    private static bool IsMustDestroy(Unit u) => u is TowerUnit { MustDestroyToWin: true };

    /// <summary>The nearest targetable enemy of <paramref name="u"/> within <paramref name="range"/> of the point, on the ground plane.</summary>
    public Unit? TryGetUnitInRangeAtPoint(Unit u, Vector3 point, float range)
    {
        Unit? best = null;
        var bestSqr = range * range;
        var enemies = EnemiesOf(u.Faction, out var mustDestroyOnly);
        foreach (var other in enemies)
        {
            if (mustDestroyOnly && !IsMustDestroy(other)) continue;
            if (!other.IsActive || !other.IsAlive || !other.IsCanBeTarget) continue;
            var p = other.GetClosestHitPoint(point);
            var dx = point.X - p.X;
            var dz = point.Z - p.Z;
            var sqr = dx * dx + dz * dz;
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = other;
            }
        }
        return best;
    }

    /// <summary>Whether the target's closest hit point lies strictly within the radius on the ground; 0 or below uses the owner's attack distance.</summary>
    public bool IsInRadius(Unit owner, Unit target, float radius, bool dragDebugPoint)
    {
        if (!(radius > 0f)) radius = owner.Parameters.AttackDistance;
        var from = owner.Position;
        var p = target.GetClosestHitPoint(from);
        var dx = from.X - p.X;
        var dz = from.Z - p.Z;
        return dx * dx + dz * dz < radius * radius;
    }

    public int Count(Unit unit) => Count(unit.Faction);

    public int Count(Faction unit) => unit == Faction.Enemy ? _enemies.Count : _allies.Count;

    public int IndexOf(Unit unit) => (unit.Faction == Faction.Enemy ? _enemies : _allies).IndexOf(unit);

    public IEnumerable<Unit> GetAllies()
    {
        for (var i = 0; i < _allies.Count; i++) yield return _allies[i];
    }

    public IEnumerable<Unit> GetEnemies()
    {
        for (var i = 0; i < _enemies.Count; i++) yield return _enemies[i];
    }

    public IReadOnlyList<Unit> GetAlliesFor(Faction faction) => faction == Faction.Enemy ? _enemies : _allies;

    public int TowersActiveCount
    {
        get
        {
            var n = 0;
            foreach (var u in _enemies)
            {
                if (IsMustDestroy(u)) n++;
            }
            return n;
        }
    }

    private List<Unit> ListOf(Faction faction) => faction > Faction.Ally ? _enemies : _allies;
}
