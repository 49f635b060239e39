using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A sprite drawn by code from a few parameters when it is loaded (the project's interface art: panels,
/// buttons, rings and small icons). Shapes are signed-distance fields, so edges are anti-aliased; a rounded
/// rectangle gets its corner radius as its slice border. A subclass draws a shape of its own by overriding
/// <see cref="Distance"/>.
/// </summary>
public class GeneratedSprite : Sprite
{
    public SpriteShape shape;
    public int width = 64;
    public int height = 64;
    public float radius = 16f;
    public float thickness = 8f;
    public Color fillColor = Color.White;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;

    public GeneratedSprite() { }

    public GeneratedSprite(SpriteShape shape, int width, int height, float radius = 16f, Color? fill = null)
    {
        this.shape = shape;
        this.width = width;
        this.height = height;
        this.radius = radius;
        if (fill is { } f) fillColor = f;
        Generate();
    }

    protected internal override void OnLoaded() => Generate();

    /// <summary>Draws the texture from the parameters (sizes are kept within 1..1024 pixels).</summary>
    public void Generate()
    {
        var w = Math.Clamp(width, 1, 1024);
        var h = Math.Clamp(height, 1, 1024);
        var tex = new Texture2D(w, h) { Name = Name };
        var half = new Vector2(w, h) * 0.5f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                tex.SetPixel(x, y, Shade(p, half));
            }
        }
        tex.Apply();
        var r = Math.Clamp(radius, 0, MathF.Min(w, h) * 0.5f);
        var b = shape == SpriteShape.RoundedRect ? new Vector4(MathF.Ceiling(r)) : Vector4.Zero;
        Set(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), b, pixelsPerUnit > 0 ? pixelsPerUnit : 100f);
    }

    private Color Shade(Vector2 p, Vector2 half)
    {
        var d = Distance(p, half, out var accent);
        var inside = Math.Clamp(0.5f - d, 0f, 1f);
        if (inside <= 0f) return Color.Clear;
        var c = fillColor;
        if (accent) c = Color.Lerp(fillColor, Color.Black, 0.35f);
        if (outlineWidth > 0 && outlineColor.A > 0)
        {
            var edge = Math.Clamp(d + outlineWidth + 0.5f, 0f, 1f);
            c = Color.Lerp(c, outlineColor, edge);
        }
        return c with { A = c.A * inside };
    }

    /// <summary>
    /// Signed distance in pixels from <paramref name="p"/> (relative to the centre) to the shape's edge, negative
    /// inside; <paramref name="accent"/> darkens the pixel.
    /// </summary>
    protected virtual float Distance(Vector2 p, Vector2 half, out bool accent)
    {
        accent = false;
        var m = MathF.Min(half.X, half.Y);
        switch (shape)
        {
            case SpriteShape.Circle:
                return p.Length() - m;
            case SpriteShape.Ring:
                return MathF.Abs(p.Length() - (m - thickness * 0.5f)) - thickness * 0.5f;
            case SpriteShape.Timer:
            {
                var r = m * 0.8f;
                var face = MathF.Abs((p + new Vector2(0, m * 0.15f)).Length() - r * 0.85f) - thickness * 0.5f;
                var knob = Box(p - new Vector2(0, m * 0.82f), new Vector2(m * 0.16f, m * 0.12f));
                var hand = Segment(p + new Vector2(0, m * 0.15f), Vector2.Zero, new Vector2(r * 0.45f, r * 0.45f)) - thickness * 0.4f;
                return MathF.Min(face, MathF.Min(knob, hand));
            }
            case SpriteShape.Check:
            {
                var a = Segment(p, new Vector2(-m * 0.6f, 0), new Vector2(-m * 0.15f, -m * 0.45f));
                var b = Segment(p, new Vector2(-m * 0.15f, -m * 0.45f), new Vector2(m * 0.65f, m * 0.5f));
                return MathF.Min(a, b) - thickness * 0.5f;
            }
            default:
            {
                var r = Math.Clamp(radius, 0, m);
                var q = Vector2.Abs(p) - half + new Vector2(r);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            }
        }
    }

    protected static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    protected static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - a - ab * t).Length();
    }
}
