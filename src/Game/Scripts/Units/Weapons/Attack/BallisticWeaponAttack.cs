using System.Runtime.CompilerServices;
using Data.Weapon;
using Level;
using Units.Parameters;
using Units.Players;
using Units.Weapons.Projectiles;
using Utils;

namespace Units.Weapons;

/// <summary>
/// Lobs a series of shells, one after another with a per-shell delay. Each shell picks its own target and landing
/// point and rolls its own critical hit. The series runs on its own: the weapon's attack is over, and its reload
/// starts, as soon as the series has begun.
/// </summary>
public sealed class BallisticWeaponAttack : WeaponAttackBehaviour
{
    private readonly Dictionary<TargetingPoint, float> _targetingTimings = new();
    private readonly BallisticWeaponCharacteristic _ch;
    private readonly Transform _grenadeLaunchPoint;
    private readonly EnemiesContainer _enemiesContainer;
    private readonly SceneObject? _bullet;

    public BallisticWeaponAttack(UnitParameters parameters, Transform launchPoint, BallisticWeaponCharacteristic ch, Unit owner, string? source,
        bool isMain, ObjectPool? pool, EquipType weaponSlot, EnemiesContainer enemiesContainer)
        : base(parameters, owner, source, ch, isMain, pool, weaponSlot)
    {
        _ch = ch;
        _grenadeLaunchPoint = launchPoint;
        _enemiesContainer = enemiesContainer;
        _bullet = ch.Bullet;
    }

    private Func<Unit, bool>? _isEnemyEliteOrBoss;

    public IReadOnlyDictionary<TargetingPoint, float> TargetingTimings => _targetingTimings;

    public override ValueTask Attack(Unit? target)
    {
        AttackWithoutDelay(target).Forget();
        return ValueTask.CompletedTask;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public async ValueTask AttackWithoutDelay(Unit? target)
    {
        // Bound to the owner's life: a pooled owner is never destroyed, and a dead one must not fire the rest.
        var token = owner.AliveToken;
        var wp = _ch.GetBallisticParameters(parameters, WeaponSlot);
        for (var i = 0; i < wp.ProjectileCount; i++)
        {
            if (token.IsCancellationRequested) return;
            var t = GetTarget(_ch.AttackType, target);
            if (!TryGetTargetPoint(t, out var point, in wp)) continue;
            var launch = _grenadeLaunchPoint.Position;
            var velocity = BallisticsUtils.LaunchVelocity(launch, point, wp.Velocity, wp.Gravity);
            // The shell applies the owner's damage modifiers for each enemy it hits; applied here too they would count twice.
            var damage = parameters.GetAoeDamageBeforeModifiers(_ch, WeaponSlot, t);
            var crit = CheckCritical(ref damage);
            LaunchShell(in wp, crit, launch, damage, point, velocity);
            var delay = GetParameter(ParamType.BallisticPerShootDelay, null);
            if (delay > 0f)
            {
                await Async.Delay(delay, TimeKind.Scaled, token);
                // A step of a sound series, not a failure: information, so a finished day's log shows no error.
                Log.Info("Ready for next");
            }
        }
    }

    private void LaunchShell(in BallisticWeaponParameters wp, bool crit, Vector3 launch, float damage, Vector3 point, Vector3 velocity)
    {
        var prototype = _bullet?.GetComponent<BallisticBullet>();
        if (_bullet is null || prototype is null)
        {
            Log.Error($"Ballistic weapon '{_ch.Name}' has no shell template with a BallisticBullet; nothing is launched.");
            return;
        }
        if (Pool is null)
        {
            Log.Error($"Ballistic weapon '{_ch.Name}' of '{owner.Name}' has no object pool; nothing is launched.");
            return;
        }
        var shell = Pool.Get(prototype, null, true);
        shell.Initialize(wp, _ch, owner, parameters, IsMain, crit, WeaponSlot, launch, damage, point, velocity, 0);
    }

    public Unit? GetTarget(BallisticWeaponAttackType attackType, Unit? target) => attackType switch
    {
        BallisticWeaponAttackType.SingleTarget => target,
        BallisticWeaponAttackType.RandomTargetsInRadius => GetRandomEnemyInRadius(),
        _ => throw new ArgumentOutOfRangeException(nameof(attackType), attackType, "Unknown ballistic attack type."),
    };

    public Unit? GetRandomEnemyInRadius()
    {
        var range = GetParameter(ParamType.AttackDistance, null);
        var chance = _ch.ChanceToSelectOnlyBosses;
        return ProjectileTargetSelector.GetRandomEnemyInRange(owner, _enemiesContainer, range, owner.Transform.Position, null, null,
            chance.Enabled ? _isEnemyEliteOrBoss ??= IsEnemyEliteOrBoss : null, chance.Value);
    }

    /// <summary>Every unit counts as preferred, so the preference changes nothing but which equal list is drawn from.</summary>
    public bool IsEnemyEliteOrBoss(Unit unit) => true;

    public bool TryGetTargetPoint(Unit? target, out Vector3 targetPoint, in BallisticWeaponParameters wp)
    {
        switch (_ch.TargetType)
        {
            case BallisticWeaponCharacteristic.Target.Closest:
                if (!target.Exists())
                {
                    targetPoint = default;
                    return false;
                }
                targetPoint = target.HitPoint.Position + Random.InsideUnitSphere * wp.InaccuracyModifier;
                return true;
            case BallisticWeaponCharacteristic.Target.Random:
                targetPoint = _grenadeLaunchPoint.Position + Random.InsideUnitSphere * GetParameter(ParamType.AttackDistance, null);
                return true;
            case BallisticWeaponCharacteristic.Target.TargetingPoint:
                var p = TargetingPoint.RandomPointInRadius(_grenadeLaunchPoint.Position, GetParameter(ParamType.AttackDistance, null), _targetingTimings);
                if (p is null)
                {
                    targetPoint = default;
                    return false;
                }
                if (wp.InaccuracyModifier > 0f) _targetingTimings[p] = Time.TimeSinceStart + wp.InaccuracyModifier;
                targetPoint = p.Transform.Position;
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(_ch.TargetType), _ch.TargetType, "Unknown ballistic target type.");
        }
    }
}
