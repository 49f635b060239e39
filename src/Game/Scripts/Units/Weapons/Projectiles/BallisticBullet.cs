/*
 * Flies an explosive shell along a parabola and applies its blast. Initialize must run before each
 * flight: it stores the shot and sets _initialized, without which Update does nothing. Update then
 * works out the new position from the launch values and the age, tests the step for a hit, and
 * hands over to Explode on a hit or on old age. Explode plays the impact, has DamageEnemies hurt
 * the units in the radius, then clears the flight state and gives the marker and the shell back to
 * the pool.
 */
using Data.Weapon;
using Level;
using Units.Parameters;
using Utils;

namespace Units.Weapons.Projectiles;

/// <summary>
/// A pooled shell of a ballistic weapon. It flies its parabola once per frame, marks its landing point, and
/// explodes when its path meets an enemy or the ground, or when its flight time is up; the explosion damages the
/// shooter's enemies within the area radius on the ground plane and may throw them back.
/// </summary>
public class BallisticBullet : Behaviour
{
    /// <summary>
    /// Compared with _age, which runs speed times as fast as game time: with 5 here and a speed of
    /// 10 the shell lasts about half a second.
    /// </summary>
    [SerializeField] private float maxLifeTime = 5f;

    /// <summary>Units of flight time per second of game time.</summary>
    [SerializeField] private float speed = 10f;

    [SerializeField] private SceneObject? impactVfx;
    [SerializeField] private SceneObject? landVfx;
    [SerializeField] private bool _scaleImpactVFXBasedOnRange;

    private ObjectPool? _objectPool;
    private EnemiesContainer? _enemiesContainer;

    /// <summary>
    /// Fixed for the whole flight. Each frame's position comes from these and _age, not from the
    /// position before, so rounding does not add up over the flight.
    /// </summary>
    private Vector3 _launchPoint;
    private Vector3 _targetPoint;
    private Vector3 _launchVelocity;
    private float _age;
    private bool _initialized;
    private int _usedLayerMask;
    private UnitParameters? _unitParameters;
    private float _damage;
    private int _knockBackForce;
    private BallisticWeaponCharacteristic? _ch;
    private Unit? _owner;
    private bool _isCritical;
    private EquipType _sourceEquipSlot;
    /// <summary>
    /// Taken from the pool in Update and given back in Explode; null whenever no marker is out.
    /// </summary>
    private SceneObject? _spawnedLandVFX;
    private Transform? _transform;
    private BallisticWeaponParameters _weaponParameters;

    public float MaxLifeTime { get => maxLifeTime; set => maxLifeTime = value; }
    public float Speed { get => speed; set => speed = value; }
    public SceneObject? ImpactVfx { get => impactVfx; set => impactVfx = value; }
    public SceneObject? LandVfx { get => landVfx; set => landVfx = value; }
    public bool ScaleImpactVfxBasedOnRange { get => _scaleImpactVFXBasedOnRange; set => _scaleImpactVFXBasedOnRange = value; }
    public bool IsFlying => _initialized;
    public Vector3 TargetPoint => _targetPoint;

    /// <summary>
    /// Fills the cache on first use, so Initialize also works if Awake has not run yet.
    /// </summary>
    private Transform Tr => _transform ??= base.Transform;

    [Inject]
    public void Construct(ObjectPool objectPool, EnemiesContainer enemiesContainer)
    {
        _objectPool = objectPool;
        _enemiesContainer = enemiesContainer;
    }

    protected override void Awake() => _transform = base.Transform;

    /// <summary>
    /// The owner must be of the faction Player or Enemy, as GetMaskForFaction throws for other
    /// values.
    /// </summary>
    public void Initialize(BallisticWeaponParameters weaponParameters, BallisticWeaponCharacteristic ch, Unit owner, UnitParameters unitParameters,
        bool isMain, bool isCritical, EquipType sourceSlot, Vector3 launchPoint, float damage, Vector3 targetPoint, Vector3 launchVelocity,
        uint generation)
    {
        _ = isMain;
        _ = generation;
        _weaponParameters = weaponParameters;
        _ch = ch;
        _owner = owner;
        _unitParameters = unitParameters;
        _isCritical = isCritical;
        _sourceEquipSlot = sourceSlot;
        _launchPoint = launchPoint;
        _damage = damage;
        _targetPoint = targetPoint;
        _launchVelocity = launchVelocity;
        _knockBackForce = weaponParameters.KnockBackForce;
        _initialized = true;
        _age = 0f;
        // One mask for opponents and ground lets a single ray per frame find whichever comes
        // first.
        _usedLayerMask = AttackLayers.GetMaskForFaction(owner.Faction) | AttackLayers.GroundLayer;
        Tr.SetPositionAndRotation(launchPoint, EngineMath.LookRotation(launchVelocity));
        // A pooled shell starts its smoke afresh, not from where it last came down.
        _trails.Clear();
        // The list is emptied again after use, so the shell keeps no reference to the renderers
        // between launches.
        SceneObject.GetComponentsInChildren(_trails);
        foreach (var trail in _trails) trail.Clear();
        _trails.Clear();
    }

    // Gathered again each launch (the shell's children may change), into a list the shell keeps.
    private readonly List<TrailRenderer> _trails = new();

