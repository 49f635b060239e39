/*
 * Unit configuration of a tower, on the enemy side, armed from a list of weapons with slots.
 */
using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public class TowerUnitConfig : UnitConfig
{
    /// <summary>
    /// Order matters: entry 0 supplies MainWeapon, which throws if that entry has no weapon, even
    /// when a later one does.
    /// </summary>
    public WeaponCharacteristicEquipType[] Weapons = [];

    public override Faction Faction => Faction.Enemy;

    /// <summary>The first entry's weapon; its slot is not looked at.</summary>
    public override BaseWeaponCharacteristics MainWeapon =>
        Weapons.Length > 0 && Weapons[0].Wc is { } wc
            ? wc
            : throw new InvalidOperationException($"Tower configuration '{Name}' has no first weapon.");
}
