using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Ray tests against planes (the ground is the plane y = 0).</summary>
public static class PlaneExtensions
{
    /// <summary>The plane y = 0 with its normal up.</summary>
    public static readonly Plane Ground = new(Vector3.UnitY, 0f);

    /// <summary>
    /// Where the ray meets the plane. False when it runs parallel (enter 0) or meets it behind its origin (enter
    /// then holds that negative distance).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        var denom = Vector3.Dot(plane.Normal, ray.Direction);
        var num = -Vector3.Dot(plane.Normal, ray.Origin) - plane.D;
        if (EngineMath.Approximately(denom, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = num / denom;
        return enter > 0f;
    }
}
