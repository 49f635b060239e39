using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Queries over the current loop's colliders: enabled colliders on active objects whose layer is in the mask.
/// A cast that starts inside (or, for a sphere cast, touching) a collider does not report that collider.
/// Queries allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld W => PhysicsWorld.Current;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) => W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit distance is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) => W.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere and returns how many; stops when the buffer is full.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers) =>
        W.OverlapSphere(center, radius, results, layerMask);
}
