/*
 * Describes a spawn-count multiplier and builds its card text from the multiplier, the optional
 * limits and the units concerned. DoubleUnitCountOnSpawn reads the same SpawnType to decide which
 * cards it serves, so the text and that switch must stay in step.
 */
using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>Multiplies the number of zombies a unit card spawns.</summary>
public class DoubleUnitCountOnSpawnData : ParamModifyBoosterData
{
    public DoubleUnitCountOnSpawnType SpawnType;

    /// <summary>
    /// Fixed here, so the inherited parameterType field has no effect; the modification type still
    /// comes from the asset.
    /// </summary>
    public override ParamType ParameterType => ParamType.SpawnUnitCount;
    public override bool CanChangeParameterType => false;

    public override string GetDescription(float stackCount)
    {
        // The 1 stands for the normal spawn, and fractions are dropped: Value 1 with 2 stacks
        // gives 3, Value 0.5 with 3 stacks gives 2.5 and shows 2.
        var multiplier = (int)MathF.Floor(Value * stackCount + 1f);
        var text = "Multiplies the number of spawned units by " + multiplier.Prettify().StyleHighlightGreen() + ".";
        // Stacks raise the multiplier only: the effect lasts one timer and one count of uses, whatever its stacks.
        if (Timer > 0f) text += "\nLasts for " + Timer.Prettify().StyleHighlightGreen() + " seconds.";
        if (UsageCount > 0) text += "\nCan be used " + ((float)UsageCount).Prettify().StyleHighlightGreen() + " times.";
        text += SpawnType switch
        {
            DoubleUnitCountOnSpawnType.FromList => "\nOnly for " + UnitListText(),
            DoubleUnitCountOnSpawnType.FirstSelected => "\nAffects the " + "first selected unit".StyleHighlightGreen(),
            DoubleUnitCountOnSpawnType.AllUnits => "\nAffects " + "all".StyleHighlightGreen() + " units",
            _ => throw new ArgumentOutOfRangeException(nameof(SpawnType), SpawnType, "Unknown spawn type"),
        };
        return text;
    }

    // The first unit condition names the units, whatever its role.
    private string UnitListText()
    {
        var list = ConditionsContainer?.Conditions;
        if (list is not null)
        {
            foreach (var c in list)
            {
                if (c is ByUnitCondition u)
                {
                    // A null list gives empty text and a null entry an empty name, so an unfilled
                    // condition does not throw.
                    return u.Units is null ? string.Empty : string.Join(", ", u.Units.Select(x => (x?.Title ?? string.Empty).StyleHighlightGreen()));
                }
            }
        }
        return "No units selected";
    }
}
