/*
 * Draws each zombie card as a stack of flat shapes on a 128-pixel canvas. Every drawing method
 * begins with Backdrop, which returns a fully painted canvas, then adds limbs, body and head from
 * back to front and calls Eyes once the head is in place. Because later fills hide earlier ones,
 * moving a line changes what overlaps what. All runs the methods and pairs each result with its
 * name.
 */
using static ArtGen.Shapes;

namespace ArtGen;

/// <summary>
/// Card pictures of the zombie kinds: each kind's silhouette in the colours of its model, on a dark
/// backdrop lit from behind. The parts follow the kind's 3D look so the card and the field agree.
/// </summary>
internal static class Portraits
{
    private const int Size = 128;

    /// <summary>
    /// Each call paints all the cards anew, since no canvas is kept.
    /// </summary>
    public static (string Name, Canvas Picture)[] All() =>
    [
        ("Units/Walker", Walker()),
        ("Units/Runner", Runner()),
        ("Units/Brute", Brute()),
        ("Units/Spitter", Spitter()),
        ("Units/Shaman", Shaman()),
        ("Units/Ravager", Ravager()),
        ("Units/Behemoth", Behemoth()),
    ];

    private static Canvas Backdrop(string glow)
    {
        var c = new Canvas(Size, Size);
        var g = Rgba.Hex(glow);
        var dark = Rgba.Hex("#1B2119");
        c.Fill((_, _) => true, (x, y) =>
        {
            // The glow is centred at (64, 58) and reaches the dark colour 80 pixels out. The left
            // edge at that height is at 0.8, while the top corner would be at 1.08, hence the
            // clamp.
            var d = MathF.Sqrt((x - 64) * (x - 64) + (y - 58) * (y - 58)) / 80f;
            return Rgba.Lerp(g, dark, Math.Clamp(d, 0f, 1f));
        });
        // A dark patch on the ground, painted now so that the body drawn later stands over it.
        c.Fill(Ellipse(64, 118, 46, 8), Rgba.Hex("#0E120D"));
        return c;
    }

    /// <summary>
    /// The gap is measured from the middle to each eye, so 7 sets the centres 14 pixels apart.
    /// </summary>
    private static void Eyes(Canvas c, float cx, float cy, float gap, float r, string color = "#F4E66A")
    {
        c.Fill(Circle(cx - gap, cy, r), Rgba.Hex(color));
        c.Fill(Circle(cx + gap, cy, r), Rgba.Hex(color));
    }

    private static Canvas Walker()
    {
        var c = Backdrop("#4E6B3E");
        var skin = Rgba.Hex("#6FA35A");
        // The arms come before the torso, which covers their shoulder ends.
        c.Fill(Segment(40, 62, 22, 74, 7), skin);
        c.Fill(Segment(88, 62, 106, 74, 7), skin);
        c.Fill(RoundRect(38, 52, 90, 112, 20), skin);
        // Two pixels wider than the torso on either side, so the cloth covers its outline.
        c.Fill(RoundRect(36, 84, 92, 112, 8), Rgba.Hex("#5C4A3A"));
        c.Fill(Circle(64, 38, 18), skin);
        Eyes(c, 64, 36, 7, 3);
        return c;
    }

    private static Canvas Runner()
    {
        var c = Backdrop("#6B6B3A");
        var skin = Rgba.Hex("#B5C46A");
        c.Fill(Polygon((50, 56), (80, 50), (84, 108), (54, 112)), skin);
        c.Fill(Segment(52, 62, 28, 86, 5), skin);
        c.Fill(Segment(80, 58, 104, 72, 5), skin);
        c.Fill(RoundRect(50, 82, 86, 92, 3), Rgba.Hex("#7A3B2E"));
        c.Fill(Circle(72, 38, 14), skin);
        // Centred 2 pixels right of the head, which turns the face toward the side the body leans
        // to.
        Eyes(c, 74, 37, 6, 2.5f, "#FF5A3C");
        return c;
    }

