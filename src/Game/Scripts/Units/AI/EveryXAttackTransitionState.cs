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
        return n % _d.Number == 0 && base.CanEnter(previousState) && NextTakes(previousState);
    }

    // The machine tests only the first transition of a chain: opening on the count alone would leave for an end
    // that refuses the unit (a blow due with no target in reach) and fail mid-chain. An empty list is let through
    // to fail where it is passed.
    private bool NextTakes(FSMEntity previousState) => Next.FirstOrDefault() switch
    {
        null => true,
        FSMStateThroughTransition t => t.CanEnter(previousState),
        var e => e.CanEnter(previousState),
    };

    public override FSMEntity? EnterAndGetNext(FSMEntity previousState) => Next.First();
}
