using Data.Trajectory;
using Units;
using Units.Parameters;
using Utils;

namespace Data.Weapon;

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
        GetBallisticParameters(unitParameters, weaponSlot);

    /// <summary>The same numbers unboxed: read for every shot.</summary>
    public BallisticWeaponParameters GetBallisticParameters(UnitParameters unitParameters, EquipType weaponSlot) =>
        new(
            unitParameters.GetProjectileCount(this, weaponSlot),
            Velocity,
            Gravity,
            AccuracyVar,
            unitParameters.GetAoeRadius(this, weaponSlot),
            KnockBackForce);
}
