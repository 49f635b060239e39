using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>One mesh draw a renderer-draw resolves to.</summary>
public readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, Material? SourceMaterial, int Pass,
    Matrix4x4 LocalToWorld, PropertySheet? Block, int Queue, float Depth);
