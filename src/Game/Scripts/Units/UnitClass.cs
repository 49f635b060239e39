/*
 * Sorts units into four classes, with 0, the default value, meaning none selected.
 */
namespace Units;

public enum UnitClass
{
    NotSelected = 0,
    Normal = 1,
    Support = 2,
    Tank = 3,
    Boss = 4,
}
