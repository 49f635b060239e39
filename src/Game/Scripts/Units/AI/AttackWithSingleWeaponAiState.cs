/*
 * Runs the attack phase of one unit with one weapon inside the state machine. CanEnter, OnUpdate
 * and CanExit share AnyTargetInAttackDistance, which stores its result in a field that the attack
 * speed and the body rotation read as well. OnEnter saves the animator speed and the weapon's
 * attack count; OnExit puts the speed back, and CanExit compares the count. For zombies, a tap
 * subscription made in the constructor feeds the preferred target even while another state is
 * current, until Dispose or the end of the unit's life.
 */
using FSM.Runtime.Abstractions;
using Level;
using R3;
using Units.AI.Data;
using Units.SurroundTower;
using Units.Weapons;
using Utils;

namespace Units.AI;

/// <summary>
/// Drives a unit's single main weapon: picks a target in reach each frame (the tapped tower first), attacks whenever
/// the weapon is idle, sets the attack-animation speed and may speed the unit up for a while.
/// </summary>
public class AttackWithSingleWeaponAiState : BaseUnitAiState<AttackAIStateData>, IDisposable
{
    private readonly EnemiesContainer _enemiesContainer;
    private readonly Weapon _weapon;
    /// <summary>
    /// Starts at -1 so that a first read in frame 0 still searches.
    /// </summary>
    private int _lastFrameChecked = -1;
    private Unit? _attackTargetInAttackDistance;
    private Unit? _priorityUnit;
    private int _lastAttackCount;
    private float _speedUpDelay;
    private float _startAnimMult;
    private Transform? _tr;
    private Vector3 _lastTargetPos;
    private IDisposable? _tapSubscription;
    private CancellationTokenRegistration _lifeEnd;

    // The owner's kind, taken once: the per-frame update would otherwise test it (once against an interface) twice a frame.
    private readonly ZombieUnit? _zombie;
    private readonly IMovableUnit? _movable;

    public AttackWithSingleWeaponAiState(Unit e, AttackAIStateData data, Weapon w, EnemiesContainer enemiesContainer, IObjectResolver container)
        : base(e, data)
    {
        _weapon = w;
        _enemiesContainer = enemiesContainer;
        _zombie = e as ZombieUnit;
        _movable = e as IMovableUnit;
        // Other owners get no subscription, so their priority unit stays null and the range search
        // alone picks their targets.
        if (_zombie is not null && container.TryResolve<TapTowerToSurround>(out var tap))
        {
            // Skipping one value drops the tower already selected at subscription, so only later
            // taps count; skipping none takes it at once.
            var skip = tap.MoveImmediatelyToSelectedTower ? 0 : 1;
            _tapSubscription = tap.SelectedTower.Skip(skip).Subscribe(tower =>
            {
                if (!ReferenceEquals(tower, _priorityUnit)) _priorityUnit = tower;
            });
            _lifeEnd = e.AliveToken.Register(static s => ((IDisposable)s!).Dispose(), _tapSubscription);
        }
    }

    /// <summary>Ends the tap subscription before the unit's life does (the machine is replaced).</summary>
    public void Dispose()
    {
        // The registration goes first, so the end of the life no longer calls into a subscription
        // released here. For an owner without one it is a default value, and disposing that does
        // nothing.
        _lifeEnd.Dispose();
        _tapSubscription?.Dispose();
        _tapSubscription = null;
    }

    public float SpeedMultiplier => U.SpeedMultiplier;
    public bool CanSpeedUpOnAttack => U.Parameters.UnitCharacteristics.CanSpeedUpOnAttack;
    public float AttackSpeedUp => U.Parameters.UnitCharacteristics.AttackSpeedUp;
    public float AttackSpeedUpDuration => U.Parameters.UnitCharacteristics.AttackSpeedUpDuration;
    /// <summary>
    /// Reads the stored target without searching, so the value depends on the last search made.
    /// </summary>
    public float AttackSpeed => U.Parameters.MainWeaponAttackSpeed(_attackTargetInAttackDistance);

