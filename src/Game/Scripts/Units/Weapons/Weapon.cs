using Data.Weapon;
using Level;
using Units.Animation;
using Units.Parameters;
using Utils;

namespace Units.Weapons;

/// <summary>
/// The weapon component of a unit. Only the surface the units need is here; the weapons work gives it its
/// targeting and attacks.
/// </summary>
public class Weapon : Behaviour, IUnitWeapon
{
    public EquipType Slot;

    public bool IsInitialized { get; private set; }
    public Unit? Owner { get; private set; }
    public BaseWeaponCharacteristics? Characteristics { get; private set; }
    public EquipType WeaponSlot { get; private set; }

    public virtual void Initialize(UnitParameters parameters, BaseWeaponCharacteristics w, Unit owner, IAnimatorForAttack? animator,
        string? source, ObjectPool? pool, EquipType weaponSlot, EnemiesContainer enemiesContainer)
    {
        Owner = owner;
        Characteristics = w;
        WeaponSlot = weaponSlot;
        IsInitialized = true;
    }

    public virtual void Attack(Unit target) { }

    public virtual void Dispose() => IsInitialized = false;
}
