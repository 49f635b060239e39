using Utils;

namespace Data.Trajectory;

public class StraightTrajectoryData : TrajectoryData
{
    /// <summary>Keep the projectile at or above the minimum height.</summary>
    public bool ClampMinOy;
}
