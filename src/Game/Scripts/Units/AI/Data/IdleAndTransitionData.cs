using Data.Weapon;
using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Wait a moment before the machine goes on. No fields.</summary>
[Serializable]
public class IdleAIStateData : FSMStateData;

/// <summary>Give the unit another main weapon on the way through.</summary>
[Serializable]
public class ChangeMainWeaponStateData : FSMStateData
{
    public BaseWeaponCharacteristics? WeaponCharacteristics;

    /// <summary>Goes with the new weapon; empty means the unit's own controller.</summary>
    public AnimatorOverrideController? AnimatorOverrideController;
}

/// <summary>Open when the next attack of a slot's weapon is a whole multiple of <see cref="Number"/>.</summary>
[Serializable]
public class EveryXAttackTransitionStateData : FSMStateData
{
    public EquipType Slot;
    public int Number;
}
