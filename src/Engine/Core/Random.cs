/*
 * Static shorthand for the current loop's RandomSource; InitState replaces that source's
 * generator, which restarts the sequence for all callers sharing it.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Facade over the current loop's random source.</summary>
public static class Random
{
    private static RandomSource S => GameLoop.Current.Random;
    public static void InitState(int state) => S.InitState(state);
    /// <summary>
    /// The upper end is left out, so Range(0, 3) gives 0, 1 or 2; the float overload includes it.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => S.Range(minInclusive, maxInclusive);
    public static float Value => S.Value;
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => S.InsideUnitCircle;
    public static Vector3 OnUnitSphere => S.OnUnitSphere;
}
