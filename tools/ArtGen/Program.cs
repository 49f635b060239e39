/*
 * Builds one table of names and canvases, then encodes and saves its entries in order. The whole
 * table is built before the loop starts, so a painter that throws stops the run before any PNG is
 * written. A painter makes a new canvas and fills it from back to front: each fill pairs a shape,
 * a yes-or-no test on a point, with a colour or a gradient. Later fills cover earlier ones, so
 * their order is part of the picture. The class badges share one painter and differ only in the
 * symbol test passed in.
 */
using ArtGen;
using static ArtGen.Shapes;

// Paints the game's icons and interface sprites and writes them as PNG textures under
// src/Morrowfen/Resources/Sprites/Textures. Run from anywhere inside the repository:
//   dotnet run --project tools/ArtGen [-- <output folder>]
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Morrowfen", "Resources", "Sprites", "Textures");
Directory.CreateDirectory(output);

(string Name, Canvas Picture)[] pictures =
[
    ("Brains", Pictures.Brains()),
    ("Gold", Pictures.Gold()),
    ("ClassNotSelected", Pictures.ClassBadge(Pictures.NotSelectedSymbol())),
    ("ClassNormal", Pictures.ClassBadge(Pictures.ClawSymbol())),
    ("ClassSupport", Pictures.ClassBadge(Pictures.CrossSymbol())),
    ("ClassTank", Pictures.ClassBadge(Pictures.ShieldSymbol())),
    ("ClassBoss", Pictures.ClassBadge(Pictures.CrownSymbol())),
    ("Panel", Pictures.Panel()),
    ("Button", Pictures.Button()),
    ("BarBackground", Pictures.BarBackground()),
    ("BarFill", Pictures.BarFill()),
    ("GroundGrass", Ground.Grass()),
    ("GroundDirt", Ground.Dirt()),
    .. BoosterIcons.All(),
    .. RarityFrames.All(),
    .. Particles.All(),
];

foreach (var (name, picture) in pictures)
{
    var path = Path.Combine(output, name + ".png");
    // The folder comes from the full path, so a name holding a subfolder gets it created; an
    // existing folder is left alone.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, PngWriter.Encode(picture.Width, picture.Height, picture.ToRgba8()));
    Console.WriteLine($"{path} {picture.Width}x{picture.Height}");
}

static string FindRepositoryRoot()
{
    // Climbs from the working directory, and Parent is null above the drive's root, which ends the
    // loop and leads to the throw. Runs only when no output folder was given.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Morrowfen.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run inside the repository or pass the output folder.");
}

internal static class Pictures
{
    /// <summary>
    /// Sizes the canvas only; the coordinates below are literals laid out for 64 pixels and do not
    /// follow a change here.
    /// </summary>
    private const int IconSize = 64;

    /// <summary>
    /// Shades by height alone and holds the end colours outside the range. With y0 = 8 and y1 = 54,
    /// y = 31 gives 23 / 46 = 0.5, an even mix. The two must differ, as their gap is the divisor.
    /// </summary>
    private static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    public static Canvas Brains()
    {
        var c = new Canvas(IconSize, IconSize);
        // Two hemispheres of lobes; the outline is the same lobes, a little larger, in a dark tone.
        (float X, float Y, float R)[] lobes =
        [
            (20, 30, 13), (30, 20, 12), (24, 42, 11), (34, 40, 11),
            (44, 30, 13), (36, 20, 12), (42, 42, 11), (31, 32, 12),
        ];
        var outline = Union(lobes.Select(l => Circle(l.X, l.Y, l.R + 2.5f)).ToArray());
        var body = Union(lobes.Select(l => Circle(l.X, l.Y, l.R)).ToArray());
        c.Fill(outline, Rgba.Hex("#6B2A45"));
        c.Fill(body, Vertical(Rgba.Hex("#FFB8CF"), Rgba.Hex("#E0708F"), 8, 54));
        var fold = Rgba.Hex("#B8476A");
        c.Fill(Segment(32.5f, 12, 32.5f, 50, 1.3f), fold);
        // The folds come in pairs mirrored about the centre line at x = 32.5, so partners' x
        // values add up to 65 (14 and 51, 22 and 43). Move both together.
        foreach (var (ax, ay, bx, by) in new[]
                 {
                     (14f, 27f, 22f, 24f), (22f, 24f, 25f, 31f), (18f, 38f, 26f, 36f), (26f, 16f, 28f, 23f),
                     (51f, 27f, 43f, 24f), (43f, 24f, 40f, 31f), (47f, 38f, 39f, 36f), (39f, 16f, 37f, 23f),
                     (27f, 45f, 30f, 41f), (38f, 45f, 35f, 41f),
                 })
            c.Fill(Segment(ax, ay, bx, by, 1.1f), fold);
        c.Fill(Ellipse(22, 19, 5, 2.5f), Rgba.Hex("#FFE4EEC0"));
        return c;
    }

