namespace Morrowfen.Engine;

/// <summary>
/// Where glyph metrics come from. Text layout only talks to this, so it runs the same headless (tests,
/// benchmarks) and in the window, where the backend supplies the loaded TTF.
/// </summary>
public interface IFontFace
{
    /// <summary>The pixel size the metrics are given at; layout scales them to the text's size.</summary>
    float BaseSize { get; }
    float Ascent { get; }
    float Descent { get; }
    float LineHeight { get; }
    /// <summary>False when the face lacks the glyph; a face that can load glyphs on demand remembers the request.</summary>
    bool TryGetGlyph(int codepoint, out GlyphMetrics glyph);
    /// <summary>Bumped when glyphs were added or the atlas was rebuilt, so laid-out text is redone.</summary>
    int Version { get; }

    /// <summary>
    /// The glyph atlas as an engine texture, addressed by <see cref="GlyphMetrics.Uv"/> as it stands, for text
    /// drawn through the render API (world text). Null when the face has no atlas (headless metrics).
    /// </summary>
    Texture2D? AtlasTexture => null;
}
