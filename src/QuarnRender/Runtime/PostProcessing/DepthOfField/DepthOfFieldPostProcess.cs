/*
 * Blurs what lies outside the focus distance, using lens values to size the blur and to shape its
 * kernel. Process publishes the lens constants, has PrepareBokehKernel refresh the cached kernel
 * when needed, then records five passes over two half-size targets that swap roles. Lens supplies
 * clamped copies of the public fields to both methods, so the raw fields should not be used in the
 * formulas directly. DofTex is returned unreleased for the effect chain to free.
 */
using System.Globalization;
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.DepthOfField;

/// <summary>
/// Bokeh depth of field: a circle of confusion from the camera depth, a 42-tap disc kernel shaped by the lens
/// blades on a half-size image, then a combine with the sharp frame.
/// </summary>
public sealed class DepthOfFieldPostProcess : SwitchablePostProcess
{
    public const string ShaderName = "Hidden/QuarnRender/PostProcess/DepthOfField";
    public const int CircleOfConfusionPass = 0;
    public const int PreFilterPass = 1;
    public const int BokehPass = 2;
    public const int PostFilterPass = 3;
    public const int CombinePass = 4;
    /// <summary>
    /// The three rings hold 7, 14 and 21 points, 42 in total; PrepareBokehKernel fills the array by
    /// that count, so the rings and this size must change together.
    /// </summary>
    public const int KernelSize = 42;

    public static readonly int CoCTex = Shader.PropertyToID("_FullCoCTexture");
    public static readonly int DoFText0 = Shader.PropertyToID("_DoFTex_0");
    public static readonly int DoFText1 = Shader.PropertyToID("_DoFTex_1");
    public static readonly int DofTex = Shader.PropertyToID("_DofTex_Final");

    public static class Constants
    {
        public static readonly int CoCParams = Shader.PropertyToID("_CoCParams");
        public static readonly int DownSampleScaleFactor = Shader.PropertyToID("_DownSampleScaleFactor");
        public static readonly int BokehKernel = Shader.PropertyToID("_BokehKernel");
        public static readonly int BokehConstants = Shader.PropertyToID("_BokehConstants");
    }

    public float focusDistance = 10f;
    public float aperture = 5.6f;
    public float focalLength = 50f;
    public int bladeCount = 5;
    public float bladeCurvature = 1f;
    public float bladeRotation;

    [NonSerialized] public Vector4[] bokehKernel = new Vector4[KernelSize];
    [NonSerialized] private readonly float[] _bokehValues = new float[3];
    [NonSerialized] public UInt128 lastHash;
    /// <summary>
    /// Not-a-number equals nothing, so the first comparison fails and the kernel is built before
    /// its first use.
    /// </summary>
    [NonSerialized] private float _kernelRadius = float.NaN;
    [NonSerialized] private float _kernelAspect = float.NaN;
    [NonSerialized] private bool _warnedLens;

    // The range of real lenses. Outside it the formulas break: an aperture of 0 gives an infinite circle of
    // confusion, fewer than 3 blades a kernel of not-a-numbers (0) or many times too wide (1, 2).
    public const float MinAperture = 0.05f, MaxAperture = 32f;
    public const float MinFocalLength = 1f, MaxFocalLength = 300f;
    public const float MinFocusDistance = 0.1f;
    public const int MinBladeCount = 3, MaxBladeCount = 11;

    public override bool UseDepthTexture => true;

    /// <summary>
    /// The result is a fraction of the viewport height: 14 / 1080 is about 0.013, and the 0.05 cap
    /// takes over below 280 pixels.
    /// </summary>
    public static float GetMaxBokehRadiusInPixels(float viewportHeight) => Math.Min(14f / viewportHeight, 0.05f);

