/*
 * Runs the whole flight of a pooled projectile, from launch to release. Initialize stores the
 * shot, activates the object, which makes OnEnable do a first cast, then sets up
 * ProjectileMovement and may cast again. FixedUpdate repeats the cycle of limits, homing, hit test
 * and move. Hits pass through TryHit, which calls the damage callback and either lets the
 * projectile pierce or calls TryRemove; that tries a bounce, then a return to the owner, and only
 * then ReturnToPool. Initialized marks a live flight, and it is checked again after steps that can
 * end one.
 */
using Data.Weapon;
using Level;
using Units.Parameters;
using Utils;

namespace Units.Weapons.Projectiles;

/// <summary>
/// A pooled projectile of a ranged attack. It moves itself every physics step along its flight shape, looks ahead
/// for an enemy, and on a hit deals damage through the attack's callback; then it flies on (piercing), bounces,
/// flies back to its shooter, or ends. Every end and bounce plays the impact and may deal area damage.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>Deals damage to the unit above <paramref name="tr"/>; true when a unit took the hit.</summary>
    public delegate bool CheckFunc(Transform tr, float damage, int knockBackForce, bool isCritical, out Unit? unit, Vector3 impactPoint,
        BaseWeaponCharacteristics weapon);

    /// <summary>
    /// Applied to both speed and maximum speed of the weapon: a speed of 3 is handed to the
    /// movement as 21.
    /// </summary>
    public const float SpeedMultiplier = 7f;
    private const int CacheSize = 128;
    /// <summary>
    /// Spawn casts start this far behind the body, so that a collider touching the spawn point lies
    /// ahead of the ray instead of around its origin.
    /// </summary>
    private const float BehindStart = 1f;

    /// <summary>Result buffer of area damage, shared by every projectile; filled and read within one call.</summary>
    protected static readonly Collider[] CollidersCache = new Collider[CacheSize];

    [SerializeField] private SceneObject? impact;
    [SerializeField] private float lifeTime = 5f;
    [SerializeField] private float scaling;
    [SerializeField] private float ricochetTargetCooldown = 0.5f;
    [SerializeField] private bool stableYPositionAfterFirstHit;
    [SerializeField] private TrailRenderer? trail;
    [SerializeField] private Optional<float> sphereCastRadius;
    [SerializeField] private bool destroyIfTargetDied;
    [SerializeField] private bool useClampOy;
    [SerializeField] private bool collideWithGround;
    [SerializeField] private bool useCollisionPointForVfx;
    [SerializeField] private bool freezeOyPositionOnStart;

    private ObjectPool? _objectPool;
    private EnemiesContainer? _enemiesContainer;

    private ProjectileRicochetType _projectileRicochetType;
    /// <summary>
    /// Counts up from zero while RicochetedTarget is set; the serialized ricochetTargetCooldown is
    /// the limit it is compared with.
    /// </summary>
    private float _ricochetedTargetCooldown;
    private float _homingTimer;
    private bool _returnToOwner;
    private bool _disableRicochet;
    private bool _lockOnTarget;
    /// <summary>
    /// True only on the way back to the owner. It turns off the distance and dead-target endings in
    /// FixedUpdate and lets TryReturnToOwner decide when the flight is over.
    /// </summary>
    private bool _checkOnlyDistance;
    /// <summary>
    /// Used for area damage only; direct hits pass Damage and the critical flag to the callback as
    /// they are.
    /// </summary>
    private float _criMult = 1f;
    private Func<float>? _getAoeDamage;
    private EquipType _sourceEquipSlot;
    private RangeWeaponParameters _weaponParameters;
    /// <summary>
    /// Filled only by the two unique ricochet kinds, which hand it to the target selector; emptied
    /// at the next launch.
    /// </summary>
    private readonly HashSet<Transform> _previousHits = new();

    // Units hit while no bounce was left to exclude them: a look-ahead that still reaches one must not hit it again.
    private readonly HashSet<Unit> _hitWithoutExclusion = new();

    public CheckFunc? TryTakeDamageAction { get; private set; }
    // Start empty: one listener per flight then subscribes and leaves without making a combined delegate.
    public event Action? OnHit;
    public event Action? OnRemove;
    public uint Generation { get; private set; }
    public Transform? RicochetedTarget { get; private set; }
    public Unit? Target { get; private set; }
    public float Damage { get; private set; }
    public float RicochetSearchTargetRange { get; private set; }
    public bool CanPierce { get; private set; }
    public int KnockBackForce { get; private set; }
    public int RicochetCount { get; private set; }
    public ProjectileMovement ProjectileMovement { get; } = new();
    public RangeWeaponCharacteristic? WeaponCharacteristics { get; private set; }
    public UnitParameters? Parameters { get; private set; }
    public bool Initialized { get; private set; }
    public bool IsCritical { get; private set; }
    public int CurrentMask { get; private set; }
    public Unit? Owner { get; private set; }

    /// <summary>
    /// Also decides whether a piercing projectile may pierce: bounces are used up first.
    /// </summary>
    public bool CanRicochet => RicochetCount > 0 && !_disableRicochet;
    public bool IsReturning => _checkOnlyDistance;

    public SceneObject? Impact { get => impact; set => impact = value; }
    public float LifeTime { get => lifeTime; set => lifeTime = value; }
    public float Scaling { get => scaling; set => scaling = value; }
    public float RicochetTargetCooldown { get => ricochetTargetCooldown; set => ricochetTargetCooldown = value; }
    public bool StableYPositionAfterFirstHit { get => stableYPositionAfterFirstHit; set => stableYPositionAfterFirstHit = value; }
    public TrailRenderer? Trail { get => trail; set => trail = value; }
    public Optional<float> SphereCastRadius { get => sphereCastRadius; set => sphereCastRadius = value; }
    public bool DestroyIfTargetDied { get => destroyIfTargetDied; set => destroyIfTargetDied = value; }
    public bool UseClampOy { get => useClampOy; set => useClampOy = value; }
    public bool CollideWithGround { get => collideWithGround; set => collideWithGround = value; }
    public bool UseCollisionPointForVfx { get => useCollisionPointForVfx; set => useCollisionPointForVfx = value; }
    public bool FreezeOyPositionOnStart { get => freezeOyPositionOnStart; set => freezeOyPositionOnStart = value; }

    [Inject]
    public void Construct(ObjectPool objectPool, EnemiesContainer enemiesContainer)
    {
        _objectPool = objectPool;
        _enemiesContainer = enemiesContainer;
    }

    /// <summary>
    /// The order is strict: every field OnEnable and TryHit read must be set before the object is
    /// activated, and the movement is set up after it, so that it starts from a body the activation
    /// cast may have turned. The owner's faction must be Player or Enemy, or the mask lookup
    /// throws.
    /// </summary>
    public void Initialize(bool isMain, UnitParameters p, RangeWeaponCharacteristic r, Unit? target, float damage, bool isCritical,
        CheckFunc tryTakeDamageAction, Unit owner, Func<float> getAoeDamage, EquipType sourceSlot, RangeWeaponParameters parameters, uint generation)
    {
        _ = isMain;
        trail?.Clear();
        _previousHits.Clear();
        _hitWithoutExclusion.Clear();
        IsCritical = isCritical;
        Parameters = p;
        WeaponCharacteristics = r;
        Target = target;
        TryTakeDamageAction = tryTakeDamageAction;
        Damage = damage;
        _sourceEquipSlot = sourceSlot;
        Owner = owner;
        _getAoeDamage = getAoeDamage;
        KnockBackForce = r.KnockBackForce;
        CurrentMask = AttackLayers.GetMaskForFaction(owner.Faction);
        // Set before activation, because OnEnable does nothing without it.
        Initialized = true;
        _criMult = isCritical ? p.GetCriticalHitMultiplier(r, sourceSlot) : 1f;
        Generation = generation;
        _weaponParameters = parameters;
        CanPierce = parameters.CanPierce;
        RicochetCount = parameters.RicochetCount;
        _returnToOwner = parameters.ReturnToPlayer;
        RicochetSearchTargetRange = parameters.RicochetSearchTargetRange;
        _projectileRicochetType = parameters.RicochetType;
        _lockOnTarget = parameters.RaycastAlwaysTarget;
        // The previous flight's shape goes now: a bounce from the activation cast turns the body, which the new shape starts from.
        ProjectileMovement.DropShape();
        // Activation runs OnEnable at once, inside this call, so the first hit can be dealt here.
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        // The activation cast may already have ended this flight; a released projectile is not set up again.
        if (!Initialized) return;
        ProjectileMovement.Init(parameters.TrajectoryData, owner.Transform, base.Transform, parameters.ProjectileDistance, lifeTime,
            parameters.Speed * SpeedMultiplier, parameters.MaxSpeed * SpeedMultiplier, r.ProjectileAcceleration, p, sourceSlot,
            freezeOyPositionOnStart);
        if (parameters.IgnoreRaycastOnProjectileSpawn) return;
        var t = base.Transform;
        var dir = t.Forward;
        if (useClampOy) dir.Y = 0f;
        // The length is measured from one unit behind the body: with MinDistanceToCheck 1.5 and a
        // level flight, the ray reaches 0.5 ahead of it.
        var hit = TryGetRaycastHitFromNearestEnemy(r.MinDistanceToCheck, t.Position - t.Forward * BehindStart, dir);
        TryHit(hit, false, true);
    }

    protected override void OnEnable()
    {
        if (!Initialized) return;
        RicochetedTarget = null;
        _ricochetedTargetCooldown = 0f;
        var t = base.Transform;
        // Covers just the stretch from one unit behind up to the body itself. Outside a launch
        // Initialized is false, so a pooled object that is merely enabled casts nothing.
        var hit = Cast(t.Position - t.Forward * BehindStart, t.Forward, BehindStart, CurrentMask);
        TryHit(hit, false, true);
    }

    protected override void FixedUpdate()
    {
        if (!Initialized) return;
        // A used-up distance ends only the outward flight; on the way back TryMoveForward and
        // TryReturnToOwner decide.
        if (!ProjectileMovement.CanMoveForward() && !_checkOnlyDistance)
        {
            EndFlight();
            return;
        }
        // Flying back has no target by design; only a flight toward a target ends with it.
        if (destroyIfTargetDied && !_checkOnlyDistance && !(Target.Exists() && Target.IsAlive))
        {
            EndFlight();
            return;
        }
        ChangeProjectileScale();
        AutoRotateTowardsTarget();
        CheckRicochetCooldown();
        // A handled hit uses up the step, so a projectile that has just bounced starts moving in
        // the next one.
        if (TryHitAndMove()) return;
        // TryHitAndMove can return false after running the damage callback and the OnHit
        // listeners, so the flight is checked again before the body moves.
        if (!Initialized) return;
        if (ProjectileMovement.TryMoveForward()) return;
        EndFlight();
    }

    /// <summary>
    /// Skips the bounce but not the return: a projectile that flies back to its owner turns round
    /// here instead of ending. The zero position makes the impact play at the body.
    /// </summary>
    private void EndFlight() => TryRemove(true, Vector3.Zero, null, Vector3.Zero, false);

    public void ResetRicochetCooldown(Transform? newRicochetedTarget)
    {
        RicochetedTarget = newRicochetedTarget;
        _ricochetedTargetCooldown = 0f;
    }

    public void OnTargetHit() => OnHit?.Invoke();

    /// <summary>A hook for projectiles that carry effects to their victims; plain projectiles carry none.</summary>
    protected virtual void TryApplyBoosters(Ray hitRay, Unit? target, bool isCritical) { }

    protected virtual void AutoRotateTowardsTarget()
    {
        var r = WeaponCharacteristics;
        if (r is null || !r.HasHoming) return;
        if (_homingTimer <= 0f && Target.Exists())
        {
            // HomingSpeed is the wait in seconds between turns, so a larger value homes less
            // often: 0.1 with physics steps of 0.02 turns about every fifth step, by at most
            // HomingMaxAngle.
            ProjectileMovement.RotateTowards(Target.HitPoint.Position, r.HomingMaxAngle);
            _homingTimer = r.HomingSpeed;
        }
        _homingTimer -= Time.FixedDeltaTime;
    }

    private void ChangeProjectileScale()
    {
        if (!(scaling > 0f)) return;
        var t = Math.Clamp(scaling * Time.FixedDeltaTime, 0f, 1f);
        var s = base.Transform.LocalScale;
        // Moves the width toward ten times its current value, so growth compounds: scaling 1 with
        // a step of 0.02 gives t = 0.02 and multiplies X by 1.18 each step. Y and Z stay.
        s.X += (10f * s.X - s.X) * t;
        base.Transform.LocalScale = s;
    }

    private void CheckRicochetCooldown()
    {
        // With no bounce left the timer stands still, so the unit of the last bounce stays
        // excluded for the rest of the flight.
        if (RicochetCount <= 0 || RicochetedTarget is null) return;
        _ricochetedTargetCooldown += Time.FixedDeltaTime;
        if (_ricochetedTargetCooldown <= ricochetTargetCooldown) return;
        RicochetedTarget = null;
        _ricochetedTargetCooldown = 0f;
    }

    /// <summary>The hit test of one step; true when a hit was handled (the step is over).</summary>
    protected virtual bool TryHitAndMove()
    {
        var t = base.Transform;
        Vector3 dir;
        if (_lockOnTarget && Target.Exists()) dir = EngineMath.NormalizeSafe(Target.HitPoint.Position - t.Position);
        else dir = t.Forward;
        if (useClampOy) dir.Y = 0f;
        // Looking at least one move step ahead keeps a fast projectile from passing through a unit
        // between two steps.
        var length = MathF.Max(ProjectileMovement.MoveStep, WeaponCharacteristics?.MinDistanceToCheck ?? 0f);
        var hit = TryGetRaycastHitFromNearestEnemy(length, t.Position, dir);
        // Only a projectile that collides with the ground lets something other than a unit stop
        // it.
        return TryHit(hit, true, !collideWithGround);
    }

    private RaycastHit? TryGetRaycastHitFromNearestEnemy(float length, Vector3 start, Vector3 direction)
    {
        RaycastHit? hit = null;
        // Saves the cast when the owner has no enemies; without a container or owner it casts
        // anyway.
        var anyEnemy = _enemiesContainer is null || Owner is null || _enemiesContainer.GetEnemiesFor(Owner).Count > 0;
        if (anyEnemy) hit = Cast(start, direction, length, CurrentMask);
        // The ground is tested only when no enemy was found, so an enemy within reach takes
        // precedence over it.
        if (hit is null && collideWithGround) hit = Cast(start, direction, length, AttackLayers.GroundLayer);
        return hit;
    }

    private RaycastHit? Cast(Vector3 start, Vector3 direction, float length, int mask)
    {
        // A zero direction, which flattening can produce, has no normal form; the negated
        // comparison also turns away a NaN length.
        if (direction.LengthSquared() < 1e-10f || !(length > 0f)) return null;
        var dir = Vector3.Normalize(direction);
        RaycastHit hit;
        var found = sphereCastRadius.Enabled
            ? Physics.SphereCast(start, sphereCastRadius.Value, dir, out hit, length, mask)
            : Physics.Raycast(start, dir, out hit, length, mask);
        return found ? hit : null;
    }

    /// <summary>
    /// Returns true when the hit is dealt with and the step is over, false when the projectile
    /// should fly on: nothing was hit, the unit is excluded, the hit was pierced, or it was no unit
    /// and does not count.
    /// </summary>
    private bool TryHit(RaycastHit? maybeHit, bool moveForward, bool dontCountIfNotUnit)
    {
        if (maybeHit is not { } hit || hit.Transform is not { } hitTr) return false;
        if (ReferenceEquals(hitTr, RicochetedTarget)) return false;
        if (_hitWithoutExclusion.Count > 0 && hitTr.GetComponentInParent<Unit>() is { } known && _hitWithoutExclusion.Contains(known)) return false;
        var r = WeaponCharacteristics!;
        var took = TryTakeDamageAction!(hitTr, Damage, KnockBackForce, IsCritical, out var unit, hit.Point, r);
        if (took && unit is not null)
        {
            OnHit?.Invoke();
            // While bounces are left, the struck transform is excluded only for a time; after
            // that, the unit is excluded until the next launch, which also covers the flight back.
            if (RicochetCount > 0) ResetRicochetCooldown(hitTr);
            else _hitWithoutExclusion.Add(unit);
            TryApplyBoosters(new Ray(hit.Point, EngineMath.NormalizeSafe(hit.Normal)), unit, IsCritical);
            // With piercing and two bounces, the first two hits go on to TryRemove and bounce, and
            // the third is the first to pierce.
            if (CanPierce && !CanRicochet) return false;
            // Comes before TryRemove, which takes the impact height and the centre of the area
            // damage from the body's position.
            if (moveForward) ProjectileMovement.ForceMoveForward(hit.Point);
            // A unit killed by the hit is replaced by the projectile's own transform, so later
            // steps do not read a dead or destroyed unit.
            var targetTr = unit.Exists() && unit.IsAlive ? unit.Transform : base.Transform;
            var fxPos = useCollisionPointForVfx ? hit.Point : targetTr.Position;
            TryRemove(false, fxPos, targetTr, hit.Normal, true);
            return true;
        }
        if (dontCountIfNotUnit) return false;
        TryRemove(false, hit.Point, hitTr, hit.Normal, false);
        return true;
    }

    /// <summary>
    /// Impact and area damage come first because they need the body where it struck and the flight
    /// data that ReturnToPool clears. They therefore also play on every bounce and turn for home,
    /// not just at the end.
    /// </summary>
    public virtual void TryRemove(bool ignoreRicochet, Vector3 hitPosition, Transform? hitTransform, Vector3 normal, bool unitHit)
    {
        PlayHitImpact(hitPosition);
        TryDoAOEDamage(hitTransform);
        if (!ignoreRicochet && TryRicochet(hitTransform, normal, unitHit)) return;
        if (TryReturnToOwner()) return;
        ReturnToPool();
    }

    private void PlayHitImpact(Vector3 position)
    {
        if (impact is null || _objectPool is null) return;
        var own = base.Transform.Position;
        // Zero stands for no hit point. The height is always the projectile's own, so only X and Z
        // of the hit are used.
        if (position == Vector3.Zero) position = own;
        var fx = _objectPool.Get(impact, null);
        fx.Transform.SetPositionAndRotation(new Vector3(position.X, own.Y, position.Z), Quaternion.Identity);
    }

    public virtual void TryDoAOEDamage(Transform? excludedTransform)
    {
        var r = WeaponCharacteristics;
        if (r is null || Parameters is null) return;
        var radius = _weaponParameters.OverrideAoeRadius.Enabled ? _weaponParameters.OverrideAoeRadius.Value : Parameters.GetAoeRadius(r, _sourceEquipSlot);
        // Both a positive radius and the weapon's Aoe flag are needed; an override radius alone
        // does not switch area damage on.
        if (!(radius > 0f) || !r.Aoe) return;
        var pos = base.Transform.Position;
        var count = Physics.OverlapSphere(pos, radius, CollidersCache, CurrentMask);
        // Read once per blast, so all victims get the same value: 20 with a critical multiplier of
        // 1.5 deals 30 to each.
        var aoe = _getAoeDamage?.Invoke() ?? 0f;
        for (var i = 0; i < count; i++)
        {
            var c = CollidersCache[i];
            // The buffer is static, so each entry is cleared to keep it from holding on to
            // colliders after the blast.
            CollidersCache[i] = null!;
            if (!c.Exists() || ReferenceEquals(c.Transform, excludedTransform)) continue;
            // Goes straight to the callback: area victims raise no OnHit and are not excluded from
            // a later direct hit.
            TryTakeDamageAction!(c.Transform, aoe * _criMult, KnockBackForce, IsCritical, out _, c.ClosestPoint(pos), r);
        }
    }

    private bool TryRicochet(Transform? hit, Vector3 normal, bool unitHit)
    {
        if (RicochetCount <= 0 || _disableRicochet) return false;
        // The bounce is spent even if no enemy is found below.
        RicochetCount--;
        ProjectileMovement.ResetDistance(WeaponCharacteristics?.AdditionalAttackDistance ?? 0f);
        switch (_projectileRicochetType)
        {
            case ProjectileRicochetType.ReflectAngle:
                Ricochet_ReflectAngle(normal, unitHit);
                return true;
            case ProjectileRicochetType.SelectClosestEnemy:
                // The plain kinds fall back to a reflection and so always keep flying; the unique
                // kinds return false without a new enemy, and TryRemove goes on to the return or
                // the pool.
                if (!TurnToEnemy(ProjectileTargetSelector.TryGetClosestEnemy(Owner!, Enemies, hit, RicochetSearchTargetRange, null)))
                    Ricochet_ReflectAngle(normal, unitHit);
                return true;
            case ProjectileRicochetType.SelectClosestEnemyUnique:
                if (hit is not null) _previousHits.Add(hit);
                return TurnToEnemy(ProjectileTargetSelector.TryGetClosestEnemy(Owner!, Enemies, hit, RicochetSearchTargetRange, _previousHits));
            case ProjectileRicochetType.SelectRandomEnemy:
                if (!TurnToEnemy(ProjectileTargetSelector.GetRandomEnemyInRangeFromPosition(Owner!, Enemies, RicochetSearchTargetRange,
                        base.Transform.Position, hit, null)))
                    Ricochet_ReflectAngle(normal, unitHit);
                return true;
            case ProjectileRicochetType.SelectRandomEnemyUnique:
                if (hit is not null) _previousHits.Add(hit);
                return TurnToEnemy(ProjectileTargetSelector.GetRandomEnemyInRangeFromPosition(Owner!, Enemies, RicochetSearchTargetRange,
                    base.Transform.Position, hit, _previousHits));
            default:
                throw new ArgumentOutOfRangeException(nameof(_projectileRicochetType), _projectileRicochetType, "Unknown ricochet kind.");
        }
    }

    /// <summary>
    /// Only the enemy-seeking bounces need the container; casts and reflections work without it.
    /// </summary>
    private EnemiesContainer Enemies => _enemiesContainer ??
        throw new InvalidOperationException($"Projectile '{Name}' was not injected: take it from the level's object pool.");

    private bool TurnToEnemy(Unit? enemy)
    {
        if (enemy is null) return false;
        Target = enemy;
        // A full 360 degrees in place of the homing limit, so the projectile can turn right round
        // to the new target at once.
        ProjectileMovement.RotateTowards(enemy.HitPoint.Position, 360f);
        return true;
    }

    private void Ricochet_ReflectAngle(Vector3 normal, bool unitHit)
    {
        var forward = base.Transform.Forward;
        // Mirrors the flight on the surface: forward (1, 0, 0) against normal (-1, 0, 0) has a dot
        // product of -1 and gives (-1, 0, 0).
        var r = forward - 2f * Vector3.Dot(forward, normal) * normal;
        if (unitHit)
        {
            // Bouncing off a unit adds a random spread of up to 0.8 in the ground plane; the
            // circle's Y goes to Z, so the height part stays exact.
            var d = Random.InsideUnitCircle / 1.25f;
            r.X += d.X;
            r.Z += d.Y;
        }
        ProjectileMovement.SetFrameRotation(EngineMath.LookRotation(r));
        if (stableYPositionAfterFirstHit) ProjectileMovement.FreezeOy(true);
    }

    private bool TryReturnToOwner()
    {
        if (!_returnToOwner) return false;
        // Already on the way back: the flight goes on while Distance is not negative, and the
        // first negative value lets TryRemove release the projectile.
        if (_checkOnlyDistance) return ProjectileMovement.Distance >= 0f;
        if (!Owner.Exists()) return false;
        StartReturnToOwner();
        return true;
    }

    /// <summary>
    /// Piercing on and bouncing off make TryHit fly through units on the way back. Both are set
    /// afresh for the next flight, by Initialize and ReturnToPool.
    /// </summary>
    public virtual void StartReturnToOwner()
    {
        Target = null;
        _checkOnlyDistance = true;
        _disableRicochet = true;
        CanPierce = true;
        ProjectileMovement.StartReturn();
    }

    private void ReturnToPool()
    {
        RicochetedTarget = null;
        Target = null;
        _disableRicochet = false;
        _checkOnlyDistance = false;
        // Cleared before the release so that nothing the release sets off treats this as a live
        // flight.
        Initialized = false;
        if (_objectPool is not null) _objectPool.Release(this);
        else SceneObject.SetActive(false);
        // Raised last, when Target is already null and the object has been handed back, so
        // listeners cannot read the flight's target. The events are not emptied here; a listener
        // has to unsubscribe itself.
        OnRemove?.Invoke();
    }
}
