namespace Units.Parameters;

/// <summary>How a booster changes a parameter: amounts for <see cref="Abs"/>, fractions (0.2 = 20 %) for the rest.</summary>
public enum ModificatorType
{
    Abs = 0,
    Pct = 1,
    InversePlus = 2,
    PctStack = 3,
}
