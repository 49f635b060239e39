using Data.Units;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

/// <summary>Passes for units of one side, optionally only for the listed configurations.</summary>
[Serializable]
public struct ByUnitCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public Faction Faction;
    public List<UnitConfig> Units;

    public ByUnitCondition(Faction faction, UnitRole role)
    {
        Faction = faction;
        Role = role;
        Units = [];
    }

    readonly UnitRole IBoosterApplyCondition.Role => Role;

    public readonly string LabelInInspector =>
        "Role: " + Role + " | Faction: " + Faction + " || Units: " +
        (Units is null || Units.Count == 0 ? "-" : string.Join(",", Units.Select(u => u?.Name)));

    /// <summary>Same faction exactly, and any unit when the list is empty, else one of the listed assets.</summary>
    public readonly bool Check(IUnitConfig? configRef)
    {
        if (configRef is null || configRef.Faction != Faction) return false;
        if (Units is null || Units.Count == 0) return true;
        foreach (var u in Units)
        {
            if (ReferenceEquals(u, configRef)) return true;
        }
        return false;
    }

    /// <summary>The side (only when it is the enemy's), then the unit list when there is one.</summary>
    public readonly string GetDescription()
    {
        var text = Faction > Faction.Ally ? "Applies to " + Faction.ToString().StyleHighlightGreen() + " units. " : string.Empty;
        if (Units is { Count: > 0 })
        {
            text += "Restricted to " + string.Join(", ", Units.Select(u => (u?.Title ?? string.Empty).StyleHighlightGreen()));
        }
        return text;
    }

    public readonly IEnumerable<UnitConfig> GetUnits() => [];

    public readonly void ClearUnits() => Units?.Clear();
}
