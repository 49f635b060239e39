/*
 * Runs a unit's weapon from target to reload. Initialize must come first: it picks the attack
 * behaviour for the weapon's characteristics and creates the cancellation source that
 * AttackRoutine needs. Attack(target) stores the target and starts the routine if CanAttack allows
 * it; the routine then waits for the animation, checks the conditions again, hands the hit to the
 * behaviour and counts down the reload. Update separately turns the barrel toward the same Target.
 * IsAttacking, IsReloading and _awaiting carry the state between these paths, and Dispose cancels
 * the waits until the next Initialize.
 */
using System.Runtime.CompilerServices;
using Data.Weapon;
using Level;
using Units.Animation;
using Units.Parameters;
using Units.Players;
using Utils;

namespace Units.Weapons;

/// <summary>
/// One weapon of a unit: holds the target, turns its barrel toward it every frame and runs one attack at a time
/// (animation, the hit by its attack behaviour, then a reload of 1 / attack speed on scaled time).
/// </summary>
public class Weapon : Behaviour, IWeapon
{
    private static readonly Vector3 RestLocalPosition = new(0.055f, 0.041f, -0.015f);
    private static readonly Vector3 RestLocalEuler = new(47.419f, 100f, 278.379f);

    [SerializeField] private Transform? body;
    [SerializeField] private Transform? projectileStart;
    [SerializeField] private Transform? effectsTr;
    [SerializeField] private SceneObject[] attackEffects = [];
    [SerializeField] private bool waitAttackAnimationFullyComplete;
    [SerializeField] private Optional<RotateSettings> rotateSettings;
    [SerializeField] private bool autoRotate = true;

    /// <summary>Seconds of reload still to wait; 0 or slightly below when ready.</summary>
    public float delayTime;

    /// <summary>The slot this component takes on a tower; configured weapons are matched to components by it.</summary>
    public EquipType Slot;

    private Unit? _owner;
    private EquipType _weaponSlot;
    private BaseWeaponCharacteristics? _w;
    private WeaponAttackBehaviour? _attackBehaviour;
    private IAnimatorForAttack? _animator;
    private ObjectPool? _objectPool;
    /// <summary>
    /// One source per life: replaced by Initialize, null after Dispose, and linked to the
    /// component's destruction.
    /// </summary>
    private CancellationTokenSource? _ctx;
    private Transform? _trToActivateOnAttack;
    private bool _isEnable;
    /// <summary>
    /// True only during the animation wait, and blocks a second routine there; IsAttacking lasts on
    /// through the hit.
    /// </summary>
    private bool _awaiting;
    private bool _isAttackAnimationIgnored;

    /// <summary>Set up by <see cref="Initialize"/> and not disposed since.</summary>
    public bool IsInitialized { get; private set; }

    public bool IsAttacking { get; private set; }
    public bool IsReloading { get; private set; }

    /// <summary>Attacks whose animation wait has ended, refused hits included.</summary>
    public int AttackCount { get; private set; }

    public Unit? Target { get; private set; }

    /// <summary>
    /// The empty handler lets the routine raise this without a null check.
    /// </summary>
    public event Action AttackComplete = delegate { };

    public Transform? BodyField { get => body; set => body = value; }
    public Transform? ProjectileStart { get => projectileStart; set => projectileStart = value; }
    public Transform? EffectsTr { get => effectsTr; set => effectsTr = value; }
    public SceneObject[] AttackEffects { get => attackEffects; set => attackEffects = value ?? []; }
    public bool WaitAttackAnimationFullyComplete { get => waitAttackAnimationFullyComplete; set => waitAttackAnimationFullyComplete = value; }
    public Optional<RotateSettings> RotateSettingsValue { get => rotateSettings; set => rotateSettings = value; }
    public bool AutoRotate { get => autoRotate; set => autoRotate = value; }

    public WeaponAttackBehaviour? AttackBehaviour => _attackBehaviour;
    public BaseWeaponCharacteristics? Characteristics => _w;
    public Unit? Owner => _owner;

