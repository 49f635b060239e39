using Data.Weapon;
using FSM.Runtime.Abstractions;

namespace Units.AI.Data;

/// <summary>Open when the next attack of a slot's weapon is a whole multiple of <see cref="Number"/>.</summary>
[Serializable]
public class EveryXAttackTransitionStateData : FSMStateData
{
    public EquipType Slot;
    public int Number;
}
