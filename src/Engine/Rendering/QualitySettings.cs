using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Quality switches: anti-aliasing, texture mip limit and the render resolution.</summary>
public static class QualitySettings
{
    /// <summary>0, 2, 4 or 8 samples; a request is rounded down and clamped to what the device offers.</summary>
    public static int AntiAliasing
    {
        get => RenderState.Current.AntiAliasing;
        set
        {
            var max = GameLoop.Current.TryGetService<RenderPipelineManager>()?.Executor.MaxMsaaSamples ?? 8;
            var v = Math.Min(value, max);
            RenderState.Current.AntiAliasing = v >= 8 ? 8 : v >= 4 ? 4 : v >= 2 ? 2 : 0;
        }
    }

    /// <summary>Mip levels dropped from every mipmapped texture (0..3).</summary>
    public static int GlobalTextureMipmapLimit
    {
        get => RenderState.Current.MipmapLimit;
        set => RenderState.Current.MipmapLimit = Math.Clamp(value, 0, 3);
    }

    /// <summary>The window size in pixels; the native resolution a pipeline scales from.</summary>
    public static (int Width, int Height) ScreenResolution => (Screen.Width, Screen.Height);

    /// <summary>Fraction of the window's pixels cameras draw at (per axis, 0.1..1); the image is scaled up to the window.</summary>
    public static Vector2 RenderScale
    {
        get => GameLoop.HasCurrent ? RenderState.Current.RenderScale : Vector2.One;
        set => RenderState.Current.RenderScale = Vector2.Clamp(value, new Vector2(0.1f), Vector2.One);
    }

    /// <summary>
    /// Draws at <paramref name="width"/> × <paramref name="height"/> instead of changing the display mode: the
    /// render scale becomes that size over the window's. The window stays as it is.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        RenderScale = new Vector2((float)width / Screen.Width, (float)height / Screen.Height);
    }

    internal static int ScaledSize(int size, float scale) => Math.Max(1, (int)(size * scale + 1e-4f));
}
