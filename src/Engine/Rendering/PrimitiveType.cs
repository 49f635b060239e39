/*
 * Names the seven shapes that PrimitiveMeshes can build, numbered from Sphere = 0.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone }
