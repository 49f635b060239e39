using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Backend;

/// <summary>What a <see cref="Texture2D"/>'s native handle holds once it is on the device.</summary>
internal sealed class GlTextureHandle
{
    public object? Owner;
    public uint Id;
    public int Version;
    public int MipLimit;
    public bool MipMaps;
}
