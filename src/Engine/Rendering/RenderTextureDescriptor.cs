/*
 * Carries a target's size and layout as a mutable value that compares field by field. The
 * constructor stores its arguments unchecked, and Normalized returns a corrected copy, leaving the
 * source untouched. Equality uses the raw fields, so two descriptors that mean the same target may
 * differ until both are normalized.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Size and layout of a render target.</summary>
public struct RenderTextureDescriptor : IEquatable<RenderTextureDescriptor>
{
    public int Width;
    public int Height;
    public RenderTextureFormat ColorFormat;
    /// <summary>0, 16, 24 or 32.</summary>
    public int DepthBufferBits;
    /// <summary>1, 2, 4 or 8.</summary>
    public int MsaaSamples;
    /// <summary>A multisampled target that shaders read sample by sample instead of after a resolve.</summary>
    public bool BindMS;

    public RenderTextureDescriptor(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default, int depthBufferBits = 0, int msaaSamples = 1)
    {
        Width = width;
        Height = height;
        ColorFormat = format;
        DepthBufferBits = depthBufferBits;
        MsaaSamples = msaaSamples;
        BindMS = false;
    }

    public readonly bool IsDepthOnly => ColorFormat == RenderTextureFormat.Depth;

    /// <summary>The descriptor with sizes at least 1, known depth bits and a legal sample count.</summary>
    public readonly RenderTextureDescriptor Normalized()
    {
        var d = this;
        d.Width = Math.Max(1, Width);
        d.Height = Math.Max(1, Height);
        // Rounds up to the next known depth size and caps at 32: 17 becomes 24, 40 becomes 32, and
        // negatives become 0.
        d.DepthBufferBits = DepthBufferBits <= 0 ? 0 : DepthBufferBits <= 16 ? 16 : DepthBufferBits <= 24 ? 24 : 32;
        // Must follow the rounding above: a depth-only target with 0 bits would have no storage,
        // so it gets 24.
        if (d.IsDepthOnly && d.DepthBufferBits == 0) d.DepthBufferBits = 24;
        // Rounds down, unlike depth bits: 6 samples become 4, and 0 becomes 1.
        d.MsaaSamples = MsaaSamples >= 8 ? 8 : MsaaSamples >= 4 ? 4 : MsaaSamples >= 2 ? 2 : 1;
        // Folds the two names into one so that equal layouts compare and hash equal.
        if (d.ColorFormat == RenderTextureFormat.ARGB32) d.ColorFormat = RenderTextureFormat.Default;
        return d;
    }

    public readonly bool Equals(RenderTextureDescriptor o) => Width == o.Width && Height == o.Height && ColorFormat == o.ColorFormat &&
        DepthBufferBits == o.DepthBufferBits && MsaaSamples == o.MsaaSamples && BindMS == o.BindMS;
    public override readonly bool Equals(object? obj) => obj is RenderTextureDescriptor d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, ColorFormat, DepthBufferBits, MsaaSamples, BindMS);
    public static bool operator ==(RenderTextureDescriptor a, RenderTextureDescriptor b) => a.Equals(b);
    public static bool operator !=(RenderTextureDescriptor a, RenderTextureDescriptor b) => !a.Equals(b);
    public override readonly string ToString() => $"{Width}x{Height} {ColorFormat} depth {DepthBufferBits} msaa {MsaaSamples}{(BindMS ? " ms" : "")}";
}
