using FSM.Runtime.Abstractions;
using Level;
using R3;
using Units.AI.Data;
using Units.SurroundTower;
using Units.Weapons;

namespace Units.AI;

/// <summary>
/// Walks a zombie to its slot around its target tower (the closest one, or the one the player tapped) and lets the
/// machine leave once the zombie stands on the slot.
/// </summary>
public class MoveToClosestTower : BaseUnitAiState<MoveToClosestTowerAIData>, IDisposable
{
    public const float UpdateDestinationTime = 0.08f;

    private readonly EnemiesContainer _enemiesContainer;
    private readonly ZombieUnit _unit;
    // One scratch list for every state on the thread (read at once, never kept): a state made for each new
    // life would otherwise grow a list of its own inside the frame of its first search.
    [ThreadStatic] private static List<Unit>? t_enemies;
    private TowerUnit? _target;
    private float _updateDistTimer;
    private bool _canExit;
    private IDisposable? _tapSubscription;
    private CancellationTokenRegistration _lifeEnd;

    public MoveToClosestTower(Unit u, MoveToClosestTowerAIData data, EnemiesContainer enemiesContainer, IObjectResolver container)
        : base(u, data)
    {
        _unit = (ZombieUnit)u;
        _enemiesContainer = enemiesContainer;
        if (container.TryResolve<TapTowerToSurround>(out var tap))
        {
            // A tap re-targets the zombie even while another state is current; only later taps count unless the
            // level sends new zombies straight to the tower already chosen.
            var skip = tap.MoveImmediatelyToSelectedTower ? 0 : 1;
            _tapSubscription = tap.SelectedTower.Skip(skip).Subscribe(OnTowerSelected);
            _lifeEnd = u.AliveToken.Register(static s => ((IDisposable)s!).Dispose(), _tapSubscription);
        }
    }

    /// <summary>Ends the tap subscription before the unit's life does (the machine is replaced).</summary>
    public void Dispose()
    {
        _lifeEnd.Dispose();
        _tapSubscription?.Dispose();
        _tapSubscription = null;
    }

    internal TowerUnit? Target => _target;

    public override void OnEnter(FSMEntity previousState)
    {
        base.OnEnter(previousState);
        // A zombie thrown by a shell flies with its agent off; the jump turns it back on when it lands.
        if (_unit.JumpAnimationComponent is not { IsDropping: true }) _unit.Mover.SimulateMovement = true;
        _unit.MoveAnimator?.PlayMoveAnimation(false);
        UpdateTarget();
        UpdateDestination();
    }

    public override void OnUpdate()
    {
        _unit.Mover.MaxSpeed = U.Parameters.MoveSpeed;
        // The flat body keeps its first life's rotation whichever way the zombie walks or looks.
        _unit.UpdateFlatBodyDefault();
        _updateDistTimer += Time.DeltaTime;
        if (_updateDistTimer >= UpdateDestinationTime)
        {
            _updateDistTimer = 0f;
            UpdateTarget();
            UpdateDestination();
        }
    }

    public override bool CanExit(FSMEntity to) => _canExit;

    // Off its slot the walk refuses every exit, so the machine need not read its connections.
    private void SetCanExit(bool value)
    {
        _canExit = value;
        ExitClosed = !value;
    }

    public override void OnExit(FSMEntity? nextState)
    {
        base.OnExit(nextState);
        _unit.Mover.SimulateMovement = false;
        _unit.Mover.MaxSpeed = 0f;
        _unit.MoveAnimator?.PlayMoveAnimation(false);
        _updateDistTimer = 0f;
        _unit.UpdateFlatBodyDefault();
    }

    private void OnTowerSelected(TowerUnit? tower)
    {
        if (ReferenceEquals(tower, _target)) return;
        _target = tower;
        _updateDistTimer = 0f;
        UpdateDestination();
    }

    private void UpdateTarget()
    {
        if (!_target.Exists() || !_target.IsAlive) _target = FindClosestTower();
    }

    private void UpdateDestination()
    {
        SetCanExit(false);
        if (!_target.Exists()) return;
        var point = _target.GetPositionAroundTower(U, U.Parameters.AttackDistance);
        if (_target.IsOnPoint(U, ref point))
        {
            _unit.UpdateFlatBodyDefault();
            _unit.Mover.SetDestination(_unit.Mover.Position);
            SetCanExit(true);
            _unit.MoveAnimator?.PlayMoveAnimation(false);
        }
        else
        {
            _unit.MoveAnimator?.PlayMoveAnimation(true);
            _unit.Mover.SetDestination(point);
        }
    }

    /// <summary>The nearest enemy on the ground plane, when it is a tower; the first of equal distances wins.</summary>
    private TowerUnit? FindClosestTower()
    {
        Unit? best = null;
        var bestDistance = float.MaxValue;
        var from = U.Position;
        var enemies = _enemiesContainer.GetEnemiesFor(U.Faction, t_enemies ??= new List<Unit>());
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var p = enemy.Position;
            var dx = p.X - from.X;
            var dz = p.Z - from.Z;
            var d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }
        enemies.Clear();
        return best as TowerUnit;
    }
}
