namespace Units.Players;

/// <summary>The accumulating critical-hit rule, apart from the numbers it reads.</summary>
public static class CriticalRoll
{
    /// <summary>
    /// Adds <paramref name="chancePct"/> to the accumulator and rolls 0.1..99.9 against it; a success takes 100 off.
    /// A chance of 0 or less never succeeds and leaves the accumulator alone.
    /// </summary>
    public static bool Roll(ref float accumulatorPct, float chancePct)
    {
        if (!(chancePct > 0f)) return false;
        accumulatorPct += chancePct;
        var roll = Random.Range(1, 1000) / 10f;
        if (!(accumulatorPct > roll)) return false;
        accumulatorPct -= 100f;
        return true;
    }
}
