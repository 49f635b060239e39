/*
 * Immutable numbers of one ranged attack. RangeWeaponCharacteristic reads projectile count,
 * distance and area radius through the unit's parameters, copies others from the asset, and passes
 * false for ReturnToPlayer and IgnoreRaycastOnProjectileSpawn.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

public readonly record struct RangeWeaponParameters(
    int ProjectileCount,
    int RicochetCount,
    float AccuracyAngle,
    float ProjectileDistance,
    float Speed,
    Optional<float> OverrideAoeRadius,
    float MaxSpeed,
    float RicochetSearchTargetRange,
    bool ReturnToPlayer,
    bool RaycastAlwaysTarget,
    bool CanPierce,
    ProjectileRicochetType RicochetType,
    RangeWeaponAttackType AttackType,
    bool IgnoreRaycastOnProjectileSpawn,
    TrajectoryData? TrajectoryData) : IBaseWeaponParameters;
