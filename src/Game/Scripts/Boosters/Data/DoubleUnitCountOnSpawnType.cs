/*
 * Chooses the unit cards DoubleUnitCountOnSpawn serves; FirstSelected binds to one card.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

public enum DoubleUnitCountOnSpawnType
{
    AllUnits = 0,
    FirstSelected = 1,
    FromList = 2,
}
