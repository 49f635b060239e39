/*
 * Data-only trajectory kind for spirals, with radius limits, growth and an end condition.
 */
using Utils;

namespace Data.Trajectory;

public class SpiralTrajectoryData : TrajectoryData
{
    public Orientation Orientation;
    public bool InCircle;
    /// <summary>
    /// Carries its own on/off switch, unlike MaxRadius, which is a plain number.
    /// </summary>
    public Optional<float> MinRadius;
    public float MaxRadius;

    /// <summary>Per step.</summary>
    public float RadiusIncreaseDelta;

    public bool ShouldHaveRadiusLimit;
    public bool EndTrajectoryWhenMaxRadiusReached;
}
