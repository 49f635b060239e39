/*
 * Exposes an asset's stack limit; ParamModifyBoosterData treats 0 as unlimited.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

public interface IStackableBoosterData
{
    float MaxStackCount { get; }
}
