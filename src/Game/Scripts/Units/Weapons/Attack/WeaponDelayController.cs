using Level;
using Utils;

namespace Units.Weapons.Attack;

/// <summary>
/// A tower's main weapon when it carries several: its weapons sorted into groups of equal attack speed and reach.
/// It hands targets to the groups, lets each group that can attack do so, and switches them all on and off together.
/// </summary>
public class WeaponDelayController : IUnitWeapon
{
    private readonly List<IWeapon> _groups = new();
    private readonly EnemiesContainer _enemiesContainer;
    private readonly Faction _faction;

    public WeaponDelayController(Faction faction, EnemiesContainer enemiesContainer)
    {
        _faction = faction;
        _enemiesContainer = enemiesContainer;
    }

    public IReadOnlyList<IWeapon> Groups => _groups;

    public bool AnyAttacking
    {
        get
        {
            foreach (var g in _groups)
                if (g.IsAttacking)
                    return true;
            return false;
        }
    }

    /// <summary>Each weapon joins the first group that takes it, else starts a group of its own.</summary>
    public void SplitWeaponsIntoGroups(IReadOnlyList<Weapon> weapons)
    {
        _groups.Clear();
        foreach (var weapon in weapons)
        {
            if (weapon is null) continue;
            var joined = false;
            foreach (var g in _groups)
            {
                if (!g.TryAdd(weapon)) continue;
                joined = true;
                break;
            }
            if (!joined && weapon.CanBeGrouped) _groups.Add(new WeaponGroup(weapon));
        }
    }

    public virtual void Attack(Unit? target)
    {
        foreach (var g in _groups)
        {
            if (!g.IsTargetTheSame(target) && g.IsTargetInRange(target)) g.SetTarget(target);
            if (g.CanAttack) g.Attack(target);
        }
    }

    /// <summary>The first enemy, in registry order, that some group not already aiming at it has in range.</summary>
    public Unit? TryFindAnyPossibleTarget()
    {
        var enemies = _enemiesContainer.GetEnemiesFor(_faction);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            foreach (var g in _groups)
            {
                if (g.IsTargetTheSame(e)) continue;
                if (g.IsTargetInRange(e)) return e;
            }
        }
        return null;
    }

    /// <summary>Whether some group has the unit in range.</summary>
    public bool IsInReachOfAnyGroup(Unit target)
    {
        foreach (var g in _groups)
            if (g.IsTargetInRange(target))
                return true;
        return false;
    }

    public void SetEnable(bool status)
    {
        foreach (var g in _groups) g.IsEnable = status;
    }

    public virtual void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
    }
}
