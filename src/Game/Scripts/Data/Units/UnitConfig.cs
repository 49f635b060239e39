using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

/// <summary>A unit's tuning. One asset is shared by every unit that uses it; code only reads it.</summary>
public abstract class UnitConfig : DataAsset, IUnitConfig
{
    /// <summary>The start values of the unit's parameters.</summary>
    public UnitCharacteristics Characteristics = new();

    /// <summary>The unit's behaviour graph; none means no state machine.</summary>
    public FSMDataObject? AIData;

    public string Title = string.Empty;

    public abstract Faction Faction { get; }

    public abstract BaseWeaponCharacteristics MainWeapon { get; }
}
