/*
 * Gives the side, weapon slot, class and damage kind used by units and hits as enums with fixed
 * numbers.
 */
namespace Units;

public enum Faction
{
    Player = 0,
    Ally = 1,
    Enemy = 2,
}

/// <summary>A unit's weapon slot.</summary>
public enum EquipType
{
    None = -1,
    MainWeapon = 0,
    SecondWeapon = 1,
    ThirdWeapon = 2,
}

public enum UnitClass
{
    NotSelected = 0,
    Normal = 1,
    Support = 2,
    Tank = 3,
    Boss = 4,
}

public enum DamageType
{
    Acide = 0,
    Weapon = 1,
}
