/*
 * Rarity grades numbered upwards from Common, with None below them. An unset field is 0 and so
 * reads as Common, not None.
 */
namespace Data.Cards;

public enum RarityType
{
    None = -1,
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
    Mythic = 4,
}
