using System.Runtime.CompilerServices;
using Data.Weapon;
using Units.Parameters;
using Units.Players;
using Units.Weapons.Projectiles;
using Utils;

namespace Units.Weapons.Attack;

/// <summary>
/// Fires a volley: one critical roll for the whole volley, then the projectiles one after another from the muzzle
/// toward where the target stood, spread at random or in an even fan, with a fixed delay between them.
/// </summary>
public sealed class RangeWeaponAttack : WeaponAttackBehaviour
{
    private readonly RangeWeaponCharacteristic _r;
    // Made once: every shot hands them to its projectile.
    private readonly Action _onProjectileHit;
    private readonly Projectile.CheckFunc _tryTakeDamage;
    private readonly Stack<Shot> _freeShots = new();
    private readonly Transform _projectileStartTr;
    private readonly SceneObject? _baseProjectile;
    private readonly SceneObject? _critProjectile;
    private uint _totalHitCount;

    public RangeWeaponAttack(Transform projectileStart, UnitParameters parameters, RangeWeaponCharacteristic r, Unit owner, string? source,
        bool isMain, ObjectPool? pool, EquipType weaponSlot)
        : base(parameters, owner, source, r, isMain, pool, weaponSlot)
    {
        _r = r;
        _onProjectileHit = OnProjectileHit;
        _tryTakeDamage = TryTakeDamage;
        _projectileStartTr = projectileStart;
        _baseProjectile = r.ProjectileTemplate;
        _critProjectile = r.ProjectileTemplateCritical;
    }

    public override uint GetTotalHitCount() => _totalHitCount;

    /// <summary>The volley's numbers, always read for the main slot.</summary>
    public RangeWeaponParameters GetAttackParameters() => _r.GetRangeParameters(parameters, EquipType.MainWeapon);

    public float GetDamage(Unit? target) => GetParameter(ParamType.Damage, target);

    public float GetAoeDamage(Unit? target) => GetParameter(ParamType.AoeDamage, target);

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public override async ValueTask Attack(Unit? target)
    {
        if (!CheckCanAttackConditions(target)) return;
        var info = GetAttackParameters();
        var damage = GetDamage(target);
        var crit = CheckCritical(ref damage);
        // The volley aims where the target is now, even if it moves; a gone target (alive status ignored) leaves the aim straight ahead.
        var aim = target.Exists() ? target.HitPoint.Position : _projectileStartTr.Position + _projectileStartTr.Forward;
        await Shoot(info, damage, crit, target, aim, 0, owner.AliveToken);
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public async ValueTask Shoot(RangeWeaponParameters info, float damage, bool isCritical, Unit? target, Vector3 targetHitPos,
        int overrideProjectileCount, CancellationToken token)
    {
        var count = overrideProjectileCount != 0 ? overrideProjectileCount : info.ProjectileCount;
        var even = count % 2 == 0;
        var fullCircle = EngineMath.Approximately(info.AccuracyAngle, 360f);
        var split = _r.SplitProjectilesByAccuracyAngle;
        var splitAngle = !split ? 0f : fullCircle ? info.AccuracyAngle / count : info.AccuracyAngle / (count - 1);
        for (var i = 0; i < count; i++)
        {
            if (token.IsCancellationRequested) break;
            var from = _projectileStartTr.Position;
            var rotation = EngineMath.LookRotation(targetHitPos - from);
            var turn = split ? FanTurn(i, count, even, fullCircle, splitAngle) : Random.Range(-info.AccuracyAngle, info.AccuracyAngle);
            if (turn != 0f) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * EngineMath.Deg2Rad);
            SpawnProjectile(from, rotation, target, info, isCritical, damage);
            if (count > 1) await Async.Delay(_r.DelayBetweenMultipleProjectiles, TimeKind.Scaled, token);
        }
        token.ThrowIfCancellationRequested();
    }

    /// <summary>The fan alternates right and left of the aim line in widening steps: 0, +a, −a, +2a, −2a …</summary>
    public static float FanTurn(int i, int count, bool even, bool fullCircle, float splitAngle)
    {
        if (count < 2 || i == 0 || (even && !fullCircle && i == count - 1)) return 0f;
        var m = (i - 1) / 2;
        return i % 2 == 1 ? splitAngle * (m + 1) : -splitAngle * (m + 1);
    }

    public void SpawnProjectile(Vector3 fromPos, Quaternion startRotation, Unit? target, in RangeWeaponParameters info, bool isCritical, float damage)
    {
        var template = isCritical && _critProjectile is not null ? _critProjectile : _baseProjectile;
        if (template is null)
        {
            Log.Error($"Ranged weapon '{_r.Name}' has no projectile template; nothing is fired.");
            return;
        }
        var prototype = template.GetComponent<Projectile>();
        if (prototype is null)
        {
            Log.Error($"Projectile template '{template.Name}' of '{_r.Name}' has no Projectile component; nothing is fired.");
            return;
        }
        if (Pool is null)
        {
            Log.Error($"Ranged weapon '{_r.Name}' of '{owner.Name}' has no object pool; nothing is fired.");
            return;
        }
        var projectile = Pool.Get(prototype, null, false);
        projectile.Transform.SetPositionAndRotation(fromPos, startRotation);
        var shot = _freeShots.Count > 0 ? _freeShots.Pop() : new Shot(this);
        shot.Begin(projectile, target);
        projectile.Initialize(IsMain, parameters, _r, target, damage, isCritical, _tryTakeDamage, owner, shot.AoeDamage,
            EquipType.MainWeapon, info, 0);
    }

    /// <summary>
    /// One projectile's flight as this weapon sees it: counts its hits, reads the area damage against the target it
    /// was fired at, and lets go of the projectile when it is removed. Reused for later shots.
    /// </summary>
    private sealed class Shot
    {
        private readonly RangeWeaponAttack _weapon;
        private Projectile? _projectile;
        private Unit? _target;

        public Shot(RangeWeaponAttack weapon)
        {
            _weapon = weapon;
            AoeDamage = () => _weapon.GetAoeDamage(_target);
            Removed = End;
        }

        public Func<float> AoeDamage { get; }
        private Action Removed { get; }

        public void Begin(Projectile projectile, Unit? target)
        {
            _projectile = projectile;
            _target = target;
            projectile.OnHit += _weapon._onProjectileHit;
            projectile.OnRemove += Removed;
        }

        private void End()
        {
            if (_projectile is null) return;
            _projectile.OnHit -= _weapon._onProjectileHit;
            _projectile.OnRemove -= Removed;
            _projectile = null;
            _target = null;
            _weapon._freeShots.Push(this);
        }
    }

    /// <summary>The projectiles' damage callback: the unit on the hit transform or above it takes the hit.</summary>
    public bool TryTakeDamage(Transform target, float damage, int knockBackForce, bool critical, out Unit? u, Vector3 impactPoint,
        BaseWeaponCharacteristics weapon)
    {
        _ = impactPoint;
        var unit = target.Exists() ? target.GetComponentInParent<Unit>() : null;
        if (unit is null)
        {
            u = null;
            return false;
        }
        return TryTakeDamage(unit, damage, knockBackForce, critical, weapon, out u);
    }

    public void OnProjectileHit() => _totalHitCount++;
}
