/*
 * Data-only trajectory kind that adds a circle switch, a radius and a rotation speed.
 */
using Utils;

namespace Data.Trajectory;

public class BoomerangTrajectoryData : TrajectoryData
{
    public bool InCircle;
    public float Radius;
    public float RotationSpeed;
}
