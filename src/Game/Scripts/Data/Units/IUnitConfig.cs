/*
 * Exposes the side a unit belongs to: tower configurations answer Enemy, zombie configurations
 * Player.
 */
using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public interface IUnitConfig
{
    Faction Faction { get; }
}