    protected override void Update()
    {
        if (!_initialized) return;
        // Runs in the first Update of a flight; the null check on _spawnedLandVFX keeps it to one
        // marker per flight.
        if (landVfx is not null && _spawnedLandVFX is null && _objectPool is not null)
        {
            _spawnedLandVFX = _objectPool.Get(landVfx, null);
            _spawnedLandVFX.Transform.SetPositionAndRotation(_targetPoint, Quaternion.Identity);
        }
        _age += Time.DeltaTime * speed;
        var g = _weaponParameters.Gravity;
        var next = _launchPoint + _launchVelocity * _age;
        // With launch velocity (4, 10, 0) and gravity 10, at age 1 the shell is 4 along and 10 - 5
        // = 5 up, and facing is (4, 0, 0): level, at the top of its arc.
        next.Y -= 0.5f * g * _age * _age;
        var facing = _launchVelocity;
        facing.Y -= g * _age;
        // Must come before the raycast, which looks along Tr.Forward. A facing of almost no length
        // has no direction, so the old rotation stays.
        if (facing.LengthSquared() > 1e-12f) Tr.Rotation = EngineMath.LookRotation(facing);
        // The new position is not applied yet, so a shell that runs out of time explodes where the
        // previous frame left it.
        if (_age > maxLifeTime)
        {
            Explode(null);
            return;
        }
        var current = Tr.Position;
        var stepLength = Vector3.Distance(current, next);
        // The ray is as long as this frame's step, so a fast shell cannot jump over a collider. A
        // step of zero length, as with a delta time of 0, casts nothing.
        if (stepLength > 0f && Physics.Raycast(current, Tr.Forward, out var hit, stepLength, _usedLayerMask))
        {
            Explode(hit);
            return;
        }
        Tr.Position = next;
    }

    private void Explode(RaycastHit? hit)
    {
        var c = hit is { Collider: not null } h ? h.Point : Tr.Position;
        var r = _weaponParameters.AoeRadius;
        if (impactVfx is not null && _objectPool is not null)
        {
            var fx = _objectPool.Get(impactVfx, null);
            fx.Transform.SetPositionAndRotation(c, Quaternion.Identity);
            if (_scaleImpactVFXBasedOnRange) fx.Transform.LocalScale = new Vector3(r, r, r);
        }
        // The finally block returns marker and shell to the pool even if a damage handler throws;
        // otherwise the shell would stay initialized and explode again next frame.
        try
        {
            DamageEnemies(c, r);
        }
        finally
        {
            if (_spawnedLandVFX is not null) _objectPool?.Release(_spawnedLandVFX);
            _spawnedLandVFX = null;
            _initialized = false;
            if (_objectPool is not null) _objectPool.Release(this);
            else SceneObject.SetActive(false);
        }
    }

    private void DamageEnemies(Vector3 c, float r)
    {
        if (_enemiesContainer is null || _owner is null || _ch is null || _unitParameters is null) return;
        var impulse = _ch.BallisticImpulseSettings;
        var throws = impulse is { MakeImpulseOnHit: true };
        using var enemies = PooledArray.CreateFrom(_enemiesContainer.GetEnemiesFor(_owner.Faction));
        // The order matters only when units are thrown; without an impulse the container's order
        // stands.
        if (throws) SortFarthestFirst(enemies, c);
        var r2 = r * r;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.Exists()) continue;
            var p = e.Transform.Position;
            var dx = p.X - c.X;
            var dz = p.Z - c.Z;
            // Height is ignored and the edge counts as inside: with radius 3, a unit 2 away on
            // both X and Z gives 8 <= 9 and is hit.
            if (dx * dx + dz * dz > r2) continue;
            // A fresh copy for each enemy, since ProcessDamageDealtTo changes it by reference and
            // one victim's modifiers must not carry over to the next.
            var damage = _damage;
            var request = new ProcessParamData(ParamType.Damage, _ch, _sourceEquipSlot, null, e.ConfigReference);
            _unitParameters.ProcessDamageDealtTo(ref request, ref damage);
            TryGetDamage(e, c, damage);
            if (throws) e.HandleImpulse(c, r, impulse!);
        }
    }

    private static void SortFarthestFirst(PooledArray<Unit> enemies, Vector3 c)
    {
        // Few enemies per explosion: an insertion sort keeps it allocation-free and stable.
        for (var i = 1; i < enemies.Count; i++)
        {
            var u = enemies[i];
            var d = DistanceSq(u, c);
            var j = i - 1;
            // Squared distances 4, 9, 1 become 9, 4, 1: the 9 moves past the 4, and the 1 stays.
            // The strict comparison leaves equal distances in their old order.
            while (j >= 0 && DistanceSq(enemies[j], c) < d)
            {
                enemies[j + 1] = enemies[j];
                j--;
            }
            enemies[j + 1] = u;
        }
    }

    /// <summary>
    /// Destroyed units get the lowest value and so sort last, without their transform being read;
    /// DamageEnemies skips them.
    /// </summary>
    private static float DistanceSq(Unit u, Vector3 c) => u.Exists() ? Vector3.DistanceSquared(u.Transform.Position, c) : float.NegativeInfinity;

    /// <summary>
    /// Checks neither range nor modifiers: DamageEnemies has applied both before it calls this.
    /// </summary>
    public void TryGetDamage(Unit e, Vector3 pos, float damage)
    {
        _ = pos;
        e.GetDamage(damage, _knockBackForce, _isCritical, DamageType.Weapon, _ch?.Name, null, _ch, _owner, _sourceEquipSlot);
    }
}
