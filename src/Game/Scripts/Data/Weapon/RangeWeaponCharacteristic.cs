using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

public class RangeWeaponCharacteristic : BaseWeaponCharacteristics
{
    public int ProjectileCount;

    /// <summary>Starting speed; multiplied by 7 in flight.</summary>
    public float ProjectileSpeed;

    /// <summary>Speed cap, multiplied by 7 in flight; also the speed after a shape ends.</summary>
    public float ProjectileMaxSpeed;

    /// <summary>Speed change per second, not multiplied.</summary>
    public float ProjectileAcceleration;

    /// <summary>Degrees: the random spread to either side, or the whole fan when splitting.</summary>
    public float AccuracyAngle;

    /// <summary>Seconds between homing corrections.</summary>
    public float HomingSpeed;

    public float HomingMaxAngle;
    public bool HasHoming;
    public bool canPierce;
    public SceneObject? ProjectileTemplate;
    public SceneObject? ProjectileTemplateCritical;
    public float MinDistanceToCheck;
    public bool Aoe;

    /// <summary>Added to the flight distance; also the distance left after each bounce.</summary>
    public float AdditionalAttackDistance;

    public float ProjectileDistance;
    public int RicochetCount;
    public float RicochetSearchTargetRange;
    public ProjectileRicochetType RicochetType;
    public bool RaycastAlwaysTarget;
    public bool SplitProjectilesByAccuracyAngle;
    public float DelayBetweenMultipleProjectiles;

    /// <summary>None gives a straight flight.</summary>
    public TrajectoryData? trajectoryData;

    public override IBaseWeaponParameters GetRelevantParameters(UnitParameters unitParameters, EquipType weaponSlot) =>
        GetRangeParameters(unitParameters, weaponSlot);

    /// <summary>The same numbers unboxed: read for every shot.</summary>
    public RangeWeaponParameters GetRangeParameters(UnitParameters unitParameters, EquipType weaponSlot) =>
        new(
            unitParameters.GetProjectileCount(this, weaponSlot),
            RicochetCount,
            AccuracyAngle,
            unitParameters.GetProjectileDistance(this, weaponSlot),
            ProjectileSpeed,
            new Optional<float>(unitParameters.GetAoeRadius(this, weaponSlot), true),
            ProjectileMaxSpeed,
            RicochetSearchTargetRange,
            false,
            RaycastAlwaysTarget,
            canPierce,
            RicochetType,
            RangeWeaponAttackType.Default,
            false,
            trajectoryData);
}
