using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

/// <summary>A condition by weapon; it can be authored and described but not evaluated.</summary>
[Serializable]
public struct ByWeaponCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public global::Data.Weapon.BaseWeaponCharacteristics[] Weapons;

    readonly UnitRole IBoosterApplyCondition.Role => Role;

    public readonly string LabelInInspector => "ByWeapon" + ": " + WeaponListText;

    public readonly string GetDescription() => "Для оружий " + WeaponListText;

    private readonly string WeaponListText =>
        Weapons is null || Weapons.Length == 0 ? "null" : string.Join(",", Weapons.Select(w => w?.Name));
}
