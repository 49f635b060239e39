using FSM.Runtime.Abstractions;
using Units.AI.Data;
using Units.Weapons;
using Units.Weapons.Attack;

namespace Units.AI;

/// <summary>Drives a unit whose main weapon is a group of weapons with delays; the group picks targets and fires.</summary>
public class AttackWithDelayGroupAiState : BaseUnitAiState<AttackAIStateData>
{
    private readonly WeaponDelayController _weaponDelayController;
    private int _lastFrameChecked = -1;
    private Unit? _attackTargetInAttackDistance;

    public AttackWithDelayGroupAiState(Unit e, AttackAIStateData data, WeaponDelayController w) : base(e, data)
    {
        _weaponDelayController = w;
    }

    public Unit? AnyTargetInAttackDistance
    {
        get
        {
            var frame = Time.FrameCount;
            if (frame == _lastFrameChecked) return _attackTargetInAttackDistance;
            // The search passes over the groups' own targets: searching again while the target stands would find
            // nothing every other frame and call the volley off. It is kept while it is valid and in reach.
            var kept = _attackTargetInAttackDistance;
            if (!(kept.Exists() && kept.IsAlive && kept.IsCanBeTarget && _weaponDelayController.IsInReachOfAnyGroup(kept)))
                _attackTargetInAttackDistance = _weaponDelayController.TryFindAnyPossibleTarget();
            _lastFrameChecked = frame;
            return _attackTargetInAttackDistance;
        }
    }

    public override bool CanEnter(FSMEntity previousState) =>
        Data.canEnter && Data.autoSelectTarget && AnyTargetInAttackDistance is not null;

    public override void OnEnter(FSMEntity previousState)
    {
        base.OnEnter(previousState);
        _weaponDelayController.SetEnable(true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        _weaponDelayController.Attack(AnyTargetInAttackDistance);
    }

    public override bool CanExit(FSMEntity to) =>
        Data.autoSelectTarget && AnyTargetInAttackDistance is null && _weaponDelayController.AnyAttacking;

    public override void OnExit(FSMEntity? nextState)
    {
        base.OnExit(nextState);
        _weaponDelayController.SetEnable(false);
    }
}
