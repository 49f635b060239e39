namespace Units.Parameters;

public static class ParamUtils
{
    public static bool IsPct(ModificatorType m) => m != ModificatorType.Abs;

    /// <summary>The factor that turns a stored fraction into a shown percentage.</summary>
    public static float GetValueModifier(ModificatorType m) => m == ModificatorType.Abs ? 1f : 100f;

    /// <summary>Applies one modifier to <paramref name="value"/>.</summary>
    public static void Process(float modifier, ModificatorType modificationType, ref float value)
    {
        switch (modificationType)
        {
            case ModificatorType.Abs:
                value += modifier;
                break;
            case ModificatorType.Pct:
            case ModificatorType.PctStack:
                value += value * modifier;
                break;
            case ModificatorType.InversePlus:
                // A divisor of 0 or less has no meaning; such a modifier leaves the value alone.
                if (modifier + 1f > 0f) value /= modifier + 1f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(modificationType), modificationType, null);
        }
    }
}
