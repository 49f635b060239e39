using System.Numerics;

namespace Morrowfen.Engine;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// Text placed in the world (damage numbers): a string, a font, a height in world units, a colour and an
/// alignment around the object's position. It lays its glyphs out in its own plane; the drawing side reads
/// <see cref="Glyphs"/> (quads in local space, with texture rectangles of the font).
/// </summary>
public sealed class WorldText : Behaviour, ITintable
{
    [SerializeField] private string text = "";
    [SerializeField] private Color color = Color.White;
    /// <summary>Line height in world units.</summary>
    public float fontSize = 0.5f;
    public WorldTextAlignment alignment = WorldTextAlignment.Center;
    public Font? font;

    private readonly List<WorldGlyph> _glyphs = new();
    private bool _dirty = true;
    private int _fontVersion = -1;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            _dirty = true;
        }
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Color Tint { get => color; set => color = value; }

    /// <summary>Width of the laid-out text in world units.</summary>
    public float Width
    {
        get
        {
            Layout();
            return _width;
        }
    }

    private float _width;

    public IReadOnlyList<WorldGlyph> Glyphs
    {
        get
        {
            Layout();
            return _glyphs;
        }
    }

    private void Layout()
    {
        var f = font ?? Font.Default;
        var face = f.Face;
        if (!_dirty && _fontVersion == face.Version) return;
        _dirty = false;
        _fontVersion = face.Version;
        _glyphs.Clear();
        var scale = fontSize / Math.Max(1e-6f, face.LineHeight);
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!face.TryGetGlyph(rune.Value, out var g)) continue;
            if (g.Width > 0 && g.Height > 0)
            {
                var min = new Vector2(x + g.BearingX * scale, (face.Ascent - g.Top - g.Height) * scale - fontSize / 2f);
                _glyphs.Add(new WorldGlyph(min, new Vector2(g.Width, g.Height) * scale, g.Uv));
            }
            x += g.Advance * scale;
        }
        _width = x;
        var shift = alignment switch
        {
            WorldTextAlignment.Center => -x / 2f,
            WorldTextAlignment.Right => -x,
            _ => 0f,
        };
        for (var i = 0; i < _glyphs.Count; i++) _glyphs[i] = _glyphs[i] with { Min = _glyphs[i].Min + new Vector2(shift, 0) };
    }
}

/// <summary>One glyph quad of a <see cref="WorldText"/>: lower-left corner and size in local units, its font texture rectangle.</summary>
public readonly record struct WorldGlyph(Vector2 Min, Vector2 Size, Rect Uv);
