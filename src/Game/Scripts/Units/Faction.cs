/*
 * Names the three sides; an unset value reads as Player.
 */
namespace Units;

public enum Faction
{
    Player = 0,
    Ally = 1,
    Enemy = 2,
}
