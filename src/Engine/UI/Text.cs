/*
 * Turns a marked-up string into textured rectangles, in stages that run only when their result is
 * needed. Setters call Invalidate, which just marks results stale; EnsureParsed then refills the
 * items and link identifiers, and EnsureLayout places them in the current rectangle.
 * OnPopulateMesh and the link lookup read that layout, where entry i of Placed belongs to item i.
 * Preferred sizes come from a second layout object, so measuring does not disturb the placed one.
 * A changed font face or face version makes all of these results stale as well.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A label with rich text: colour, size, underline, links, styles from a style sheet and inline sprites
/// (see <see cref="RichTextParser"/>), wrapping, alignment and overflow. Links can be found under a screen point.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 32f;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool wrapping = true;
    [SerializeField] private TextOverflow overflow = TextOverflow.Overflow;
    [SerializeField] private bool richText = true;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private TextStyleSheet? styleSheet;
    [SerializeField] private TextSpriteAsset? spriteAsset;

    private readonly RichTextParser _parser = new();
    private readonly List<TextItem> _items = new();
    private readonly List<string> _linkIds = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private bool _parsed;
    private int _parsedFontVersion = -1;
    private IFontFace? _parsedFace;
    private Rect _laidOutRect = new(float.NaN, 0, 0, 0);
    private bool _laidOut;
    private float _prefWidth = -1;
    private float _prefHeight = -1;
    /// <summary>
    /// Width for which _prefHeight was measured; NaN equals no width, so the first read has to
    /// measure.
    /// </summary>
    private float _prefHeightFor = float.NaN;

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            // Assigning the same text again keeps the parsed items and layout, so it costs no
            // rebuild.
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Invalidate();
        }
    }

    public Font? Font { get => font; set { font = value; Invalidate(); } }
    /// <summary>
    /// Negative sizes are stored as 0.
    /// </summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = MathF.Max(0, value); Invalidate(); } } }
    public TextAnchor Alignment { get => alignment; set { alignment = value; Invalidate(); } }
    public bool Wrapping { get => wrapping; set { wrapping = value; Invalidate(); } }
    public TextOverflow Overflow { get => overflow; set { overflow = value; Invalidate(); } }
    public bool RichText { get => richText; set { richText = value; Invalidate(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Invalidate(); } }
    public TextStyleSheet? StyleSheet { get => styleSheet; set { styleSheet = value; Invalidate(); } }
    public TextSpriteAsset? SpriteAsset { get => spriteAsset; set { spriteAsset = value; Invalidate(); } }

    /// <summary>The font in use: the text's own or the default.</summary>
    public Font ActiveFont => font ?? Font.Default;

    /// <summary>The parsed items (characters, sprites, breaks) with their styles.</summary>
    public IReadOnlyList<TextItem> Items { get { EnsureParsed(); return _items; } }

    /// <summary>Identifiers of the text's links, in order of appearance.</summary>
    public IReadOnlyList<string> LinkIds { get { EnsureParsed(); return _linkIds; } }

    /// <summary>The layout in the current rectangle.</summary>
    public TextLayout Layout { get { EnsureLayout(); return _layout; } }

    /// <summary>
    /// Drops every cached result and asks for a new mesh. A setter that changes anything the parser
    /// or layout reads has to call this, or the old text stays on show.
    /// </summary>
    private void Invalidate()
    {
        _parsed = false;
        _prefWidth = -1;
        _prefHeight = -1;
        _laidOut = false;
        SetVerticesDirty();
    }

    /// <summary>
    /// True while the face differs from the one recorded at the last parse, by identity or by
    /// version; EnsureParsed records the new pair and so ends the condition.
    /// </summary>
    protected override bool NeedsRebuild() => ActiveFont.Face.Version != _parsedFontVersion || !ReferenceEquals(ActiveFont.Face, _parsedFace);

    private void EnsureParsed()
    {
        var face = ActiveFont.Face;
        // The parser does not take the face, but layout and preferred sizes are built from its
        // glyph metrics, so a new face or version has to pass through here to reset them.
        if (_parsed && _parsedFontVersion == face.Version && ReferenceEquals(face, _parsedFace)) return;
        _parser.Parse(text, fontSize, richText, styleSheet ?? TextSettings.DefaultStyleSheet, spriteAsset ?? TextSettings.DefaultSpriteAsset, _items, _linkIds);
        _parsed = true;
        _parsedFontVersion = face.Version;
        _parsedFace = face;
        _laidOut = false;
        _prefWidth = -1;
        _prefHeight = -1;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = RectTransform.Rect;
        // A resize does not go through Invalidate, so the rectangle itself is compared; the parsed
        // items are reused and only the placement runs again.
        if (_laidOut && rect == _laidOutRect) return;
        _layout.Run(_items, ActiveFont.Face, rect, wrapping, alignment, overflow, lineSpacing);
        _laidOutRect = rect;
        _laidOut = true;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        EnsureLayout();
        var f = ActiveFont;
        var face = f.Face;
        // The same fallback as in TextLayout.Run, so glyphs are drawn at the scale they were
        // measured with and a zero base size never divides.
        var baseSize = face.BaseSize > 0 ? face.BaseSize : 1f;
        var baseColor = VertexColor;
        var tint = Tint;
        for (var i = 0; i < _items.Count; i++)
        {
            var p = _layout.Placed[i];
            if (!p.Visible) continue;
            var it = _items[i];
            var c = ItemColor(it, baseColor, tint);
            if (it.Kind == TextItemKind.Sprite)
            {
                var sp = it.Sprite!.sprite!;
                // Must match TextLayout.SpriteHeight, which reserved the room for this sprite.
                var h = it.Size * (it.Sprite.scale > 0 ? it.Sprite.scale : 1f);
                // Takes off the gap of 0.05 of the font size that AdvanceOf adds after a sprite: a
                // square sprite at size 40 advances 42 and is drawn 40 wide.
                var w = p.Advance - it.Size * 0.05f;
                var s = it.Size / baseSize;
                // Centres the sprite between ascent and descent, as EndLine assumes. With a scaled
                // ascent of 40 and descent of 10 the centre lies 15 above the baseline.
                var mid = p.Baseline + (face.Ascent - face.Descent) * s * 0.5f;
                // White keeps the sprite's own colours, while the alpha makes it fade along with
                // the text.
                mesh.AddRect(sp.Texture, new Rect(p.X, mid - h * 0.5f, w, h), sp.UvRect, Color.White with { A = c.A });
                continue;
            }
            if (it.Kind != TextItemKind.Glyph) continue;
            AddGlyph(mesh, f, it.Codepoint, p.X, p.Baseline, it.Size / baseSize, c);
        }
        if (_layout.HasEllipsis)
        {
            // AddEllipsis leaves HasEllipsis unset for an empty item list, so this index is valid
            // here. The ellipsis is no item of its own and borrows the style of the one at the
            // cut.
            var it = _items[_layout.EllipsisStyleItem];
            var line = _layout.Lines[_layout.EllipsisLine];
            AddGlyph(mesh, f, TextLayout.EllipsisChar, _layout.EllipsisX, line.Baseline, it.Size / baseSize, ItemColor(it, baseColor, tint));
        }
        AddUnderlines(mesh, face, baseSize, baseColor, tint);
    }

    /// <summary>
    /// Colours set by a tag still follow the tint, but their alpha is the tag's times the vertex
    /// colour's: 0.5 and 0.8 give 0.4.
    /// </summary>
    private static Color ItemColor(in TextItem it, Color baseColor, Color tint) =>
        it.HasColor ? (it.Color * tint) with { A = it.Color.A * baseColor.A } : baseColor;

    private static void AddGlyph(UiMesh mesh, Font f, int cp, float x, float baseline, float scale, Color c)
    {
        // A character missing from the font is drawn as a question mark, or not at all if that is
        // missing too.
        if (!f.Face.TryGetGlyph(cp, out var g) && !f.Face.TryGetGlyph('?', out g)) return;
        if (g.Width <= 0 || g.Height <= 0) return;
        // Top is the glyph's upper edge above the baseline, with y pointing up. Top 30 and height
        // 40 at scale 0.5 put the lower edge 5 below the baseline and the upper edge 15 above it.
        var pos = new Rect(x + g.BearingX * scale, baseline + (g.Top - g.Height) * scale, g.Width * scale, g.Height * scale);
        mesh.AddRect(f, pos, g.Uv, c);
    }

    /// <summary>
    /// Draws one bar for each unbroken underlined run on a line, in the colour of its first item
    /// and with the thickness of its largest.
    /// </summary>
    private void AddUnderlines(UiMesh mesh, IFontFace face, float baseSize, Color baseColor, Color tint)
    {
        for (var li = 0; li < _layout.Lines.Count; li++)
        {
            var l = _layout.Lines[li];
            var k = l.Start;
            while (k < l.End)
            {
                if (!_items[k].Underline || !_layout.Placed[k].Visible) { k++; continue; }
                var j = k;
                var x1 = 0f;
                var size = 0f;
                // Spaces are marked invisible by the layout, so they are let through explicitly;
                // otherwise each word would get its own bar. Only visible items move x1, which
                // keeps trailing spaces without a line.
                while (j < l.End && _items[j].Underline && (_layout.Placed[j].Visible || IsSpace(_items[j])))
                {
                    if (_layout.Placed[j].Visible) x1 = _layout.Placed[j].X + _layout.Placed[j].Advance;
                    size = MathF.Max(size, _items[j].Size);
                    j++;
                }
                var s = size / baseSize;
                // Size 50 gives a bar 3 thick; small sizes are held at 1, as size 10 would give
                // only 0.6.
                var thick = MathF.Max(1f, size * 0.06f);
                var y = l.Baseline - face.Descent * s * 0.35f;
                mesh.AddRect(null, new Rect(_layout.Placed[k].X, y - thick, x1 - _layout.Placed[k].X, thick), default,
                    ItemColor(_items[k], baseColor, tint));
                k = j;
            }
        }
    }

    private static bool IsSpace(in TextItem it) => it.Kind == TextItemKind.Glyph && it.Codepoint == ' ';

    // ---- links ----

    /// <summary>The index of the link under a screen point (UI space, no camera), or -1.</summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        EnsureLayout();
        if (_layout.LinkBoxes.Count == 0) return -1;
        var local = RectTransform.ScreenToLocal(screenPoint);
        // A link that wraps has a box on each line, all with the same index; the first box
        // containing the point wins.
        foreach (var b in _layout.LinkBoxes)
            if (b.Box.Contains(local)) return b.Link;
        return -1;
    }

    /// <summary>The identifier of the link under a screen point, or null.</summary>
    public string? FindLinkIdAt(Vector2 screenPoint)
    {
        var i = FindLinkAt(screenPoint);
        return i >= 0 ? _linkIds[i] : null;
    }

    // ---- layout ----

    public float MinWidth => 0;
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            if (_prefWidth >= 0) return _prefWidth;
            // Unlimited width without wrapping leaves only explicit line breaks, so the result is
            // the longest such line.
            _measure.Run(_items, ActiveFont.Face, new Rect(0, 0, float.PositiveInfinity, 0), false, TextAnchor.UpperLeft, TextOverflow.Overflow, lineSpacing);
            return _prefWidth = _measure.Width;
        }
    }
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            var w = RectTransform.Rect.Width;
            // Wrapping makes the height depend on the width, so the cached height holds only for
            // the width it was measured at.
            if (_prefHeight >= 0 && w == _prefHeightFor) return _prefHeight;
            // The rectangle can have zero height because Overflow mode never cuts lines.
            _measure.Run(_items, ActiveFont.Face, new Rect(0, 0, w, 0), wrapping, TextAnchor.UpperLeft, TextOverflow.Overflow, lineSpacing);
            _prefHeightFor = w;
            return _prefHeight = _measure.Height;
        }
    }
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
