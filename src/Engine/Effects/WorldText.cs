using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Text placed in the world (damage numbers): a string, a font, a height in world units, a colour and an
/// alignment around the object's position. It lays its glyphs out in its own plane (<see cref="Glyphs"/>: quads
/// in local space with texture rectangles of the font) and, as a renderer, draws them as textured quads from
/// the font's atlas, with the effect material unless one is set.
/// </summary>
public sealed class WorldText : Renderer, ITintable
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
    // The fields are public, so what the layout was made from is remembered and compared.
    private IFontFace? _builtFace;
    private float _builtSize;
    private WorldTextAlignment _builtAlignment;
    private int _layoutVersion;
    private EffectMeshBuilder? _builder;
    private int _meshLayout = -1;
    private Color _meshColor;
    private Texture2D? _atlas;
    private readonly TextureBlock _textureBlock = new();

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

    /// <summary>The font in use: <see cref="font"/>, else the default font.</summary>
    public Font CurrentFont => font is { IsDestroyed: false } f ? f : Font.Default;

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
        var face = CurrentFont.Face;
        if (!_dirty && _fontVersion == face.Version && ReferenceEquals(face, _builtFace) && _builtSize == fontSize && _builtAlignment == alignment) return;
        _dirty = false;
        _fontVersion = face.Version;
        _builtFace = face;
        _builtSize = fontSize;
        _builtAlignment = alignment;
        _layoutVersion++;
        _glyphs.Clear();
        var scale = fontSize / Math.Max(1e-6f, face.LineHeight);
        // The line is centred on the object: its top at +fontSize/2, the baseline the ascent below that.
        var baseline = fontSize / 2f - face.Ascent * scale;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!face.TryGetGlyph(rune.Value, out var g)) continue;
            if (g.Width > 0 && g.Height > 0)
            {
                var min = new Vector2(x + g.BearingX * scale, baseline + (g.Top - g.Height) * scale);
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

    internal override Mesh? DrawMesh
    {
        get
        {
            // The atlas first: it may be rebuilt for glyphs asked for since, and the layout must match it.
            _atlas = CurrentFont.Face.AtlasTexture;
            Layout();
            if (_glyphs.Count == 0) return null;
            if (_builder is not null && _meshLayout == _layoutVersion && _meshColor == color) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("WorldText");
            _builder.Begin();
            foreach (var g in _glyphs)
            {
                var half = g.Size / 2f;
                var uv = g.Uv;
                _builder.Quad(new Vector3(g.Min + half, 0f), new Vector3(half.X, 0, 0), new Vector3(0, half.Y, 0), color,
                    new Vector2(uv.X, uv.Y), new Vector2(uv.X + uv.Width, uv.Y + uv.Height));
            }
            _meshLayout = _layoutVersion;
            _meshColor = color;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
    internal override PropertySheet? BlockSheet => _textureBlock.For(this, _atlas);
}
