using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

/// <summary>A tower's weapon with the slot it goes to.</summary>
[Serializable]
public class WeaponCharacteristicEquipType
{
    public BaseWeaponCharacteristics? Wc;
    public EquipType Slot;

    public void Deconstruct(out BaseWeaponCharacteristics? wc, out EquipType equipType)
    {
        wc = Wc;
        equipType = Slot;
    }
}
