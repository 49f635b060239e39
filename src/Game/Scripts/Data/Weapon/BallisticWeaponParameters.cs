/*
 * Immutable numbers of one ballistic attack; BallisticWeaponCharacteristic fills
 * InaccuracyModifier from its AccuracyVar.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

public readonly record struct BallisticWeaponParameters(
    int ProjectileCount,
    float Velocity,
    float Gravity,
    float InaccuracyModifier,
    float AoeRadius,
    int KnockBackForce) : IBaseWeaponParameters;
