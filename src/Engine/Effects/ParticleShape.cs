using System.Numerics;

namespace Morrowfen.Engine;

public enum ParticleShape
{
    Point,
    /// <summary>From inside a sphere of <c>shapeRadius</c>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <c>shapeRadius</c>, along local +Z, spread by up to <c>shapeAngle</c> degrees.</summary>
    Cone,
}
