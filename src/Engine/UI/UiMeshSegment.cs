using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A run of quads drawn with one texture: a <see cref="Texture2D"/>, a <see cref="Font"/>'s glyph atlas, or none (solid).</summary>
public struct UiMeshSegment
{
    public object? Texture;
    public int Start;
    public int Count;
}
