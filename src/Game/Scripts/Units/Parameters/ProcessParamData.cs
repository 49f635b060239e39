using Data.Units;
using Data.Weapon;

namespace Units.Parameters;

/// <summary>One request to the modifier formula.</summary>
public readonly struct ProcessParamData
{
    public ProcessParamData(ParamType paramType, BaseWeaponCharacteristics? wc, EquipType equipType, IUnitConfig? owner, IUnitConfig? target)
    {
        ParamType = paramType;
        ForWeapon = wc;
        EquipType = equipType;
        Owner = owner;
        Target = target;
    }

    public ParamType ParamType { get; }

    /// <summary>The unit whose parameter is computed; the unit's holder fills it in when the caller does not know it.</summary>
    public IUnitConfig? Owner { get; }

    /// <summary>The unit the value is used against, or the unit card whose price or count is asked.</summary>
    public IUnitConfig? Target { get; }

    /// <summary>None for unit-level values.</summary>
    public BaseWeaponCharacteristics? ForWeapon { get; }

    public EquipType EquipType { get; }
}
