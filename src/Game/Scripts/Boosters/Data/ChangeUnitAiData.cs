/*
 * Holds the graph that ChangeUnitAiBooster hands to its unit after initialisation; stacks do not
 * alter the card text.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>Swaps the unit's behaviour graph.</summary>
public class ChangeUnitAiData : BoosterEffectData
{
    public FSMDataObject? AIData;
    public string Description = string.Empty;

    public override string GetDescription(float stackCount) => Description;
}
