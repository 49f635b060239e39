using FSM.Runtime.Abstractions;
using Units.AI.Data;

namespace Units.AI;

/// <summary>On the way through, gives the unit another main weapon and its animation override.</summary>
public class ChangeMainWeaponState : FSMStateThroughTransition
{
    private readonly Unit _e;
    private readonly ChangeMainWeaponStateData _d;

    public ChangeMainWeaponState(Unit e, ChangeMainWeaponStateData d)
    {
        _e = e;
        _d = d;
    }

    // Only pass when the state behind would take the unit; otherwise the weapon must stay as it is.
    public override bool CanEnter(FSMEntity previousState) => Next.First().CanEnter(this);

    public override FSMEntity? EnterAndGetNext(FSMEntity previousState)
    {
        if (_d.WeaponCharacteristics is { } wc) _e.SetupMainWeaponExternal(wc, _d.AnimatorOverrideController);
        else Log.Error($"{_e.SceneObject.Name}: weapon change without weapon characteristics; the weapon stays");
        return Next.First();
    }
}
