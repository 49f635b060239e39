using System.Numerics;

namespace Morrowfen.Engine;

public enum RenderTextureFormat
{
    /// <summary>The default colour format: 8-bit RGBA.</summary>
    Default,
    ARGB32,
    /// <summary>One 8-bit normalised channel.</summary>
    R8,
    /// <summary>Four 16-bit float channels.</summary>
    ARGBHalf,
    /// <summary>Depth only.</summary>
    Depth,
}