    /// <summary>The target in attack distance; searched at most once a frame.</summary>
    public Unit? AnyTargetInAttackDistance
    {
        get
        {
            // A locked target is returned before the frame check and tested again on each read;
            // once it fails the test, the normal search takes over.
            if (Data.lockAtTargetUntilDead && CanBeTarget(_attackTargetInAttackDistance)) return _attackTargetInAttackDistance;
            var frame = Time.FrameCount;
            if (frame == _lastFrameChecked) return _attackTargetInAttackDistance;
            _attackTargetInAttackDistance = null;
            _attackTargetInAttackDistance = CanBeTarget(_priorityUnit)
                ? _priorityUnit
                : _enemiesContainer.TryGetUnitInRangeAtPoint(U, U.Position, U.Parameters.AttackDistance);
            // An empty result is remembered too: if the first read in frame 120 finds nothing,
            // later reads in frame 120 return null without a search.
            _lastFrameChecked = frame;
            return _attackTargetInAttackDistance;
        }
    }

    public bool CanBeTarget(Unit? target) =>
        target.Exists() && target.IsAlive && _enemiesContainer.IsInRadius(U, target, -1f, false);

    /// <summary>
    /// The data switches come first, so a state turned off costs no search. The search made here
    /// also fills the target that OnEnter needs for the attack speed.
    /// </summary>
    public override bool CanEnter(FSMEntity previousState) =>
        Data.canEnter && Data.autoSelectTarget && AnyTargetInAttackDistance is not null;

    public override void OnEnter(FSMEntity previousState)
    {
        base.OnEnter(previousState);
        if (!string.IsNullOrEmpty(Data.transformToActivate))
        {
            _tr = U.Transform.RecursiveFindChild(Data.transformToActivate);
            if (_tr is not null) _weapon.SetTransformToActivateOnAttack(_tr);
        }
        // Must be read before the next line overwrites it, as OnExit restores this value. With a
        // multiplier of 1.5 and an attack speed of 2, the animator runs at 3 until then.
        _startAnimMult = U.Animator.AttackSpeed;
        U.Animator.AttackSpeed = Data.animSpeedMultiplier * AttackSpeed;
        _weapon.IsEnable = true;
        if (CanSpeedUpOnAttack && AttackSpeedUp > 0f)
        {
            TryChangeSpeed(AttackSpeedUp * SpeedMultiplier);
            _speedUpDelay = AttackSpeedUpDuration;
        }
        // The baseline for CanExit: entered at 7, a count of 8 opens the exit.
        _lastAttackCount = _weapon.AttackCount;
    }

    public override void OnUpdate()
    {
        _speedUpDelay -= Time.DeltaTime;
        // Once the boost has run out, this holds the unit still on every update. A boost of 0.5 s
        // at 0.25 s a frame ends on the second update.
        if (_speedUpDelay <= 0f) TryChangeSpeed(0f);
        base.OnUpdate();
        if (!_weapon.IsAttacking && Data.autoSelectTarget) _weapon.Attack(AnyTargetInAttackDistance);
        if (_zombie is { } zombie)
        {
            // The last known position is kept when the target is gone, so the body goes on facing
            // where it stood.
            if (_attackTargetInAttackDistance.Exists()) _lastTargetPos = _attackTargetInAttackDistance.Position;
            zombie.UpdateFlatBodyRotationTo(_lastTargetPos);
        }
    }

    public override bool CanExit(FSMEntity to)
    {
        // Never cut an attack on a living target short.
        if (_weapon.IsAttacking && _weapon.Target.Exists() && _weapon.Target.IsAlive) return false;
        // A changed count lets the unit leave even with a target still in reach; without an
        // attack, only the lack of a target does.
        if (_weapon.AttackCount != _lastAttackCount) return true;
        return AnyTargetInAttackDistance is null;
    }

    /// <summary>
    /// Undoes what OnEnter set up. The speed is left at 0, and the walking state sets its own on
    /// each update.
    /// </summary>
    public override void OnExit(FSMEntity? nextState)
    {
        base.OnExit(nextState);
        _weapon.SetTransformToActivateOnAttack(null);
        TryChangeSpeed(0f);
        U.Animator.AttackSpeed = _startAnimMult;
        _weapon.IsEnable = false;
    }

    public void TryChangeSpeed(float speed)
    {
        if (_movable is not null) _movable.Mover.MaxSpeed = speed;
    }
}
