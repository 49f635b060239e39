/*
 * Runs one pooled horde body through many lives, tying its agent, weapon and animations together.
 * Initialise starts a life through the base class, then straightens the flat body and plays the
 * scale-in; OnInitialize readies the agent, and SetUpWeapon supplies the weapon. Die stops the
 * agent, which the next OnInitialize switches on again. The recorded flat-body rotation and the
 * level-finished subscription outlast a life; OnDestroy ends the subscription.
 */
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Level;
using Units.Animation;
using Units.Weapons;

namespace Units;

/// <summary>
/// A zombie of the player's horde: a pooled object initialised at every spawn, moving with its agent, holding
/// its flat body at the rotation of its first life, thrown by shells and cheering when the level is won.
/// </summary>
public class ZombieUnit : Unit<ZombieUnitConfig>, IMovableUnit
{
    private const float MaxWinDelay = 0.2f;

    [SerializeField] protected NavAgent? mover;
    [SerializeField] protected Transform? skeletalVisual;
    [SerializeField] protected Weapon? weapon;
    [SerializeField] protected Transform? flatBody;
    [SerializeField] protected JumpAnimation? jumpAnimation;
    [SerializeField] protected ScaleAnimation? scaleAnimation;

    private ISubscriber<LevelFinished>? _levelFinished;

    // Template fields for tools and tests that build a zombie in code.
    internal ScaleAnimation? ScaleAnimationComponent { get => scaleAnimation; set => scaleAnimation = value; }
    internal JumpAnimation? JumpAnimationComponent { get => jumpAnimation; set => jumpAnimation = value; }
    internal NavAgent? MoverComponent { get => mover; set => mover = value; }
    internal Weapon? WeaponComponent { get => weapon; set => weapon = value; }
    internal Transform? FlatBody { get => flatBody; set => flatBody = value; }

    /// <summary>
    /// All zeros means "not recorded yet": a real rotation has length 1, so it can never equal this
    /// value.
    /// </summary>
    private Quaternion _flatBodyStartRotation = new(0f, 0f, 0f, 0f);
    private IDisposable? _sub;

    /// <summary>
    /// Without a registered subscriber the field stays null, and this zombie simply never hears of
    /// the win.
    /// </summary>
    protected override void OnConstruct(IObjectResolver resolver) =>
        _levelFinished = resolver.TryResolve<ISubscriber<LevelFinished>>(out var s) ? s : null;

    public virtual MovableUnitAnimator? MoveAnimator { get; private set; }

    /// <summary>
    /// Throws without an agent, whereas Size falls back to 0 and Transform to the base one.
    /// </summary>
    public virtual NavAgent Mover => mover ?? throw new InvalidOperationException($"Zombie '{Name}' has no agent in its template.");

    public override float Size => mover?.Radius ?? 0f;

    public override Transform Transform => mover?.Transform ?? base.Transform;

    Transform IMovableUnit.Transform => Transform;

    public Quaternion FlatBodyStartRotation => _flatBodyStartRotation;

    public override void Initialise(ZombieUnitConfig unitConfig, IReadOnlyList<(BoosterEffectData Data, float StackCount)>? boosters)
    {
        base.Initialise(unitConfig, boosters);
        UpdateFlatBodyDefault();
        if (scaleAnimation is not null)
        {
            // The spawn effect hangs on the callback, so a template without a scale animation
            // plays none here.
            scaleAnimation.Animate(() =>
            {
                unitEffectPlayer?.Enable();
                unitEffectPlayer?.PlaySpawnEffect(ObjectPool);
            });
        }
        // Once per body, not per life: a pooled zombie's every death and spawn would copy the broker's list.
        _sub ??= _levelFinished?.Subscribe(OnLevelFinished);
    }

