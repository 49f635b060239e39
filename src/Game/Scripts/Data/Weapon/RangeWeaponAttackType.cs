/*
 * Holds a single value, which RangeWeaponCharacteristic passes for its attacks.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

public enum RangeWeaponAttackType
{
    Default = 0,
}
