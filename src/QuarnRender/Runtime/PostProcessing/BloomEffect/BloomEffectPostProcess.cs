/*
 * Adds a glow around bright areas by filtering them into a reduced target, blurring that down and
 * up a chain of smaller targets, and combining the result with the untouched frame. Process
 * records all of this into the command buffer, with `current` naming the one intermediate target
 * that is still needed. Each source is released right after it has been read, while RtTex is
 * handed back unreleased for the effect chain to free.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.BloomEffect;

/// <summary>Bright parts with a soft threshold, blurred down and up a chain of half-size targets, added back.</summary>
public sealed class BloomEffectPostProcess : SwitchablePostProcess
{
    public enum InitialDownScale { x2 = 0, x4 = 1 }

    public const string ShaderName = "Hidden/QuarnRender/PostProcess/Bloom";
    /// <summary>
    /// One iteration uses only the first reduced target, so five iterations need four entries in
    /// DownTex and in UpTex; raising this limit means lengthening both arrays.
    /// </summary>
    public const int MaxIterations = 5;

    public static readonly int BloomTex = Shader.PropertyToID("_POSTPROCESS_BLOOM_TEX_TEMP");
    public static readonly int RtTex = Shader.PropertyToID("_POSTPROCESS_BLOOM_TEX_RESULT");
    public static readonly int[] DownTex = Enumerable.Range(1, 4).Select(i => Shader.PropertyToID("_POSTPROCESS_BLOOM_TEX_DOWN_" + i)).ToArray();
    public static readonly int[] UpTex = Enumerable.Range(1, 4).Select(i => Shader.PropertyToID("_POSTPROCESS_BLOOM_TEX_UP_" + i)).ToArray();
    public static readonly int BloomFilter = Shader.PropertyToID("_BloomFilter");
    public static readonly int Spread = Shader.PropertyToID("_Spread");
    public static readonly int BloomIntensity = Shader.PropertyToID("_BloomIntensity");

    public float threshold = 0.25f;
    public float softThreshold = 0.5f;
    public float intensity = 1f;
    public float blurSize = 1f;
    public int blurIterations = 2;
    public InitialDownScale initialDownScale = InitialDownScale.x2;

    public override (RenderTargetIdentifier Target, int TemporaryNameId) Process(CommandBuffer buffer, Camera camera, RenderTargetIdentifier currTarget)
    {
        // An undefined value throws here, before any temporary target is requested, so none is
        // left unreleased.
        var factor = initialDownScale switch
        {
            InitialDownScale.x2 => 2,
            InitialDownScale.x4 => 4,
            _ => throw new ArgumentOutOfRangeException(nameof(initialDownScale), initialDownScale, "Unknown bloom down-scale."),
        };
        int w = camera.PixelWidth / factor, h = camera.PixelHeight / factor;
        // There are target names for four levels each way; more iterations would share names and double-request them.
        var levels = Math.Clamp(blurIterations, 1, MaxIterations) - 1;

        buffer.GetTemporaryRT(BloomTex, w, h, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
        buffer.SetGlobalFloat(Spread, blurSize);
        var t = threshold;
        var k = t * softThreshold;
        // The soft knee reaches k below the threshold: 0.25 with softness 0.5 gives k = 0.125 and
        // the vector (0.25, 0.125, 0.25, about 2). The small constant keeps the last division
        // finite when k is 0.
        buffer.SetGlobalVector(BloomFilter, new Vector4(t, t - k, 2f * k, 0.25f / (k + 0.00001f)));
        buffer.SetGlobalFloat(BloomIntensity, intensity);

        var material = EffectMaterial(ShaderName);
        if (material is null)
        {
            // Without a material the reduced target is given back and the frame copied unchanged,
            // so the caller still receives a valid RtTex to read and release.
            buffer.ReleaseTemporaryRT(BloomTex);
            buffer.GetTemporaryRT(RtTex, camera.PixelWidth, camera.PixelHeight, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
            buffer.Blit(currTarget, RtTex);
            return (RtTex, RtTex);
        }

        Draw(buffer, currTarget, BloomTex, material, 0);
        var current = BloomTex;
        // With 1920 × 1080, x2 and two iterations, the first target is 960 × 540 and the single
        // step down makes 480 × 270. Releasing the source must wait until its draw is recorded.
        for (var i = 0; i < levels; i++)
        {
            w /= 2;
            h /= 2;
            buffer.GetTemporaryRT(DownTex[i], w, h, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
            Draw(buffer, current, DownTex[i], material, 1);
            buffer.ReleaseTemporaryRT(current);
            current = DownTex[i];
        }
        // Starts from the sizes the loop above left in w and h, so both loops must run equally
        // often. Halving drops odd pixels: 135 becomes 67 and comes back as 134.
        for (var i = 0; i < levels; i++)
        {
            w *= 2;
            h *= 2;
            buffer.GetTemporaryRT(UpTex[i], w, h, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
            Draw(buffer, current, UpTex[i], material, 2);
            buffer.ReleaseTemporaryRT(current);
            current = UpTex[i];
        }
        // Rebinds the bloom name to whichever target holds the final blur, because the last pass
        // gets the sharp frame as its source; `current` can be released only after that draw.
        buffer.SetGlobalTexture(BloomTex, current);
        buffer.GetTemporaryRT(RtTex, camera.PixelWidth, camera.PixelHeight, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
        Draw(buffer, currTarget, RtTex, material, 3);
        buffer.ReleaseTemporaryRT(current);
        return (RtTex, RtTex);
    }
}