    /// <summary>
    /// Reads as 0 until Initialize has created the behaviour.
    /// </summary>
    public float AttackDistance => _attackBehaviour?.GetParameter(ParamType.AttackDistance, null) ?? 0f;
    public float AttackSpeed => _attackBehaviour?.GetParameter(ParamType.AttackSpeed, null) ?? 0f;
    public uint TotalHitCount => _attackBehaviour?.GetTotalHitCount() ?? 0;
    public Vector3 Position => base.Transform.Position;
    /// <summary>
    /// Without a barrel of its own the weapon turns the whole owner, or itself when there is no
    /// owner.
    /// </summary>
    public Transform Body => body.Exists() ? body : (_owner.Exists() ? _owner.Transform : base.Transform);
    public Transform? ProjectileStartTR => projectileStart;
    public EquipType WeaponSlot => _weaponSlot;
    public bool CanBeGrouped => true;

    public bool CanAttack =>
        _isEnable && Target.Exists() && Target.IsAlive && !IsAttacking && !IsReloading && _owner.Exists() && _owner.IsAlive;

    public bool IsEnable
    {
        get => _isEnable;
        set
        {
            // Only the change from enabled to disabled stops the attack; setting false again does
            // nothing more.
            if (_isEnable && !value) _attackBehaviour?.StopAttack(true);
            _isEnable = value;
        }
    }

    public void Initialize(UnitParameters parameters, BaseWeaponCharacteristics w, Unit owner, IAnimatorForAttack? animator, string? source,
        ObjectPool? pool, EquipType weaponSlot, EnemiesContainer enemiesContainer)
    {
        _w = w;
        _objectPool = pool;
        _owner = owner;
        var start = projectileStart.Exists() ? projectileStart : owner.Transform;
        // Kept apart from start, which already falls back to the owner, so that the ballistic case
        // can notice a missing launch point and log it.
        var launch = projectileStart.Exists() ? projectileStart : null;
        _attackBehaviour = w switch
        {
            MeleeWeaponCharacteristic m => new MeleeWeaponAttack(parameters, start, m, owner, source, true, pool, weaponSlot),
            RangeWeaponCharacteristic r => new Attack.RangeWeaponAttack(start, parameters, r, owner, source, true, pool, weaponSlot),
            BallisticWeaponCharacteristic b => new BallisticWeaponAttack(parameters, LaunchPointOrOwner(launch, owner), b, owner, source, true, pool,
                weaponSlot, enemiesContainer),
            _ => throw new InvalidOperationException($"Try use unknown weapon {w.GetType().Name}"),
        };
        // An animator on the weapon itself takes precedence over the one passed in.
        _animator = GetComponent<WeaponAnimator>() is { } own ? own : animator;
        _weaponSlot = weaponSlot;
        // A new life starts idle: a volley cut short by the previous death leaves its flags behind.
        _ctx?.Cancel();
        _ctx?.Dispose();
        _ctx = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        IsAttacking = false;
        IsReloading = false;
        _awaiting = false;
        delayTime = 0f;
        IsInitialized = true;
    }

    private Transform LaunchPointOrOwner(Transform? launch, Unit owner)
    {
        if (launch is not null) return launch;
        Log.Error($"Ballistic weapon on '{Name}' has no projectile start; shells leave from the unit itself.");
        return owner.Transform;
    }

    public void Attack(Unit? target)
    {
        SetTarget(target);
        if (CanAttack) Attack();
    }

    /// <summary>
    /// Skips the CanAttack test that the overload with a target makes; the routine itself turns a
    /// call away only while an animation wait is running.
    /// </summary>
    public void Attack() => AttackRoutine().Forget();

    public void SetTarget(Unit? target)
    {
        if (IWeapon.SameUnit(target, Target)) return;
        Target = target;
        // Clearing the target also stops the behaviour, while switching to another unit does not.
        if (target is null) _attackBehaviour?.StopAttack(false);
    }

    /// <summary>
    /// Clears the flags without cancelling the routine or touching the reload.
    /// </summary>
    public void DisableAttacking()
    {
        IsAttacking = false;
        _awaiting = false;
    }

    public void SetTransformToActivateOnAttack(Transform? tr) => _trToActivateOnAttack = tr;

