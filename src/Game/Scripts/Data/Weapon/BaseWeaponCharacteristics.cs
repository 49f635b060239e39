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
