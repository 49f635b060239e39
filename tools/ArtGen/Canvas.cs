/*
 * Provides the small software painter the pictures are drawn with. Shapes builds inside-tests as
 * closures, Canvas.Fill samples such a test over the whole picture, and Over blends the resulting
 * colour into the pixel store. Later fills therefore cover earlier ones, and the order of calls is
 * part of a picture. When painting is done, ToRgba8 turns the float pixels into bytes.
 */
namespace ArtGen;

/// <summary>A colour with straight alpha, components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes six hex digits, or eight when alpha is given: "#000000A0" has alpha 160 / 255, about
    /// 0.63. Fewer than six digits make Substring throw.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    /// <summary>
    /// Nothing limits t here, so a value outside 0..1 extrapolates past the two colours; clamp it
    /// first where that can happen.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>
/// A picture painted with shapes given as inside-tests in pixel coordinates (y down). Each pixel is sampled
/// 4 × 4 times, which gives smooth edges without any rasteriser.
/// </summary>
public sealed class Canvas
{
    private const int Samples = 4;
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * Width + x. A new array is all zero, so the
    /// canvas starts fully transparent.
    /// </summary>
    private readonly Rgba[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Func<float, float, bool> inside, Rgba color) => Fill(inside, (_, _) => color);

    /// <summary>
    /// Every pixel is tested 16 times whatever the size of the shape. The colour function runs at
    /// most once per pixel, at its centre, even if the centre itself lies outside the shape.
    /// </summary>
    public void Fill(Func<float, float, bool> inside, Func<float, float, Rgba> color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
            if (hits == 0) continue;
            var c = color(x + 0.5f, y + 0.5f);
            // Coverage scales the alpha: an opaque colour with 4 of 16 samples inside is blended
            // at 0.25.
            Over(x, y, c.WithAlpha(c.A * hits / (Samples * Samples)));
        }
    }

    private void Over(int x, int y, Rgba src)
    {
        // Source-over blending with straight alpha. Colours are weighted by alpha and divided by
        // the combined alpha: white at 0.5 over opaque black gives a = 1 and grey 0.5.
        ref var dst = ref _px[y * Width + x];
        var a = src.A + dst.A * (1 - src.A);
        // Leaves before the division below when both layers are transparent.
        if (a <= 0) { dst = default; return; }
        dst = new Rgba(
            (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
            a);
    }

    /// <summary>
    /// Gives four bytes per pixel in R, G, B, A order, top row first, which is the layout
    /// PngWriter.Encode takes.
    /// </summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            // Fully transparent pixels keep a neutral colour so filtering at edges does not bleed black.
            bytes[i * 4 + 0] = ToByte(p.A > 0 ? p.R : 1f);
            bytes[i * 4 + 1] = ToByte(p.A > 0 ? p.G : 1f);
            bytes[i * 4 + 2] = ToByte(p.A > 0 ? p.B : 1f);
            bytes[i * 4 + 3] = ToByte(p.A);
        }
        return bytes;
    }

    /// <summary>
    /// The clamp keeps components outside 0..1 from wrapping round in the cast to byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}

/// <summary>Inside-tests for the shapes the pictures are made of.</summary>
public static class Shapes
{
    public static Func<float, float, bool> Circle(float cx, float cy, float r) =>
        (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    public static Func<float, float, bool> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    public static Func<float, float, bool> Ring(float cx, float cy, float r0, float r1) =>
        (x, y) =>
        {
            var d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            return d >= r0 * r0 && d <= r1 * r1;
        };

    /// <summary>
    /// Takes two opposite corners, not a width and height.
    /// </summary>
    public static Func<float, float, bool> RoundRect(float x0, float y0, float x1, float y1, float radius) =>
        (x, y) =>
        {
            if (x < x0 || x > x1 || y < y0 || y > y1) return false;
            // qx and qy measure how far the point reaches into a corner zone and are 0 along the
            // straight sides. With (14, 14, 50, 20) and radius 3, the point (14.5, 14.5) gives 2.5
            // and 2.5; 12.5 exceeds 9, so it is outside.
            var qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
            var qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
            return qx * qx + qy * qy <= radius * radius;
        };

    /// <summary>A thick line with round ends.</summary>
    public static Func<float, float, bool> Segment(float ax, float ay, float bx, float by, float halfWidth) =>
        (x, y) =>
        {
            float dx = bx - ax, dy = by - ay;
            // Projects the point onto the line and clamps to the ends, which makes the ends round.
            // The ends must differ: equal ones give 0 / 0, and the NaN fails the test below
            // everywhere.
            var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
            float px = ax + t * dx - x, py = ay + t * dy - y;
            return px * px + py * py <= halfWidth * halfWidth;
        };

    /// <summary>Even-odd polygon.</summary>
    public static Func<float, float, bool> Polygon(params (float X, float Y)[] pts) =>
        (x, y) =>
        {
            var inside = false;
            // Starting j at the last point closes the outline without repeating the first point.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                // Counts edges crossed by a ray going right. A horizontal edge fails the first
                // condition, so the division never meets a zero height. In a square from 0 to 4,
                // the point (2, 2) crosses only the right edge and is inside.
                if ((pts[i].Y > y) != (pts[j].Y > y) &&
                    x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside;
        };

    public static Func<float, float, bool> Union(params Func<float, float, bool>[] parts) =>
        (x, y) => parts.Any(p => p(x, y));

    public static Func<float, float, bool> Minus(Func<float, float, bool> a, Func<float, float, bool> b) =>
        (x, y) => a(x, y) && !b(x, y);
}
