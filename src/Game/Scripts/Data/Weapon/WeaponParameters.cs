/*
 * Numbers handed to an attack, as two immutable structs behind an empty marker interface, with the
 * enums that they and the weapon assets use. Weapon characteristics build them in
 * GetRelevantParameters; returning a struct as the interface boxes it, which allocates.
 */
using Data.Trajectory;
using Utils;

namespace Data.Weapon;

/// <summary>The boosted numbers of one attack.</summary>
public interface IBaseWeaponParameters;

public enum ProjectileRicochetType
{
    ReflectAngle = 0,
    SelectClosestEnemy = 1,
    SelectClosestEnemyUnique = 2,
    SelectRandomEnemy = 3,
    SelectRandomEnemyUnique = 4,
}

public enum RangeWeaponAttackType
{
    Default = 0,
}

public enum BallisticWeaponAttackType
{
    SingleTarget = 0,
    RandomTargetsInRadius = 1,
}

/// <summary>
/// Arguments are positional and neighbours such as RaycastAlwaysTarget and CanPierce share a type,
/// so swapping two still compiles.
/// </summary>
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

/// <summary>
/// Only ProjectileCount and AoeRadius are read through UnitParameters; the rest are the weapon's
/// own values.
/// </summary>
public readonly record struct BallisticWeaponParameters(
    int ProjectileCount,
    float Velocity,
    float Gravity,
    float InaccuracyModifier,
    float AoeRadius,
    int KnockBackForce) : IBaseWeaponParameters;
