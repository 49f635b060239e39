namespace Morrowfen.Engine;

/// <summary>One glyph's metrics at the face's base size, in pixels; Y is up from the baseline.</summary>
public struct GlyphMetrics
{
    public float Advance;
    /// <summary>Left edge of the glyph box from the pen position.</summary>
    public float BearingX;
    /// <summary>Top edge of the glyph box above the baseline.</summary>
    public float Top;
    public float Width;
    public float Height;
    /// <summary>The glyph in the face's atlas, in texture coordinates as the backend samples them.</summary>
    public Rect Uv;
}
