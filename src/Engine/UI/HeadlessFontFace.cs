namespace Morrowfen.Engine;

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