    protected override void OnInitialize()
    {
        MoveAnimator = animator as MovableUnitAnimator;
        jumpAnimation?.ResetJump();
        if (mover is not null)
        {
            mover.SimulateMovement = true;
            mover.AvoidanceEnabled = true;
            // Reads the base transform because the override would give the agent's own. Warping
            // there and making the same point the destination leaves no path from an earlier life.
            var point = mover.NearestWalkablePoint(base.Transform.Position);
            mover.Warp(point);
            mover.SetDestination(point);
        }
        // Recorded in the first life only; later the body may still be turned from the previous
        // one.
        if (flatBody is not null && _flatBodyStartRotation == new Quaternion(0f, 0f, 0f, 0f))
        {
            _flatBodyStartRotation = flatBody.Rotation;
        }
        if (skeletalVisual is not null)
        {
            // Only X is reset, so (-1, 2, 2) becomes (1, 2, 2).
            var s = skeletalVisual.LocalScale;
            skeletalVisual.LocalScale = s with { X = 1f };
        }
    }

    protected override IUnitWeapon SetUpWeapon(ZombieUnitConfig unitConfig)
    {
        var w = weapon ?? throw new InvalidOperationException($"Zombie '{Name}' has no weapon component in its template.");
        w.Initialize(Parameters, unitConfig.MainWeapon, this, animator, null, ObjectPool, EquipType.MainWeapon, ResolveRegistry());
        return w;
    }

    /// <summary>
    /// The direction is ignored: this body never turns to face its movement.
    /// </summary>
    public void UpdateFlatBody(Vector3 direction) => UpdateFlatBodyDefault();

    public void UpdateFlatBodyRotationTo(Vector3 point) => UpdateFlatBodyDefault();

    /// <summary>
    /// Needs the rotation OnInitialize records; before that the dot product is 0 and the all-zero
    /// value would be written. Abs is there because q and -q are the same rotation. A body turned
    /// by 90 degrees gives about 0.707 and is reset.
    /// </summary>
    public void UpdateFlatBodyDefault()
    {
        // Asked every frame: a write when the body already faces that way would dirty its whole tree for nothing.
        if (flatBody is not null && MathF.Abs(Quaternion.Dot(flatBody.Rotation, _flatBodyStartRotation)) < 1f - 1e-6f)
            flatBody.Rotation = _flatBodyStartRotation;
    }

    /// <summary>
    /// Any other slot throws instead of returning false, so callers must ask for the main weapon
    /// only.
    /// </summary>
    public override bool TryGetWeapon(EquipType s, out Weapon w)
    {
        if (s != EquipType.MainWeapon) throw new ArgumentOutOfRangeException(nameof(s), s, $"Zombie '{Name}' has only a main weapon");
        w = weapon!;
        return true;
    }

    public override void HandleImpulse(Vector3 impulsePoint, float impactRadius, IBallisticImpulseSettings throwSettings)
    {
        // A zombie killed by the same shell has no alive token left: it is not thrown.
        if (jumpAnimation is null || AliveCts is null) return;
        jumpAnimation.HandleImpulse(Config.BallisticSettings, throwSettings, impulsePoint, impactRadius, AliveCts.Token);
    }

    private void OnLevelFinished(LevelFinished m)
    {
        // The subscription outlives each life, so a dead zombie waiting in the pool is also told
        // and must ignore it.
        if (!m.Success || !IsAlive) return;
        if (mover is not null) mover.SimulateMovement = false;
        if (animator is ZombieUnitAnimator zombie) PlayWinLater(zombie).Forget();
    }

    private async ValueTask PlayWinLater(ZombieUnitAnimator zombie)
    {
        // Each zombie draws its own wait, which spreads the cheers over up to 0.2. Unscaled time
        // lets them play even if the game is slowed or paused, and cancellation on destroy returns
        // before the animator is touched.
        var delay = Random.Range(0f, MaxWinDelay);
        if (await Async.Delay(delay, TimeKind.Unscaled, DestroyCancellationToken).SuppressCancellationThrow()) return;
        zombie.AnimateLevelWin();
    }

    protected override void Die()
    {
        base.Die();
        if (unitCollider is not null) unitCollider.Enabled = false;
        if (mover is not null)
        {
            mover.SimulateMovement = false;
            mover.AvoidanceEnabled = false;
        }
    }

    protected override void OnDestroy()
    {
        // Dying keeps the subscription for the next life, so it has to be released here.
        _sub?.Dispose();
        _sub = null;
        base.OnDestroy();
    }
}
