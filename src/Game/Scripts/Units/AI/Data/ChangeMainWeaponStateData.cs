using Data.Weapon;
using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Give the unit another main weapon on the way through.</summary>
[Serializable]
public class ChangeMainWeaponStateData : FSMStateData
{
    public BaseWeaponCharacteristics? WeaponCharacteristics;

    /// <summary>Goes with the new weapon; empty means the unit's own controller.</summary>
    public AnimatorOverrideController? AnimatorOverrideController;
}
