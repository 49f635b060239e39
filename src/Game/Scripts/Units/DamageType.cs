/*
 * Tells two kinds of damage apart; an unset value reads as Acide.
 */
namespace Units;

public enum DamageType
{
    Acide = 0,
    Weapon = 1,
}