    public void SetIgnoreAttackAnimation(bool ignore) => _isAttackAnimationIgnored = ignore;

    public void SetDefaultPosRot()
    {
        var b = Body;
        b.LocalPosition = RestLocalPosition;
        b.LocalRotation = EngineMath.Euler(RestLocalEuler);
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    private async ValueTask AttackRoutine()
    {
        if (_awaiting) return;
        var behaviour = _attackBehaviour ?? throw new InvalidOperationException($"Weapon on '{Name}' attacks before it was initialised.");
        if (_ctx is null) return;
        // The token is taken now: Dispose may dispose the source while this routine waits.
        var token = _ctx.Token;
        IsAttacking = true;
        _awaiting = true;
        if (_trToActivateOnAttack.Exists()) _trToActivateOnAttack.SceneObject.SetActive(true);
        // Stays true when no animation is played; otherwise the animator decides whether the hit
        // happens.
        var landed = true;
        if (!_isAttackAnimationIgnored && _animator is not null) landed = await _animator.PlayAttackAnimation();
        if (_trToActivateOnAttack.Exists()) _trToActivateOnAttack.SceneObject.SetActive(false);
        _awaiting = false;
        AttackCount++;
        // The owner may have died or the target changed during the wait, so both are read again. A
        // refused hit costs no reload and raises no AttackComplete.
        if (!_owner.Exists() || !_owner.IsAlive || !landed || !behaviour.CheckCanAttackConditions(Target))
        {
            IsAttacking = false;
            return;
        }
        SpawnAttackEffect();
        await behaviour.Attack(Target);
        // After a cancellation the flags may already belong to a new life, so they are left
        // untouched.
        if (token.IsCancellationRequested) return;
        if (waitAttackAnimationFullyComplete && _animator is not null) await _animator.AttackFinished();
        IsAttacking = false;
        // Raised before the reload begins, so listeners see both IsAttacking and IsReloading as
        // false.
        AttackComplete();
        var speed = AttackSpeed;
        // A speed of 0 would give an endless reload, so none is started.
        if (!(speed > 0f)) return;
        IsReloading = true;
        // A speed of 2 gives 0.5 seconds; with frames of 0.2 the value runs 0.3, 0.1, -0.1 and the
        // loop ends on the third. The overshoot is not carried into the next reload.
        delayTime = 1f / speed;
        while (delayTime > 0f)
        {
            // A death in the reload ends the routine as the cancellation would, without an exception made for it.
            if (await Async.Yield(token).SuppressCancellationThrow()) return;
            delayTime -= Time.DeltaTime;
        }
        IsReloading = false;
    }

    private void SpawnAttackEffect()
    {
        if (!effectsTr.Exists() || attackEffects.Length == 0 || _objectPool is null) return;
        var template = attackEffects[Random.Range(0, attackEffects.Length)];
        if (template is not null) _objectPool.Get(template, effectsTr);
    }

    protected override void Update()
    {
        if (!autoRotate || !Target.Exists() || !Target.IsAlive || !_owner.Exists()) return;
        var b = Body;
        var look = Target.Transform.Position - b.Position;
        // Without permission to pitch, the height difference is dropped and the barrel turns on
        // the ground plane only.
        if (!(rotateSettings.Value?.allowOxRotation ?? false)) look.Y = 0f;
        if (look.LengthSquared() < 1e-12f) return;
        // The share of the remaining angle turned this frame: speed 5 over 0.02 seconds gives 0.1,
        // so the turn slows as it nears the target. The cap of 1 keeps a long frame from
        // overshooting.
        var t = MathF.Min(1f, Time.DeltaTime * _owner.Parameters.UnitCharacteristics.RotationSpeed);
        b.Rotation = EngineMath.Slerp(b.Rotation, EngineMath.LookRotation(look), t);
    }

    public void Dispose()
    {
        _attackBehaviour?.StopAttack(true);
        _ctx?.Cancel();
        _ctx?.Dispose();
        // With no source AttackRoutine returns at once, so the weapon cannot fire until Initialize
        // runs again.
        _ctx = null;
        IsReloading = false;
        delayTime = 0f;
        AttackCount = 0;
        IsInitialized = false;
    }
}
