using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Scales a canvas so a layout made for the reference resolution fits the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 referenceResolution = new(720f, 1280f);
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>0 matches the width, 1 the height, values between blend the two (in log space).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>The fixed factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // Blending the logs keeps 50/50 matching symmetric: twice as wide and half as tall gives 1.
        var w = MathF.Log2(screen.X / referenceResolution.X);
        var h = MathF.Log2(screen.Y / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
