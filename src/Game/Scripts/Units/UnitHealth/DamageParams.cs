using Data.Weapon;

namespace Units.UnitHealth;

/// <summary>One hit.</summary>
public readonly record struct DamageParams(
    float AppliedDamage,
    float UnclampedDamage,
    bool IsCritical,
    DamageType DamageType,
    string? Source,
    string? UnitDamageTag,
    Unit? SourceUnit,
    Unit TargetUnit,
    BaseWeaponCharacteristics? Weapon,
    EquipType WeaponSlot);
