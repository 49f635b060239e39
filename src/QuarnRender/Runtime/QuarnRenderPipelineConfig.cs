/*
 * Stores the switches and quality levels that the pipeline and its renderers read, and creates the
 * pipeline with itself as the configuration.
 */
using Morrowfen.Engine;

namespace QuarnRender.Runtime;

/// <summary>The project's render-pipeline asset: global switches and quality levels of the game's pipeline.</summary>
public sealed class QuarnRenderPipelineConfig : RenderPipelineAsset
{
    /// <summary>
    /// The numbers are sample counts: NormalCameraRenderer casts the mode straight to the
    /// anti-aliasing setting.
    /// </summary>
    public enum MSAAMode { Off = 0, _2x = 2, _4x = 4, _8x = 8 }
    /// <summary>
    /// Values must rise with quality, because ShadowModeFor compares them with &lt; to pick the
    /// lower mode.
    /// </summary>
    public enum ShadowsMode { Off = 0, Low = 1, Medium = 2, High = 3, Ultra = 4 }
    /// <summary>
    /// The number is used as the global mipmap limit, so High is 0.
    /// </summary>
    public enum TextureSize { Low = 2, Medium = 1, High = 0 }
    public enum ResolutionScale { Low = 0, Medium = 1, High = 2 }

    public bool useDynamicBatching = true;
    public bool useGPUInstancing = true;
    public bool useSRPBatcher = true;
    public bool drawOutline = true;
    public MSAAMode msaaMode = MSAAMode.Off;
    public ShadowsMode shadowsMode = ShadowsMode.High;
    public TextureSize textureSizes = TextureSize.High;
    public ResolutionScale resolutionScale = ResolutionScale.High;
    public Material? opaqueDepthMaterial;
    public Material? opaqueOutlineMaterial;

    public override RenderPipeline CreatePipeline() => new QuarnRenderPipeline(this);
}
