namespace Units;

/// <summary>A unit's weapon slot.</summary>
public enum EquipType
{
    None = -1,
    MainWeapon = 0,
    SecondWeapon = 1,
    ThirdWeapon = 2,
}
