using static ArtGen.Shapes;

namespace ArtGen;

/// <summary>
/// Particle textures. Most are white with the shape in the alpha, so each effect tints them with its own colour;
/// the coin and the chunk carry their shading in grey so a tint keeps it.
/// </summary>
internal static class Particles
{
    private const int S = 64;
    private const float C = S / 2f;

    private static float Smooth(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static float Noise(float x, float y, float cell, int seed)
    {
        float fx = x / cell, fy = y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        var a = Hash(x0, y0, seed) + (Hash(x0 + 1, y0, seed) - Hash(x0, y0, seed)) * tx;
        var b = Hash(x0, y0 + 1, seed) + (Hash(x0 + 1, y0 + 1, seed) - Hash(x0, y0 + 1, seed)) * tx;
        return a + (b - a) * ty;
    }

    private static Canvas Alpha(int size, Func<float, float, float> alpha, Func<float, float, Rgba>? color = null)
    {
        var c = new Canvas(size, size);
        c.Fill((_, _) => true, (x, y) =>
        {
            var a = Math.Clamp(alpha(x, y), 0f, 1f);
            return (color?.Invoke(x, y) ?? new Rgba(1, 1, 1)).WithAlpha(a);
        });
        return c;
    }

    /// <summary>A soft round glow: a hot core and a long falloff to nothing at the edge.</summary>
    public static Canvas Glow() => Alpha(S, (x, y) =>
    {
        var r = MathF.Sqrt((x - C) * (x - C) + (y - C) * (y - C)) / C;
        if (r >= 1) return 0;
        var fall = (1 - r) * (1 - r);
        return fall * 0.75f + MathF.Exp(-r * r * 28f) * 0.25f;
    });

    /// <summary>A spark streak along v (the texture's height): thin and bright, tapering to both ends.</summary>
    public static Canvas Spark() => Alpha(S, (x, y) =>
    {
        var across = MathF.Abs(x - C) / C;
        var along = MathF.Abs(y - C) / C;
        if (along >= 1 || across >= 1) return 0;
        var core = MathF.Exp(-across * across * 60f);
        var halo = MathF.Exp(-across * across * 10f) * 0.35f;
        return (core + halo) * (1 - along * along);
    });

    /// <summary>A lumpy puff of smoke: a noisy disc, lighter on top, with a soft edge.</summary>
    public static Canvas Smoke() => Alpha(S,
        (x, y) =>
        {
            var r = MathF.Sqrt((x - C) * (x - C) + (y - C) * (y - C)) / C;
            var lump = Noise(x, y, 9f, 3) * 0.6f + Noise(x, y, 4.5f, 4) * 0.4f;
            var edge = 1 - Smooth((r - 0.35f - lump * 0.35f) / 0.3f);
            return edge * (0.55f + lump * 0.45f);
        },
        (x, y) =>
        {
            var shade = 0.72f + 0.28f * Math.Clamp(1 - y / S, 0, 1) + (Noise(x, y, 6f, 5) - 0.5f) * 0.2f;
            return new Rgba(shade, shade, shade);
        });

    /// <summary>A coin face: rim, raised inner ring, a stamped mark and a sheen; light grey so a tint makes it gold.</summary>
    public static Canvas Coin()
    {
        var c = new Canvas(S, S);
        c.Fill(Circle(C, C, 30), Rgba.Hex("#6E5A3A"));
        c.Fill(Circle(C, C, 28), (_, y) => Rgba.Lerp(Rgba.Hex("#FFFFFF"), Rgba.Hex("#B8A890"), y / S));
        c.Fill(Shapes.Ring(C, C, 19, 22), Rgba.Hex("#9C8A6C"));
        c.Fill(Circle(C, C, 19), (_, y) => Rgba.Lerp(Rgba.Hex("#F4EEE0"), Rgba.Hex("#C8B898"), y / S));
        c.Fill(Polygon((C, 20), (C + 9, C), (C, 44), (C - 9, C)), Rgba.Hex("#FFFFFF"));
        c.Fill(Polygon((C, 25), (C + 5, C), (C, 39), (C - 5, C)), Rgba.Hex("#D8C8A8"));
        c.Fill(Ellipse(20, 17, 8, 3.5f), Rgba.Hex("#FFFFFFB0"));
        return c;
    }

    /// <summary>A chunk of stone, bone or gore: an irregular polygon lit from the upper left, dark rimmed.</summary>
    public static Canvas Chunk()
    {
        var c = new Canvas(S, S);
        (float X, float Y)[] rim = [(14, 22), (26, 8), (46, 12), (56, 30), (48, 52), (26, 56), (10, 40)];
        (float X, float Y)[] face = [(17, 23), (27, 11), (44, 15), (53, 30), (46, 49), (27, 53), (13, 39)];
        c.Fill(Polygon(rim), Rgba.Hex("#3A3A3A"));
        c.Fill(Polygon(face), (x, y) =>
        {
            var light = 1f - ((x - 14) + (y - 10)) / 90f + (Noise(x, y, 5f, 7) - 0.5f) * 0.25f;
            var v = Math.Clamp(0.55f + 0.45f * light, 0, 1);
            return new Rgba(v, v, v);
        });
        c.Fill(Polygon((27, 11), (44, 15), (36, 26), (22, 24)), Rgba.Hex("#FFFFFF90"));
        return c;
    }

    /// <summary>A ring for the ground: a bright band near the edge, a faint glow inside, nothing at the centre.</summary>
    public static Canvas Ring()
    {
        const int size = 128;
        const float c = size / 2f;
        return Alpha(size, (x, y) =>
        {
            var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            if (r >= 1) return 0;
            var band = MathF.Exp(-MathF.Pow((r - 0.9f) / 0.045f, 2));
            var inner = Smooth((r - 0.3f) / 0.6f) * 0.22f;
            return band + inner;
        });
    }

    /// <summary>A warning ring: twelve bright dashes round a thin band, so its turning shows.</summary>
    public static Canvas RingDashed()
    {
        const int size = 128;
        const float c = size / 2f;
        return Alpha(size, (x, y) =>
        {
            var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            if (r >= 1) return 0;
            var angle = MathF.Atan2(y - c, x - c) / (2 * MathF.PI) * 12f;
            var dash = Smooth((0.32f - MathF.Abs(angle - MathF.Round(angle))) / 0.08f);
            var outer = MathF.Exp(-MathF.Pow((r - 0.88f) / 0.06f, 2)) * dash;
            var band = MathF.Exp(-MathF.Pow((r - 0.74f) / 0.02f, 2)) * 0.8f;
            var inner = Smooth((r - 0.2f) / 0.55f) * 0.18f * (1 - Smooth((r - 0.75f) / 0.05f));
            return outer + band + inner;
        });
    }

    public static IEnumerable<(string Name, Canvas Picture)> All() =>
    [
        ("Particles/Glow", Glow()),
        ("Particles/Spark", Spark()),
        ("Particles/Smoke", Smoke()),
        ("Particles/Coin", Coin()),
        ("Particles/Chunk", Chunk()),
        ("Particles/Ring", Ring()),
        ("Particles/RingDashed", RingDashed()),
    ];
}
