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

/// <summary>A font the UI draws with. Its glyph atlas is owned by the backend behind <see cref="Face"/>.</summary>
public sealed class Font : EngineObject
{
    private static Font? s_default;

    public Font(IFontFace face, string name = "Font")
    {
        Face = face;
        Name = name;
    }

    public IFontFace Face { get; set; }

    /// <summary>The font texts use when they name none. Headless metrics until a backend installs its face.</summary>
    public static Font Default
    {
        get => s_default ??= new Font(HeadlessFontFace.Instance, "Headless");
        set => s_default = value;
    }
}

/// <summary>
/// Deterministic metrics without any font file: a few width classes, no atlas. Used headless so layout,
/// hit-tests and benchmarks do not depend on the machine's fonts.
/// </summary>
public sealed class HeadlessFontFace : IFontFace
{
    public static readonly HeadlessFontFace Instance = new();

    public float BaseSize => 32f;
    public float Ascent => 25.6f;
    public float Descent => 6.4f;
    public float LineHeight => 38.4f;
    public int Version => 0;

    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        var adv = AdvanceOf(codepoint) * BaseSize;
        glyph = new GlyphMetrics
        {
            Advance = adv,
            BearingX = adv * 0.05f,
            Top = codepoint == ' ' ? 0 : BaseSize * 0.7f,
            Width = codepoint == ' ' ? 0 : adv * 0.9f,
            Height = codepoint == ' ' ? 0 : BaseSize * 0.7f,
            Uv = default,
        };
        return true;
    }

    /// <summary>Advance as a fraction of the size.</summary>
    public static float AdvanceOf(int cp) => cp switch
    {
        ' ' or 'i' or 'l' or 'j' or '.' or ',' or '!' or '|' or ':' or ';' or '\'' => 0.3f,
        'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'ш' or 'щ' or 'Ж' or 'ж' => 0.8f,
        _ => 0.55f,
    };
}
