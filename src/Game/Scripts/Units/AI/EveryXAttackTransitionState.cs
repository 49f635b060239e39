using FSM.Runtime.Abstractions;
using Units.AI.Data;

namespace Units.AI;

/// <summary>Open while the next attack of a slot's weapon is a whole multiple of the data's number.</summary>
public class EveryXAttackTransitionState : FSMStateThroughTransition
{
    private readonly Unit _e;
    private readonly EveryXAttackTransitionStateData _d;

    public EveryXAttackTransitionState(Unit e, EveryXAttackTransitionStateData d)
    {
        _e = e;
        _d = d;
    }

    public override bool CanEnter(FSMEntity previousState)
    {
        if (!_e.TryGetWeapon(_d.Slot, out var weapon)) return false;
        if (_d.Number == 0) return false;
        var n = weapon.AttackCount + 1;
        return n % _d.Number == 0 && base.CanEnter(previousState);
    }

    public override FSMEntity? EnterAndGetNext(FSMEntity previousState) => Next.First();
}
