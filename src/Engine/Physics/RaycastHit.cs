using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>What a ray or sphere cast touched first.</summary>
public struct RaycastHit
{
    /// <summary>The touched point on the collider's surface.</summary>
    public Vector3 Point;
    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal;
    /// <summary>How far the ray (or the sphere's centre) travelled to the hit.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
