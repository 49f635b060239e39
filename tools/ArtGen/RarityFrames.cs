using static ArtGen.Shapes;

namespace ArtGen;

/// <summary>
/// Card frames, one per rarity, white so the rarity colour tints them; more ornament at each step (studs, a second
/// line, corner gems, spikes) so rarities differ in shape as well as colour. 64 x 64, sliced with a 22-pixel border;
/// the ornaments sit in the corners, which slicing keeps.
/// </summary>
internal static class RarityFrames
{
    private const int S = 64;

    private static Func<float, float, bool> Band(float inset, float width, float radius) =>
        Minus(RoundRect(inset, inset, S - inset, S - inset, radius), RoundRect(inset + width, inset + width, S - inset - width, S - inset - width, MathF.Max(1, radius - width)));

    private static IEnumerable<(float X, float Y)> Corners(float d) => new[] { (d, d), (S - d, d), (d, S - d), (S - d, S - d) };

    private static Canvas Frame(int level)
    {
        var c = new Canvas(S, S);
        var white = Rgba.Hex("#FFFFFF");
        var shade = Rgba.Hex("#B8B8B8");
        var band = level >= 3 ? 6f : level >= 1 ? 5f : 3.5f;
        c.Fill(Band(0, band + 1.5f, 14), Rgba.Hex("#00000090"));
        c.Fill(Band(0.5f, band, 13.5f), (_, y) => Rgba.Lerp(white, shade, y / S));
        if (level >= 2) c.Fill(Band(band + 3, 1.8f, 9), white.WithAlpha(0.9f));
        if (level >= 4) c.Fill(Band(band + 6.5f, 1.2f, 7), white.WithAlpha(0.7f));
        foreach (var (x, y) in Corners(7))
        {
            if (level == 1 || level == 2) { c.Fill(Circle(x, y, 4.5f), Rgba.Hex("#00000080")); c.Fill(Circle(x, y, 3.5f), white); }
            if (level >= 3)
            {
                c.Fill(Polygon((x, y - 7), (x + 7, y), (x, y + 7), (x - 7, y)), Rgba.Hex("#00000090"));
                c.Fill(Polygon((x, y - 5.5f), (x + 5.5f, y), (x, y + 5.5f), (x - 5.5f, y)), white);
                c.Fill(Polygon((x, y - 2.5f), (x + 2.5f, y), (x, y + 2.5f), (x - 2.5f, y)), shade);
            }
            if (level >= 4)
            {
                // Spikes pointing along the edges from each corner.
                var sx = x < S / 2 ? 1 : -1;
                var sy = y < S / 2 ? 1 : -1;
                c.Fill(Polygon((x + sx * 6, y - sy * 1.5f), (x + sx * 16, y - sy * 4.5f), (x + sx * 6, y + sy * 2.5f)), white);
                c.Fill(Polygon((x - sx * 1.5f, y + sy * 6), (x - sx * 4.5f, y + sy * 16), (x + sx * 2.5f, y + sy * 6)), white);
            }
        }
        return c;
    }

    public static IEnumerable<(string Name, Canvas Picture)> All() => new[]
    {
        ("FrameCommon", Frame(0)), ("FrameRare", Frame(1)), ("FrameEpic", Frame(2)), ("FrameLegendary", Frame(3)), ("FrameMythic", Frame(4)),
    };
}
