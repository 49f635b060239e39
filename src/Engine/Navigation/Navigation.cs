using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Walkable-area queries of the current loop.</summary>
public static class Navigation
{
    /// <summary>The walkable point nearest to <paramref name="point"/> with the given clearance from obstacles; false without walkable ground.</summary>
    public static bool TryGetNearestWalkablePoint(Vector3 point, out Vector3 nearest, float clearance = 0f, int groundMask = 0) =>
        NavWorld.Current.TryGetNearestWalkablePoint(point, clearance, groundMask, out nearest);

    /// <summary>As <see cref="TryGetNearestWalkablePoint"/>; the point itself (at y = 0) when there is no walkable ground.</summary>
    public static Vector3 NearestWalkablePoint(Vector3 point, float clearance = 0f, int groundMask = 0) =>
        NavWorld.Current.TryGetNearestWalkablePoint(point, clearance, groundMask, out var p) ? p : new Vector3(point.X, 0f, point.Z);

    public static bool IsWalkable(Vector3 point, float clearance = 0f, int groundMask = 0) =>
        NavWorld.Current.IsWalkable(point, clearance, groundMask);
}
