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
