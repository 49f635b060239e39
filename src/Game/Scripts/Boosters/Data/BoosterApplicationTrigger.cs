/*
 * Picks the damage event BuffApplyingBooster hooks; CritAttack filters the Attack event.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

public enum BoosterApplicationTrigger
{
    Attack = 0,
    GetHit = 1,
    CritAttack = 2,
}