    private static Canvas Brute()
    {
        var c = Backdrop("#3E4E36");
        var skin = Rgba.Hex("#4F6B3A");
        var iron = Rgba.Hex("#6A6A72");
        c.Fill(RoundRect(22, 48, 106, 116, 26), skin);
        c.Fill(Circle(28, 54, 16), iron);
        c.Fill(Circle(100, 54, 16), iron);
        c.Fill(RoundRect(40, 62, 88, 96, 6), iron);
        // Follows the iron parts so that the head stays in front of the shoulder plates.
        c.Fill(Circle(64, 44, 13), skin);
        Eyes(c, 64, 43, 5, 2.5f, "#FF8A3C");
        return c;
    }

    private static Canvas Spitter()
    {
        var c = Backdrop("#2E5E54");
        var skin = Rgba.Hex("#3FA38F");
        c.Fill(RoundRect(42, 62, 86, 114, 18), skin);
        c.Fill(Ellipse(64, 40, 26, 22), skin);
        c.Fill(Ellipse(64, 64, 14, 10), Rgba.Hex("#C6E85A"));
        c.Fill(Ellipse(64, 50, 8, 4), Rgba.Hex("#1B2A22"));
        // Spans y = 72 to 80 and so overlaps the throat patch of the same colour, which ends at
        // 74; the two read as one drip.
        c.Fill(Circle(64, 76, 4), Rgba.Hex("#C6E85A"));
        Eyes(c, 64, 34, 10, 3.5f);
        return c;
    }

    private static Canvas Shaman()
    {
        var c = Backdrop("#4A3466");
        c.Fill(Polygon((64, 40), (98, 116), (30, 116)), Rgba.Hex("#5B3A7A"));
        c.Fill(Segment(96, 30, 96, 116, 3), Rgba.Hex("#6B4E2E"));
        c.Fill(Circle(96, 26, 10), Rgba.Hex("#B07BFF"));
        c.Fill(Circle(96, 26, 5), Rgba.Hex("#E9DAFF"));
        // Covers the tip of the robe at y = 40, so the triangle seems to hang from the head.
        c.Fill(Ellipse(64, 36, 15, 17), Rgba.Hex("#D8D0B8"));
        Eyes(c, 64, 34, 6, 3.5f, "#2A1A3A");
        return c;
    }

    private static Canvas Ravager()
    {
        var c = Backdrop("#5E3A30");
        var skin = Rgba.Hex("#8C4A3A");
        var blade = Rgba.Hex("#C0C0C8");
        // The spikes go in before the body, which hides part of their lower ends.
        c.Fill(Polygon((36, 56), (28, 34), (46, 50)), blade);
        c.Fill(Polygon((92, 56), (100, 34), (82, 50)), blade);
        c.Fill(RoundRect(38, 52, 90, 114, 20), skin);
        c.Fill(Segment(40, 66, 16, 96, 6), skin);
        c.Fill(Segment(88, 66, 112, 96, 6), skin);
        // Each blade crosses the end of its arm, near (16, 96) on this side, and is painted after
        // it to lie on top.
        c.Fill(Segment(10, 104, 24, 84, 3), blade);
        c.Fill(Segment(118, 104, 104, 84, 3), blade);
        c.Fill(Circle(64, 40, 16), skin);
        Eyes(c, 64, 39, 6, 3, "#FFD24A");
        return c;
    }

    private static Canvas Behemoth()
    {
        var c = Backdrop("#3A4A2A");
        var skin = Rgba.Hex("#3B4A2A");
        var horn = Rgba.Hex("#D8D0B8");
        c.Fill(RoundRect(14, 50, 114, 124, 30), skin);
        c.Fill(Ellipse(64, 92, 34, 28), Rgba.Hex("#6E7F4A"));
        // The horns precede the head so that its circle overlaps their inner roots.
        c.Fill(Polygon((46, 34), (30, 8), (54, 28)), horn);
        c.Fill(Polygon((82, 34), (98, 8), (74, 28)), horn);
        c.Fill(Circle(64, 40, 18), skin);
        Eyes(c, 64, 40, 7, 3.5f, "#FF3C2A");
        // The mouth sits at y = 48 to 52, just below the eyes, and has to follow the head fill to
        // be seen.
        c.Fill(RoundRect(54, 48, 74, 52, 2), Rgba.Hex("#1A1F14"));
        return c;
    }
}