    public override (RenderTargetIdentifier Target, int TemporaryNameId) Process(CommandBuffer buffer, Camera camera, RenderTargetIdentifier currTarget)
    {
        int w = camera.PixelWidth, h = camera.PixelHeight;
        int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
        var lens = Lens();
        // Converts millimetres to metres to match the focus distance. The defaults give 50 / 5.6 ×
        // 0.05 / 9.95, about 0.045, for maxCoC.
        var f = lens.FocalLength / 1000f;
        // A focus nearer than the focal length has no real image; keep the divisor positive so no value is infinite.
        var maxCoC = lens.FocalLength / lens.Aperture * f / Math.Max(lens.FocusDistance - f, 1e-4f);
        var maxRadius = GetMaxBokehRadiusInPixels(h);
        // Height over width of the half-size image, 540 / 960 = 0.5625 for full HD; the minimum of
        // 1 on both sizes keeps it finite for tiny cameras.
        var rcpAspect = 1f / ((float)w2 / h2);
        buffer.SetGlobalVector(Constants.CoCParams, new Vector4(lens.FocusDistance, maxCoC, maxRadius, rcpAspect));
        buffer.SetGlobalVector(Constants.DownSampleScaleFactor, new Vector4(0.5f, 0.5f, 2f, 2f));
        buffer.SetGlobalVector(Constants.BokehConstants, new Vector4(2f / h, 4f / h, 0f, 0f));
        PrepareBokehKernel(maxRadius, rcpAspect);
        // Uploaded on each call, even when the kernel was not rebuilt, and only after
        // PrepareBokehKernel has brought it up to date.
        buffer.SetGlobalVectorArray(Constants.BokehKernel, bokehKernel);

        buffer.GetTemporaryRT(CoCTex, w, h, 0, FilterMode.Bilinear, RenderTextureFormat.R8);
        buffer.GetTemporaryRT(DoFText0, w2, h2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGBHalf);
        buffer.GetTemporaryRT(DoFText1, w2, h2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGBHalf);
        buffer.GetTemporaryRT(DofTex, w, h, 0, FilterMode.Point, RenderTextureFormat.Default);
        var material = EffectMaterial(ShaderName);
        if (material is null) buffer.Blit(currTarget, DofTex);
        else
        {
            // The order matters: the bokeh pass reads the prefiltered DoFText0 and writes
            // DoFText1, and the post filter writes back into DoFText0. The combine pass is handed
            // the sharp frame, so the blurred result has to stay alive in DoFText0 until then.
            Draw(buffer, currTarget, CoCTex, material, CircleOfConfusionPass);
            Draw(buffer, currTarget, DoFText0, material, PreFilterPass);
            Draw(buffer, DoFText0, DoFText1, material, BokehPass);
            Draw(buffer, DoFText1, DoFText0, material, PostFilterPass);
            Draw(buffer, currTarget, DofTex, material, CombinePass);
        }
        // Shared by both branches, so the working targets are also released when the shader is
        // missing.
        buffer.ReleaseTemporaryRT(DoFText0);
        buffer.ReleaseTemporaryRT(DoFText1);
        buffer.ReleaseTemporaryRT(CoCTex);
        return (DofTex, DofTex);
    }

