using Morrowfen.Engine;

namespace UI;

/// <summary>The brains icon of the resource bar and the card prices: lobes round a blob, a dark fold down the middle.</summary>
public sealed class BrainsSprite : GeneratedSprite
{
    protected override float Distance(Vector2 p, Vector2 half, out bool accent)
    {
        var m = MathF.Min(half.X, half.Y);
        var s = m / 32f;
        var d = float.MaxValue;
        ReadOnlySpan<float> lobes = stackalloc float[] { -14, 6, 12, 0, 10, 14, 16, 4, 12, 0, -8, 16, -16, -8, 12, 12, -10, 12 };
        for (var i = 0; i < lobes.Length; i += 3)
            d = MathF.Min(d, (p - new Vector2(lobes[i], lobes[i + 1]) * s).Length() - lobes[i + 2] * s);
        var fold = MathF.Abs(p.X + MathF.Sin(p.Y / (5f * s)) * 2f * s);
        accent = fold < 1.6f * s && d < -2f * s;
        return d;
    }
}
