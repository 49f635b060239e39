/*
 * Chooses between one target and random targets within a radius; an unset field is SingleTarget.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

public enum BallisticWeaponAttackType
{
    SingleTarget = 0,
    RandomTargetsInRadius = 1,
}
