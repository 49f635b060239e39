using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Backend;

internal struct GlUniform
{
    public string Name;
    public int NameId;
    public int Location;
    public uint Type;
    public int Size;
    public int Unit;
    // The value the program holds (uniforms keep their values per program), to skip setting it again.
    public bool HasLast;
    public Vector4 LastVector;
    public Matrix4x4 LastMatrix;
}
