/*
 * Bounce choices for ranged projectiles, copied from the weapon asset into RangeWeaponParameters.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

public enum ProjectileRicochetType
{
    ReflectAngle = 0,
    SelectClosestEnemy = 1,
    SelectClosestEnemyUnique = 2,
    SelectRandomEnemy = 3,
    SelectRandomEnemyUnique = 4,
}
