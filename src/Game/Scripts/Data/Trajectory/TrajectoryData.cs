using Utils;

namespace Data.Trajectory;

/// <summary>The flight shape of a ranged weapon's projectiles.</summary>
public abstract class TrajectoryData : DataAsset
{
    /// <summary>This asset as the asked kind; another kind is an invalid cast.</summary>
    public TData T<TData>() where TData : TrajectoryData => (TData)this;

    /// <summary>This asset as the asked kind, or none.</summary>
    public TData? SafeT<TData>() where TData : TrajectoryData => this as TData;
}

public enum Orientation
{
    Horizontal = 0,
    Vertical = 1,
}

public class StraightTrajectoryData : TrajectoryData
{
    /// <summary>Keep the projectile at or above the minimum height.</summary>
    public bool ClampMinOy;
}

public class SinusoidalTrajectoryData : TrajectoryData
{
    /// <summary>Radians per second of flight.</summary>
    public float Frequency;

    /// <summary>Sideways distance.</summary>
    public float Amplitude;
}

public class SpiralTrajectoryData : TrajectoryData
{
    public Orientation Orientation;
    public bool InCircle;
    public Optional<float> MinRadius;
    public float MaxRadius;

    /// <summary>Per step.</summary>
    public float RadiusIncreaseDelta;

    public bool ShouldHaveRadiusLimit;
    public bool EndTrajectoryWhenMaxRadiusReached;
}

public class BoomerangTrajectoryData : TrajectoryData
{
    public bool InCircle;
    public float Radius;
    public float RotationSpeed;
}
