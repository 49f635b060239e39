/*
 * Checks rich text from markup to mesh. The parser tests turn a string into a list of TextItem
 * through Parse, or call RichTextParser directly when they need other arguments, and compare
 * characters, colours, sizes and links. The rest put a Text component in a UiFixture through Label
 * and read its Layout, preferred sizes or Mesh. Those numbers rest on fixed headless glyph widths
 * and on a label rectangle centred on its own origin, so a 200-wide label runs from -100 to 100.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class TextTests
{
    private static TextStyleSheet Sheet() => new()
    {
        styles = { new TextStyle { name = "HighlightGreen", openingDefinition = "<color=#5CD65C>", closingDefinition = "</color>" } },
    };

    private static TextSpriteAsset Sprites() => new()
    {
        sprites = { new TextSpriteEntry { name = "brains", sprite = Sprite.Create(new Texture2D(16, 16), name: "brains") } },
    };

    /// <summary>
    /// Parses with rich text on and both assets present. The parser fills the list it is handed;
    /// the link ids go to a throwaway list, so tests that need them call the parser themselves.
    /// </summary>
    private static List<TextItem> Parse(string s, float size = 20)
    {
        var items = new List<TextItem>();
        new RichTextParser().Parse(s, size, true, Sheet(), Sprites(), items, new List<string>());
        return items;
    }

    /// <summary>
    /// Flattens items to a string for comparison: a glyph becomes its character, a line break a
    /// newline, and other kinds, such as a sprite, become "@".
    /// </summary>
    private static string Glyphs(List<TextItem> items) =>
        string.Concat(items.Select(i => i.Kind switch { TextItemKind.Glyph => char.ConvertFromUtf32(i.Codepoint), TextItemKind.LineBreak => "\n", _ => "@" }));

    [Fact]
    public void Tags_nest_and_close_the_innermost_of_their_kind()
    {
        var items = Parse("<color=#FF0000>a<size=40>b<color=#0000FF>c</color>d</size>e</color>f");
        Assert.Equal("abcdef", Glyphs(items));
        // The first closing tag ends blue only, so d is red again while size 40 is still open.
        // Only five colours are compared because f has none set.
        Assert.Equal(new[] { Color.Red, Color.Red, Color.Blue, Color.Red, Color.Red }, items.Take(5).Select(i => i.Color));
        Assert.False(items[5].HasColor);
        Assert.Equal(new[] { 20f, 40f, 40f, 40f, 20f, 20f }, items.Select(i => i.Size));
    }

    /// <summary>
    /// Unsupported tags, bad values and unknown names stay visible. A closing colour tag is
    /// swallowed even when its opening tag was shown as text. A backslash followed by n in the
    /// source breaks the line just as a real newline does.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("<style=Missing>x", "<style=Missing>x")]
    [InlineData("<sprite name=unknown>", "<sprite name=unknown>")]
    [InlineData("open <", "open <")]
    [InlineData("line\\nnext\nlast", "line\nnext\nlast")]
    public void Unknown_or_broken_tags_are_shown_as_text(string source, string shown)
    {
        Assert.Equal(shown, Glyphs(Parse(source)));
    }

    /// <summary>
    /// The style's opening definition is itself markup, so the colour proves it was parsed, and the
    /// uncoloured "!" proves the closing definition ran.
    /// </summary>
    [Theory]
    [InlineData("<style=HighlightGreen>go</style>!")]
    [InlineData("<style=\"HighlightGreen\">go</style>!")]
    public void Styles_come_from_the_style_sheet_with_or_without_quotes(string source)
    {
        var items = Parse(source);
        Assert.Equal("go!", Glyphs(items));
        Assert.Equal(Color.FromBytes(0x5C, 0xD6, 0x5C), items[0].Color);
        Assert.False(items[2].HasColor);
    }

    /// <summary>
    /// A sprite can be named, with or without quotes, or picked by its index in the asset; index 0
    /// is the only entry here.
    /// </summary>
    [Theory]
    [InlineData("<sprite name=brains>12")]
    [InlineData("<sprite name=\"brains\">12")]
    [InlineData("<sprite=0>12")]
    public void Inline_sprites_come_from_the_sprite_asset(string source)
    {
        var items = Parse(source);
        Assert.Equal("@12", Glyphs(items));
        Assert.Equal("brains", items[0].Sprite!.name);
    }

    [Fact]
    public void Size_colour_link_and_underline_forms_the_formatters_write()
    {
        var ids = new List<string>();
        var items = new List<TextItem>();
        new RichTextParser().Parse("<size=\"30\">a</size><size=150%>b</size><color=#00FF0080>c</color><link=\"https://x.test\"><u>d</u></link>",
            20, true, null, null, items, ids);
        Assert.Equal(30f, items[0].Size);
        // The percentage is taken of the base size: 150% of 20 is 30.
        Assert.Equal(30f, items[1].Size);
        Assert.Equal(Color.FromBytes(0, 255, 0, 0x80), items[2].Color);
        // Link is an index into the id list, and -1 marks an item outside links.
        Assert.Equal(0, items[3].Link);
        Assert.True(items[3].Underline);
        Assert.Equal(new[] { "https://x.test" }, ids);
        Assert.Equal(-1, items[2].Link);
    }

    [Fact]
    public void A_style_that_uses_itself_stops_instead_of_overflowing_the_stack()
    {
        // Expanding the style yields its own tag again plus a ">". Once the parser stops
        // expanding, the remaining tag is shown as text, followed by the ">" characters gathered
        // on the way and then x. The depth itself is not pinned.
        var sheet = new TextStyleSheet { styles = { new TextStyle { name = "Loop", openingDefinition = "<style=Loop>>", closingDefinition = "" } } };
        var items = new List<TextItem>();
        new RichTextParser().Parse("<style=Loop>x</style>", 20, true, sheet, null, items, new List<string>());
        Assert.EndsWith(">x", Glyphs(items));
        Assert.Contains("<style=Loop>", Glyphs(items));
    }

    [Fact]
    public void Rich_text_off_shows_every_tag()
    {
        var items = new List<TextItem>();
        new RichTextParser().Parse("<u>x</u>", 20, false, null, null, items, new List<string>());
        Assert.Equal("<u>x</u>", Glyphs(items));
    }

    /// <summary>
    /// Builds a label at font size 20, the size the widths in these tests are worked out for.
    /// </summary>
    private static Text Label(UiFixture ui, string value, float width, float height = 200, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = ui.AddWith<Text>("label", Vector2.Zero, new Vector2(width, height));
        t.FontSize = 20;
        t.Alignment = align;
        t.Value = value;
        return t;
    }

    // Headless metrics at size 20: "x" advances 11, a space 6; a line is 24 high.
    [Fact]
    public void Words_wrap_at_spaces_and_an_overlong_word_breaks_between_letters()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "xxx xxx xxxxxxxxxx", 80);
        var lines = t.Layout.Lines;
        // "xxx xxx" is 6 * 11 + 6 = 72 and fits in 80. The ten-letter word needs 110, so it breaks
        // after 7 letters (77) and leaves 3. The space at the wrap belongs to neither line, hence
        // 17 of 18 characters.
        Assert.Equal(new[] { 7, 7, 3 }, lines.Select(l => l.End - l.Start));
        Assert.Equal(24f * 3, t.Layout.Height, 3);
    }

    /// <summary>
    /// "xxx" is 33 wide in a rectangle from -100 to 100: centred it starts at -16.5, right-aligned
    /// at 100 - 33 = 67.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f)]
    [InlineData(TextAnchor.UpperCenter, -16.5f)]
    [InlineData(TextAnchor.UpperRight, 67f)]
    public void Lines_align_inside_the_rectangle(TextAnchor align, float firstX)
    {
        using var ui = new UiFixture();
        var t = Label(ui, "xxx", 200, align: align);
        Assert.Equal(firstX, t.Layout.Placed[0].X, 3);
    }

    [Fact]
    public void Truncate_and_ellipsis_cut_what_does_not_fit()
    {
        using var ui = new UiFixture();
        // One word of 33 fits per line of 40, and two lines of 24 fit in 50; the third would need
        // 72.
        var t = Label(ui, "xxx xxx xxx", 40, 50);
        t.Overflow = TextOverflow.Overflow;
        Assert.Equal(3, t.Layout.Lines.Count);
        t.Overflow = TextOverflow.Truncate;
        Assert.Equal(2, t.Layout.Lines.Count);
        // Placed is indexed by character, spaces included: 8 is the first letter of the third
        // word, 6 the last of the second.
        Assert.False(t.Layout.Placed[8].Visible);
        Assert.True(t.Layout.Placed[6].Visible);

        t.Overflow = TextOverflow.Ellipsis;
        Assert.True(t.Layout.HasEllipsis);
        Assert.Equal(1, t.Layout.EllipsisLine);
        // The second line's 33 plus an ellipsis of 11 would be 44, over the width of 40, so its
        // last letter gives way.
        Assert.False(t.Layout.Placed[6].Visible);
        // The right edge of the 40-wide rectangle is at 20; the extra 0.01 allows for float error.
        Assert.True(t.Layout.EllipsisX + 11f <= 20.01f);
    }

    [Fact]
    public void The_link_under_a_point_is_found_and_not_beside_it()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "see <link=\"privacy\">xxxx</link> and <link=\"terms\">xx xx</link>", 140);
        // Line 1: "see xxxx and" ; line 2: "xx xx" (the second link wraps as a whole).
        Vector2 Screen(float x, float y) { var p = t.RectTransform.TransformPoint(new Vector3(x, y, 0)); return new Vector2(p.X, p.Y); }
        const float left = -70f, top = 100f;
        Assert.Equal("privacy", t.FindLinkIdAt(Screen(left + 24 + 20, top - 12)));
        Assert.Null(t.FindLinkIdAt(Screen(left + 10, top - 12)));
        Assert.Null(t.FindLinkIdAt(Screen(left + 24 + 20, top + 5)));
        Assert.Equal("terms", t.FindLinkIdAt(Screen(left + 5, top - 24 - 12)));
        // The point falls in the space between the two words, from 22 to 28, which belongs to the
        // link as well.
        Assert.Equal("terms", t.FindLinkIdAt(Screen(left + 25, top - 24 - 12)));
        Assert.Null(t.FindLinkIdAt(Screen(left + 70, top - 24 - 12)));
        Assert.Equal(new[] { "privacy", "terms" }, t.LinkIds);
    }

    [Fact]
    public void Inline_sprite_takes_its_width_and_draws_with_its_texture()
    {
        using var ui = new UiFixture();
        var sprites = Sprites();
        var t = Label(ui, "<sprite name=brains>12", 300);
        // The asset arrives after the text was set, and the sprite must still appear.
        t.SpriteAsset = sprites;
        ui.Update();
        // The sprite takes 20 of width, following the font size and not its 16-pixel texture.
        Assert.Equal(-150f + 20f + 1f, t.Layout.Placed[1].X, 3);
        Assert.Contains(t.Mesh.Segments, s => ReferenceEquals(s.Texture, sprites.sprites[0].sprite!.Texture));
    }

    [Fact]
    public void Preferred_sizes_measure_the_unwrapped_width_and_the_wrapped_height()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "xxx xxx", 40);
        // The width ignores the 40 available: 6 letters and a space make 72. The height respects
        // it: two lines of 24.
        Assert.Equal(11 * 6 + 6, t.PreferredWidth, 3);
        Assert.Equal(48f, t.PreferredHeight, 3);
    }

    [Fact]
    public void Changing_the_text_rebuilds_the_mesh_and_underline_adds_a_bar()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "xx", 300);
        ui.Update();
        // Four vertices per glyph make 8; the underline adds one four-vertex bar under both
        // letters, making 12.
        Assert.Equal(8, t.Mesh.Vertices.Count);
        t.Value = "<u>xx</u>";
        ui.Update();
        Assert.Equal(12, t.Mesh.Vertices.Count);
    }
}
