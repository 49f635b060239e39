using Data.Trajectory;
using Utils;

namespace Data.Weapon;

/// <summary>The boosted numbers of one attack.</summary>
public interface IBaseWeaponParameters;
