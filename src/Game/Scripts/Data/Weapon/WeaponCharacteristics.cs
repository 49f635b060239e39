using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

/// <summary>A weapon's tuning, shared by every unit that carries it. The kind decides which attack it performs.</summary>
public abstract class BaseWeaponCharacteristics : DataAsset
{
    /// <summary>Attacks per second; the reload after an attack lasts 1 / this.</summary>
    public float AttackSpeed;

    public float Damage;

    /// <summary>How near a target must be for the weapon to engage it.</summary>
    public float AttackDistance;

    public bool IgnoreTargetAliveStatus;

    /// <summary>How near a target must be to take the hit (plus its size); below 0: no limit.</summary>
    public float DamageDistance;

    /// <summary>Percent per attack, accumulating.</summary>
    public float CriticalHitChance;

    public float CriticalHitMultiplier;
    public int KnockBackForce;
    public float AoeRadius;

    /// <summary>Area damage in percent of the hit damage.</summary>
    public float AoeDamage;

    /// <summary>The boosted numbers an attack of this kind needs; none for kinds that read them one by one.</summary>
    public virtual IBaseWeaponParameters? GetRelevantParameters(UnitParameters unitParameters, EquipType weaponSlot) => null;
}

public class MeleeWeaponCharacteristic : BaseWeaponCharacteristics
{
    /// <summary>Played at every swing.</summary>
    public SceneObject? Effect;

    /// <summary>The effect follows the owner instead of the attack point.</summary>
    public bool SpawnEffectAtLegs;

    /// <summary>A swing hits every enemy in the area radius instead of its target.</summary>
    public bool Aoe;
}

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
        new RangeWeaponParameters(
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

public class BallisticWeaponCharacteristic : BaseWeaponCharacteristics
{
    public enum Target
    {
        Closest = 0,
        Random = 1,
        TargetingPoint = 2,
    }

    public float Gravity = 9.81f;

    /// <summary>Launch speed; raised by the launch computation when out of reach.</summary>
    public float Velocity = 12.83f;

    /// <summary>Inaccuracy radius around a target; also the reservation time of an aiming point.</summary>
    public float AccuracyVar;

    public Target TargetType;
    public BallisticWeaponAttackType AttackType;

    /// <summary>When enabled, the fraction of random picks drawn from the preferred enemies.</summary>
    public Optional<float> ChanceToSelectOnlyBosses;

    public int ShootsCount;

    /// <summary>Seconds after each shell, before modifiers.</summary>
    public float PerShootDelay;

    public SceneObject? Bullet;
    public WeaponBallisticImpulseSettings? BallisticImpulseSettings;

    public override IBaseWeaponParameters GetRelevantParameters(UnitParameters unitParameters, EquipType weaponSlot) =>
        new BallisticWeaponParameters(
            unitParameters.GetProjectileCount(this, weaponSlot),
            Velocity,
            Gravity,
            AccuracyVar,
            unitParameters.GetAoeRadius(this, weaponSlot),
            KnockBackForce);
}

public interface IBallisticImpulseSettings
{
    bool MakeImpulseOnHit { get; }
    float ThrowHeight { get; }
    float ThrowDistance { get; }
    float DistanceInfluenceFactor { get; }
}

/// <summary>How an explosion throws units back.</summary>
public class WeaponBallisticImpulseSettings : DataAsset, IBallisticImpulseSettings
{
    [SerializeField] private bool makeImpulseOnHit = true;
    [SerializeField] private float throwHeight = 5f;
    [SerializeField] private float throwDistance = 5f;
    [SerializeField] private float distanceInfluenceFactor;

    public bool MakeImpulseOnHit { get => makeImpulseOnHit; set => makeImpulseOnHit = value; }
    public float ThrowHeight { get => throwHeight; set => throwHeight = value; }
    public float ThrowDistance { get => throwDistance; set => throwDistance = value; }
    public float DistanceInfluenceFactor { get => distanceInfluenceFactor; set => distanceInfluenceFactor = value; }
}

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