    public static Canvas Gold()
    {
        var c = new Canvas(IconSize, IconSize);
        // This disc spans y 4 to 62 and the face above it 4 to 58, so they meet at the top and the
        // dark edge shows 4 pixels thick at the bottom.
        c.Fill(Circle(32, 33, 29), Rgba.Hex("#7A4E0E"));
        c.Fill(Circle(32, 31, 27), Vertical(Rgba.Hex("#FFE27A"), Rgba.Hex("#E0A21E"), 4, 58));
        c.Fill(Ring(32, 31, 19, 21.5f), Rgba.Hex("#B97A12"));
        c.Fill(Circle(32, 31, 19), Vertical(Rgba.Hex("#FFD34D"), Rgba.Hex("#F0B52C"), 12, 50));
        // A raised diamond in the middle and a sheen on the upper left.
        c.Fill(Polygon((32, 19), (42, 31), (32, 43), (22, 31)), Rgba.Hex("#FFF1B0"));
        c.Fill(Polygon((32, 23), (38, 31), (32, 39), (26, 31)), Rgba.Hex("#F7C23A"));
        c.Fill(Ellipse(20, 16, 7, 3), Rgba.Hex("#FFFFFFA0"));
        return c;
    }

    /// <summary>A round badge with a rim; the class symbol sits on it in bone white.</summary>
    public static Canvas ClassBadge(Func<float, float, bool> symbol)
    {
        // The symbol is tested in the badge's own pixels, so it should be centred near (32, 32)
        // and stay within the 26.5 radius of the inner disc.
        var c = new Canvas(IconSize, IconSize);
        c.Fill(Circle(32, 32, 30), Rgba.Hex("#9CC07A"));
        c.Fill(Circle(32, 32, 26.5f), Vertical(Rgba.Hex("#2F4430"), Rgba.Hex("#17221A"), 6, 58));
        c.Fill((x, y) => symbol(x, y + 1.5f), Rgba.Hex("#0B110CA0")); // drop shadow
        c.Fill(symbol, Vertical(Rgba.Hex("#FFF8E6"), Rgba.Hex("#D9CFB4"), 14, 50));
        return c;
    }

    public static Func<float, float, bool> NotSelectedSymbol() => Ring(32, 32, 8, 12);

    public static Func<float, float, bool> ClawSymbol() => Union(
        Segment(20, 20, 30, 44, 3.2f),
        Segment(29, 17, 37, 45, 3.2f),
        Segment(38, 18, 45, 40, 3.2f));

    public static Func<float, float, bool> CrossSymbol() => Union(
        RoundRect(27, 15, 37, 49, 3),
        RoundRect(15, 27, 49, 37, 3));

    /// <summary>
    /// The cut-out covers only the right half, closing along x = 32, so the left half stays solid
    /// and the right is a rim.
    /// </summary>
    public static Func<float, float, bool> ShieldSymbol() => Minus(
        Polygon((32, 13), (47, 19), (46, 33), (40, 44), (32, 50), (24, 44), (18, 33), (17, 19)),
        Polygon((32, 19), (41, 23), (40, 33), (36, 40), (32, 44)));

    /// <summary>
    /// Each ball is centred 2 pixels above its point with radius 3, so it overlaps the tip and
    /// stays joined to it.
    /// </summary>
    public static Func<float, float, bool> CrownSymbol() => Union(
        Polygon((15, 24), (24, 33), (32, 16), (40, 33), (49, 24), (45, 45), (19, 45)),
        Circle(15, 22, 3), Circle(32, 14, 3), Circle(49, 22, 3));

    /// <summary>Near-white so it can be tinted; corners of radius 18 fit a 24-pixel slice border.</summary>
    public static Canvas Panel()
    {
        var c = new Canvas(64, 64);
        c.Fill(RoundRect(0, 0, 64, 64, 18), Rgba.Hex("#C8C8C8"));
        // Inset 2 and radius 18 - 2 = 16 keep the rim equally wide around the corners.
        c.Fill(RoundRect(2, 2, 62, 62, 16), Vertical(Rgba.Hex("#FFFFFF"), Rgba.Hex("#E6E6E6"), 2, 62));
        return c;
    }

    /// <summary>A tintable button face with a darker lower lip; 20-pixel slice border.</summary>
    public static Canvas Button()
    {
        var c = new Canvas(64, 64);
        c.Fill(RoundRect(0, 0, 64, 64, 14), Rgba.Hex("#9A9A9A"));
        // The face stops at y = 58, leaving the lowest 6 rows of grey as the lip.
        c.Fill(RoundRect(0, 0, 64, 58, 14), Vertical(Rgba.Hex("#FFFFFF"), Rgba.Hex("#DADADA"), 0, 58));
        c.Fill(RoundRect(6, 3, 58, 8, 2.5f), Rgba.Hex("#FFFFFF90"));
        return c;
    }

    /// <summary>A dark pill with a light rim; 8-pixel slice border.</summary>
    public static Canvas BarBackground()
    {
        // Radius 8 is half the height, which makes the ends full half circles, and two 8-pixel
        // borders leave 16 of the 32 columns to stretch.
        var c = new Canvas(32, 16);
        c.Fill(RoundRect(0, 0, 32, 16, 8), Rgba.Hex("#5E6B58E0"));
        c.Fill(RoundRect(1.5f, 1.5f, 30.5f, 14.5f, 6.5f), Rgba.Hex("#141A15E6"));
        return c;
    }

    /// <summary>A tintable pill with a highlight on its upper half; 8-pixel slice border.</summary>
    public static Canvas BarFill()
    {
        var c = new Canvas(32, 16);
        c.Fill(RoundRect(0, 0, 32, 16, 8), Vertical(Rgba.Hex("#FFFFFF"), Rgba.Hex("#CFCFCF"), 0, 16));
        // The strip is 3.5 pixels high, so radius 1.7 rounds its ends almost fully.
        c.Fill(RoundRect(4, 2.5f, 28, 6, 1.7f), Rgba.Hex("#FFFFFF80"));
        return c;
    }
}
