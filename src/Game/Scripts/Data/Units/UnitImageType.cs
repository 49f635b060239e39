/*
 * Selects which card picture ZombieUnitConfig.GetSprite returns; CardDeckView is reached there
 * through the fallback case.
 */
using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public enum UnitImageType
{
    CardDeckView = 0,
    CardSelectView = 1,
    CardSelectViewSmall = 2,
}
