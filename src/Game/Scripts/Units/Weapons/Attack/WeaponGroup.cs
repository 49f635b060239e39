using System.Runtime.CompilerServices;
using Level;
using Utils;

namespace Units.Weapons.Attack;

/// <summary>
/// Weapons of equal attack speed and reach that fire one after another, spread evenly over one reload period,
/// starting with the one closest to ready.
/// </summary>
public class WeaponGroup : IWeapon
{
    public static readonly WeaponDelayComparer Comparer = new();
    private static readonly Comparison<Weapon> CompareDelay = Comparer.Compare;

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
        // Only a volley under way holds the token: a retarget between volleys keeps it (a new source, and the
        // delays' registrations on it, would be garbage at every kill).
        if (!_isAttacking) return;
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

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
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
            members.Sort(CompareDelay);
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
