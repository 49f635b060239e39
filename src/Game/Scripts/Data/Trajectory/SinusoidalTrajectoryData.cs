using Utils;

namespace Data.Trajectory;

public class SinusoidalTrajectoryData : TrajectoryData
{
    /// <summary>Radians per second of flight.</summary>
    public float Frequency;

    /// <summary>Sideways distance.</summary>
    public float Amplitude;
}
