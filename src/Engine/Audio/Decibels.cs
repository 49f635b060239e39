namespace Morrowfen.Engine;

/// <summary>Decibel maths for mixer volumes.</summary>
public static class Decibels
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceDb = -80f;
    /// <summary>Highest boost a group accepts.</summary>
    public const float MaxDb = 20f;

    /// <summary>Linear gain of a level; −80 dB and below (−∞ too) is exactly 0.</summary>
    public static float ToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SilenceDb) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>20 × log10 of a volume fraction: 1 → 0 dB, 0 → −∞.</summary>
    public static float FromFraction(float fraction) => 20f * MathF.Log10(fraction);
}
