using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

/// <summary>A condition by weapon: the booster counts only for values asked for one of the listed weapons.</summary>
[Serializable]
public struct ByWeaponCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public global::Data.Weapon.BaseWeaponCharacteristics[] Weapons;

    readonly UnitRole IBoosterApplyCondition.Role => Role;

    /// <summary>
    /// Passes for a listed weapon (the same asset), and for a question about no weapon at all: the condition narrows
    /// weapon values only, so a unit that carries the weapon still receives the booster.
    /// </summary>
    public readonly bool Check(global::Data.Weapon.BaseWeaponCharacteristics? weapon)
    {
        if (weapon is null) return true;
        if (Weapons is null) return false;
        foreach (var w in Weapons)
        {
            if (ReferenceEquals(w, weapon)) return true;
        }
        return false;
    }

    public readonly string LabelInInspector => "ByWeapon" + ": " + WeaponListText;

    public readonly string GetDescription() => "Для оружий " + WeaponListText;

    private readonly string WeaponListText =>
        Weapons is null || Weapons.Length == 0 ? "null" : string.Join(",", Weapons.Select(w => w?.Name));
}
