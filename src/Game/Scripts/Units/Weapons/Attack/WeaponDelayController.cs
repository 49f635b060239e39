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

    public void SetEnable(bool status)
    {
        foreach (var g in _groups) g.IsEnable = status;
    }

    public virtual void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
    }
}

/// <summary>
/// Weapons of equal attack speed and reach that fire one after another, spread evenly over one reload period,
/// starting with the one closest to ready.
/// </summary>
public class WeaponGroup : IWeapon
{
    public static readonly WeaponDelayComparer Comparer = new();

    private readonly float _attackSpeed;
    private readonly float _attackDistance;
    private readonly List<Weapon> _weapons = new();
    private bool _isAttacking;
    private bool _enabled;
    private CancellationTokenSource _cts = new();

    public WeaponGroup(Weapon weapon)
    {
        _attackSpeed = weapon.AttackSpeed;
        _attackDistance = weapon.AttackDistance;
        _weapons.Add(weapon);
    }

    public IReadOnlyList<Weapon> Weapons => _weapons;
    public Unit? Target { get; private set; }
    public float AttackDistance => _weapons[0].AttackDistance;
    public float AttackSpeed => _weapons[0].AttackSpeed;
    public bool CanAttack => Target.Exists() && Target.IsAlive && !_isAttacking;
    public bool IsAttacking => _isAttacking;

    public bool IsEnable
    {
        get => _enabled;
        set
        {
            _enabled = value;
            foreach (var w in _weapons) w.IsEnable = value;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (!Target.Exists()) return _weapons[0].Position;
            var to = Target.Transform.Position;
            var best = _weapons[0];
            var bestD = Vector3.DistanceSquared(best.Position, to);
            for (var i = 1; i < _weapons.Count; i++)
            {
                var d = Vector3.DistanceSquared(_weapons[i].Position, to);
                if (d < bestD)
                {
                    bestD = d;
                    best = _weapons[i];
                }
            }
            return best.Position;
        }
    }

    public bool TryAdd(Weapon weapon)
    {
        if (!EngineMath.Approximately(weapon.AttackSpeed, _attackSpeed) || !EngineMath.Approximately(weapon.AttackDistance, _attackDistance)) return false;
        _weapons.Add(weapon);
        return true;
    }

    public void SetTarget(Unit? target)
    {
        if (IWeapon.SameUnit(target, Target)) return;
        Target = target;
        foreach (var w in _weapons) w.SetTarget(target);
        _cts.Cancel();
        _cts.Dispose();
        _cts = new CancellationTokenSource();
    }

    public void Attack() => StaggeredAttack().Forget();

    /// <summary>The group fires at its own target; the controller switches targets before it calls this.</summary>
    public void Attack(Unit? target)
    {
        SetTarget(Target);
        Attack();
    }

    private async ValueTask StaggeredAttack()
    {
        if (!Target.Exists() || !Target.IsAlive || _isAttacking) return;
        _isAttacking = true;
        var token = _cts.Token;
        var n = _weapons.Count;
        var first = _weapons[0].AttackSpeed;
        // Two or more weapons share one reload period; a non-positive speed would never end it, so they fire at once.
        var delay = first > 0f ? 1f / (first * n) : 0f;
        var members = PooledArray.CreateFrom(_weapons);
        try
        {
            members.Sort(Comparer);
            foreach (var w in members)
            {
                if (token.IsCancellationRequested) break;
                if (!w.CanAttack) continue;
                w.Attack(Target);
                if (n >= 2 && delay > 0f) await Async.Delay(delay, TimeKind.Scaled, token).SuppressCancellationThrow();
            }
        }
        finally
        {
            members.Return();
            _isAttacking = false;
        }
    }

    public void Dispose()
    {
        foreach (var w in _weapons) w.Dispose();
    }
}

/// <summary>Orders weapons by the reload time they still have to wait, shortest first.</summary>
public class WeaponDelayComparer : IComparer<Weapon>
{
    public int Compare(Weapon? x, Weapon? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (y is null) return 1;
        if (x is null) return -1;
        return x.delayTime.CompareTo(y.delayTime);
    }
}
