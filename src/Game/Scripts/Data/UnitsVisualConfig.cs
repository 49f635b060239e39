using ConfigsManagement;
using Units;

namespace Data;

/// <summary>The per-class unit icons.</summary>
public class UnitsVisualConfig : DataAsset, IDefinition
{
    [SerializeField] private UnitVisual[] visuals = [];

    public UnitVisual[] Visuals { get => visuals; set => visuals = value ?? []; }

    /// <summary>The first entry for the class; a class without one is a content fault the asking view reports.</summary>
    public UnitVisual GetVisual(UnitClass unitClass)
    {
        foreach (var visual in visuals)
            if (visual is not null && visual.ClassType == unitClass) return visual;
        throw new ArgumentOutOfRangeException(nameof(unitClass), unitClass, $"'{Name}' has no visual for unit class {unitClass}.");
    }
}
