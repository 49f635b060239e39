/*
 * Builds the booster icons by passing a symbol, composed from Shapes inside-tests, to Badge, which
 * paints it over a set of concentric discs. All supplies the rim colour, inner colour and symbol
 * for each icon and pairs the finished canvas with its name. Nothing is shared between icons,
 * because each Badge call starts a new canvas.
 */
using static ArtGen.Shapes;

namespace ArtGen;

/// <summary>One icon per booster kind (and per parameter a parameter booster changes): a symbol on a round badge.</summary>
internal static class BoosterIcons
{
    private const int S = 64;

    /// <summary>
    /// The symbol is tested in canvas pixels and is not clipped to the badge, so its points must
    /// stay within 25 of (32, 32) to remain on the inner disc.
    /// </summary>
    private static Canvas Badge(string rim, string inner, Func<float, float, bool> symbol, string symbolColor = "#FFF8E6")
    {
        // Order matters, since each fill lands on top of the last: the disc of radius 29 leaves a
        // dark outline 1.5 wide, and the one of radius 25 leaves 4 of rim.
        var c = new Canvas(S, S);
        c.Fill(Circle(32, 32, 30.5f), Rgba.Hex("#101410"));
        c.Fill(Circle(32, 32, 29), Rgba.Hex(rim));
        // The shade runs from the inner colour at y = 8 to near black at y = 56, so y = 32 is an
        // even mix.
        c.Fill(Circle(32, 32, 25), (_, y) => Rgba.Lerp(Rgba.Hex(inner), Rgba.Hex("#141A14"), Math.Clamp((y - 8) / 48f, 0, 1)));
        // Testing at y + 1.8 puts this translucent copy 1.8 pixels higher on the canvas, because y
        // grows downward.
        c.Fill((x, y) => symbol(x, y + 1.8f), Rgba.Hex("#000000A0"));
        c.Fill(symbol, (_, y) => Rgba.Lerp(Rgba.Hex(symbolColor), Rgba.Hex("#CFC6AC"), Math.Clamp((y - 14) / 36f, 0, 1)));
        return c;
    }

    /// <summary>
    /// The array is filled before the method returns, so one call draws every icon and a second
    /// call draws them again. Where Minus cuts a hole, the layers beneath show through.
    /// </summary>
    public static IEnumerable<(string Name, Canvas Picture)> All() => new (string, Canvas)[]
    {
        ("BoosterParam", Badge("#8FB86A", "#3E5A34", Union(Polygon((32, 12), (46, 28), (37, 28), (37, 50), (27, 50), (27, 28), (18, 28))))),
        ("BoosterParamMaxHealth", Badge("#E0707A", "#5A2A30", Union(Circle(24, 26, 9), Circle(40, 26, 9), Polygon((15.5f, 29), (48.5f, 29), (32, 49))), "#FFD0D4")),
        ("BoosterParamDamage", Badge("#E08A4A", "#5A3420", Union(Segment(18, 16, 30, 48, 3.4f), Segment(28, 14, 38, 46, 3.4f), Segment(38, 16, 46, 40, 3.4f)))),
        ("BoosterParamAttackSpeed", Badge("#F2C94C", "#5A4A20", Polygon((36, 10), (20, 35), (31, 35), (26, 54), (45, 27), (34, 27), (40, 10)), "#FFF2B0")),
        ("BoosterParamMoveSpeed", Badge("#6FC3D8", "#20485A", Union(
            Polygon((14, 18), (26, 32), (14, 46), (20, 46), (32, 32), (20, 18)),
            Polygon((30, 18), (42, 32), (30, 46), (36, 46), (48, 32), (36, 18))))),
        ("BoosterParamArmor", Badge("#9AA6B8", "#303846", Polygon((32, 12), (47, 18), (46, 32), (40, 43), (32, 50), (24, 43), (18, 32), (17, 18)))),
        ("BoosterBuff", Badge("#C05A8A", "#4A2038", Union(Polygon((18, 18), (30, 18), (24, 44)), Polygon((34, 18), (46, 18), (40, 44)), RoundRect(14, 14, 50, 20, 3)), "#FFF4F0")),
        ("BoosterBehaviour", Badge("#D84A3A", "#5A1E1A", Minus(Union(Ellipse(32, 34, 17, 10), Polygon((14, 22), (30, 28), (28, 31), (13, 26)), Polygon((50, 22), (34, 28), (36, 31), (51, 26))), Circle(32, 34, 5)))),
        ("BoosterHorde", Badge("#7FB04A", "#2E4A22", Union(Circle(23, 26, 8), RoundRect(13, 35, 33, 50, 6), Circle(42, 24, 8), RoundRect(32, 33, 52, 50, 6)))),
        ("BoosterRevive", Badge("#B89AE0", "#36285A", Union(
            Minus(Union(Circle(32, 29, 13), RoundRect(24, 34, 40, 45, 3)), Union(Circle(27, 29, 3.5f), Circle(37, 29, 3.5f), Polygon((32, 33), (30, 37), (34, 37)))),
            RoundRect(29.5f, 8, 34.5f, 18, 1.5f), RoundRect(26, 10.5f, 38, 15.5f, 1.5f)))),
    };
}
