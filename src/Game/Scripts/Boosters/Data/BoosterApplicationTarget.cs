/*
 * Picks which unit of a hit receives the boosters of BuffApplyingBooster.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

public enum BoosterApplicationTarget
{
    AttackSource = 0,
    AttackTarget = 1,
}