    /// <summary>
    /// Rebuilds the kernel when the blade values or the screen (its radius and aspect) changed; after a resize the
    /// old kernel would blur by the old screen's radius.
    /// </summary>
    public void PrepareBokehKernel(float maxRadius, float rcpAspect)
    {
        var lens = Lens();
        _bokehValues[0] = lens.BladeCount;
        _bokehValues[1] = lens.BladeCurvature;
        _bokehValues[2] = lens.BladeRotation;
        var hash = Hash(_bokehValues);
        // The blade values are compared through their hash, the screen values directly; exact
        // equality is enough because unchanged inputs give identical floats.
        if (hash == lastHash && maxRadius == _kernelRadius && rcpAspect == _kernelAspect) return;
        lastHash = hash;
        _kernelRadius = maxRadius;
        _kernelAspect = rcpAspect;

        var i = 0;
        var n = (float)lens.BladeCount;
        var curvature = lens.BladeCurvature;
        // Distance from the centre to a side of a regular polygon whose corners lie at 1: about
        // 0.81 for five blades.
        var nt = MathF.Cos(MathF.PI / n);
        var rotation = lens.BladeRotation * EngineMath.Deg2Rad;
        for (var ring = 1; ring <= 3; ring++)
        {
            // Ring radii come to about 0.36, 0.68 and 1, so the outermost ring reaches the full
            // radius.
            var rho = (ring + 1f / 7f) / (3f + 1f / 7f);
            var points = 7 * ring;
            for (var p = 0; p < points; p++)
            {
                var phi = 2f * MathF.PI * p / points;
                // Subtracting the nearest multiple of the blade angle leaves an offset of at most
                // π / n either way, so dt is not below nt, rounding aside, and stays positive for
                // three or more blades.
                var dt = MathF.Cos(phi - 2f * MathF.PI / n * MathF.Floor((n * phi + MathF.PI) / (2f * MathF.PI)));
                // Curvature 1 makes the exponent 0 and leaves a circle; curvature 0 applies the
                // whole ratio and gives straight polygon sides.
                var r = rho * MathF.Pow(nt / dt, 1f - curvature);
                var u = r * MathF.Cos(phi - rotation) * maxRadius;
                var v = r * MathF.Sin(phi - rotation) * maxRadius;
                // Holds the offset, its length, and the horizontal offset rescaled from a fraction
                // of the height to one of the width.
                bokehKernel[i++] = new Vector4(u, v, MathF.Sqrt(u * u + v * v), u * rcpAspect);
            }
        }
    }

    private readonly record struct LensValues(float FocusDistance, float Aperture, float FocalLength, int BladeCount, float BladeCurvature,
        float BladeRotation);

    /// <summary>The lens as set, each value clamped to its valid range (not-a-number takes the default); warns once.</summary>
    private LensValues Lens()
    {
        var lens = new LensValues(
            Valid(focusDistance, 10f, MinFocusDistance, float.MaxValue),
            Valid(aperture, 5.6f, MinAperture, MaxAperture),
            Valid(focalLength, 50f, MinFocalLength, MaxFocalLength),
            Math.Clamp(bladeCount, MinBladeCount, MaxBladeCount),
            Valid(bladeCurvature, 1f, 0f, 1f),
            Valid(bladeRotation, 0f, -360f, 360f));
        // Once a warning has been logged, later calls skip the comparison and its list; the values
        // are still clamped.
        if (_warnedLens) return lens;
        var changed = new List<string>();
        void Note(string name, float set, float used)
        {
            // Equals is used so that a not-a-number setting also counts as changed, since the used
            // value is a real number. An aperture of 0 reads "aperture 0 as 0.05".
            if (!set.Equals(used)) changed.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {set} as {used}"));
        }
        Note(nameof(focusDistance), focusDistance, lens.FocusDistance);
        Note(nameof(aperture), aperture, lens.Aperture);
        Note(nameof(focalLength), focalLength, lens.FocalLength);
        Note(nameof(bladeCount), bladeCount, lens.BladeCount);
        Note(nameof(bladeCurvature), bladeCurvature, lens.BladeCurvature);
        Note(nameof(bladeRotation), bladeRotation, lens.BladeRotation);
        if (changed.Count > 0)
        {
            _warnedLens = true;
            Log.Warning($"Depth of field '{Name}': lens values out of range are clamped: {string.Join(", ", changed)}");
        }
        return lens;
    }

    /// <summary>
    /// The not-a-number test has to come first because Math.Clamp would pass such a value through;
    /// infinities are clamped to the limits.
    /// </summary>
    private static float Valid(float value, float fallback, float min, float max) => float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

    // The three values' bits side by side: equal exactly when the values are.
    private static UInt128 Hash(float[] v) =>
        new((ulong)BitConverter.SingleToUInt32Bits(v[0]) | 1UL << 32, (ulong)BitConverter.SingleToUInt32Bits(v[1]) << 32 | BitConverter.SingleToUInt32Bits(v[2]));
}
