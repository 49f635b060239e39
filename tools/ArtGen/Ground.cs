/*
 * Paints the grass and dirt textures pixel by pixel, deriving all variation from Hash, so each run
 * gives the same picture. Noise blends hashed lattice corners, Fbm adds three such layers for the
 * base colour, and Cells scatters one point per cell for patches and stones. Both lattices pass
 * their indices through Wrap, which is what joins opposite edges. Each texture then layers its
 * details over the base colour in order.
 */
namespace ArtGen;

/// <summary>Tileable ground textures: value noise and stones on a lattice that wraps at the texture's edge.</summary>
internal static class Ground
{
    public const int Size = 128;

    /// <summary>
    /// Overflow is intended and wraps under unchecked. Keeping 24 bits and dividing by 2^24 gives a
    /// value from 0 up to but not including 1, which a float holds exactly.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// The % operator keeps the sign of v, so the period is added before a second %: -1 with period
    /// 6 becomes 5.
    /// </summary>
    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    /// <summary>Smooth noise with <paramref name="period"/> cells across the texture, so it tiles.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        var fx = x / Size * period;
        var fy = y / Size * period;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Smoothstep flattens the blend at cell borders, which hides the lattice lines.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // With period 4, the corner after cell 3 is hashed as corner 0, so the right edge meets
        // the left.
        float H(int ix, int iy) => Hash(Wrap(ix, period), Wrap(iy, period), seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>
    /// The weights add up to 1, so the sum stays in the range of Hash. The layers have cells of 32,
    /// 16 and 4 pixels.
    /// </summary>
    private static float Fbm(float x, float y, int seed) =>
        Noise(x, y, 4, seed) * 0.5f + Noise(x, y, 8, seed + 1) * 0.3f + Noise(x, y, 32, seed + 2) * 0.2f;

    /// <summary>Distance to the nearest of one random point per cell (cells of <paramref name="period"/> across), wrapping.</summary>
    private static float Cells(float x, float y, int period, int seed, out float id)
    {
        var cell = (float)Size / period;
        int cx = (int)(x / cell), cy = (int)(y / cell);
        var best = float.MaxValue;
        id = 0;
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            // Position uses the unwrapped index and the hash the wrapped one, so a point past the
            // edge keeps its true distance yet matches its twin on the opposite side.
            int gx = cx + dx, gy = cy + dy;
            int wx = Wrap(gx, period), wy = Wrap(gy, period);
            var px = (gx + Hash(wx, wy, seed)) * cell;
            var py = (gy + Hash(wx, wy, seed + 7)) * cell;
            var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
            if (d < best) { best = d; id = Hash(wx, wy, seed + 13); }
        }
        return best;
    }

    public static Canvas Grass()
    {
        var c = new Canvas(Size, Size);
        c.Fill((_, _) => true, (x, y) =>
        {
            var n = Fbm(x, y, 11);
            var col = Rgba.Lerp(Rgba.Hex("#41692F"), Rgba.Hex("#6E9A47"), n);
            // Blades: short bright and dark specks.
            var s = Hash((int)x, (int)y, 5);
            if (s > 0.93f) col = Rgba.Lerp(col, Rgba.Hex("#9CC46A"), 0.6f);
            else if (s < 0.06f) col = Rgba.Lerp(col, Rgba.Hex("#2C4A22"), 0.5f);
            // Patches of clover and dry grass.
            var d = Cells(x, y, 6, 3, out var id);
            // Only cells with an id above 0.6 get a patch; its tint falls from 0.35 at the point
            // to nothing 9 pixels away.
            if (d < 9 && id > 0.6f) col = Rgba.Lerp(col, Rgba.Hex("#8A9A4A"), (1 - d / 9) * 0.35f);
            return col;
        });
        return c;
    }

    public static Canvas Dirt()
    {
        var c = new Canvas(Size, Size);
        c.Fill((_, _) => true, (x, y) =>
        {
            var n = Fbm(x, y, 21);
            var col = Rgba.Lerp(Rgba.Hex("#6A5238"), Rgba.Hex("#9A7E58"), n);
            // Wheel ruts run along the road (the texture's v axis).
            var rut = MathF.Abs(MathF.Sin(x / Size * MathF.PI * 4));
            col = Rgba.Lerp(col, Rgba.Hex("#5A4530"), (1 - rut) * 0.25f);
            var d = Cells(x, y, 10, 9, out var id);
            // Cells with an id of 0.55 or less get radius 0 and no stone; the others range from
            // about 2.5 to 3.6 pixels. The branch after the stone draws a dark rim one pixel wide.
            var r = id > 0.55f ? 1.2f + id * 2.4f : 0f;
            if (d < r) col = Rgba.Lerp(col, Rgba.Lerp(Rgba.Hex("#A89A86"), Rgba.Hex("#7C7468"), id), 0.85f);
            else if (r > 0 && d < r + 1) col = Rgba.Lerp(col, Rgba.Hex("#4A3A28"), 0.5f);
            var s = Hash((int)x, (int)y, 8);
            if (s > 0.95f) col = Rgba.Lerp(col, Rgba.Hex("#B89E74"), 0.5f);
            return col;
        });
        return c;
    }
}
