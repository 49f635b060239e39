using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A mesh (one sub-mesh of it) and the matrix that places it, for combining.</summary>
public readonly record struct CombineInstance(Mesh? Mesh, Matrix4x4 Transform, int SubMeshIndex = 0);
