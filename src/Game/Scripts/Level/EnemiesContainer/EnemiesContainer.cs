using System.Runtime.InteropServices;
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

    // Beside each list, at the same index: the unit's hit-point transform when its closest hit point is simply
    // that transform's position (a plain zombie), else null. The range query then reads the transform alone
    // instead of calling through the unit: the towers' searches walk every zombie.
    private readonly List<Transform?> _allyHitPoints = [];
    private readonly List<Transform?> _enemyHitPoints = [];

    /// <summary>The number of towers that must be destroyed, as counted when the level's towers were registered.</summary>
    public int TowersCountAtLevel { get; set; }

    // The death listener is made once: a method group would make a new delegate at every add and every removal.
    private readonly Action<Unit> _remove;

    public EnemiesContainer() => _remove = Remove;

    public void Add(Unit unit)
    {
        unit.OnDead += _remove;
        var list = ListOf(unit.Faction, out var hitPoints);
        if (list.Contains(unit)) return;
        list.Add(unit);
        hitPoints.Add(PlainHitPoint(unit));
    }

    public void Remove(Unit unit)
    {
        unit.OnDead -= _remove;
        var list = ListOf(unit.Faction, out var hitPoints);
        var i = list.IndexOf(unit);
        if (i < 0) return;
        list.RemoveAt(i);
        hitPoints.RemoveAt(i);
    }

    // Only the exact zombie class is known to answer its hit point's position, from a hit point fixed by its template.
    private static Transform? PlainHitPoint(Unit unit) => unit.GetType() == typeof(ZombieUnit) ? unit.HitPoint : null;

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
    private List<Unit> EnemiesOf(Faction unitFaction, out bool mustDestroyOnly) => EnemiesOf(unitFaction, out mustDestroyOnly, out _);

    private List<Unit> EnemiesOf(Faction unitFaction, out bool mustDestroyOnly, out List<Transform?> hitPoints)
    {
        switch (unitFaction)
        {
            case Faction.Enemy:
                mustDestroyOnly = false;
                hitPoints = _allyHitPoints;
                return _allies;
            case Faction.Player:
            case Faction.Ally:
                mustDestroyOnly = TowersActiveCount > 0;
                hitPoints = _enemyHitPoints;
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
        var enemies = EnemiesOf(u.Faction, out var mustDestroyOnly, out var hitPoints);
        var units = CollectionsMarshal.AsSpan(enemies);
        var plain = CollectionsMarshal.AsSpan(hitPoints);
        for (var i = 0; i < units.Length; i++)
        {
            var other = units[i];
            if (mustDestroyOnly && !IsMustDestroy(other)) continue;
            var p = plain[i] is { } hp ? hp.Position : other.GetClosestHitPoint(point);
            var dx = point.X - p.X;
            var dz = point.Z - p.Z;
            var sqr = dx * dx + dz * dz;
            // The distance first: most units are out of reach, and only a closer one needs the eligibility reads.
            if (sqr < bestSqr && other.IsActive && other.IsAlive && other.IsCanBeTarget)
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

    private List<Unit> ListOf(Faction faction, out List<Transform?> hitPoints)
    {
        var enemy = faction > Faction.Ally;
        hitPoints = enemy ? _enemyHitPoints : _allyHitPoints;
        return enemy ? _enemies : _allies;
    }
}
