using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Backend;

/// <summary>A mesh's buffers: one interleaved vertex buffer (position, normal, uv, colour) and one index buffer.</summary>
internal sealed class GlMesh
{
    public const int Stride = 12 * sizeof(float);
    public uint Vao, Vbo, Ebo;
    public int Version;
    public bool Index32;
    public (int offsetBytes, int count)[] SubMeshes = Array.Empty<(int, int)>();
}
