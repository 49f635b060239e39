using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Which pipeline asset the engine draws with (none: the fallback pipeline).</summary>
public static class GraphicsSettings
{
    public static RenderPipelineAsset? RenderPipelineAsset
    {
        get => RenderState.Current.PipelineAsset;
        set => RenderState.Current.PipelineAsset = value;
    }

    /// <summary>Kept for pipelines that switch it; the executors draw the same either way.</summary>
    public static bool UseScriptableRenderPipelineBatching
    {
        get => RenderState.Current.SrpBatching;
        set => RenderState.Current.SrpBatching = value;
    }

    public static RenderPipeline? CurrentRenderPipeline => GameLoop.HasCurrent ? GameLoop.Current.TryGetService<RenderPipelineManager>()?.ActivePipeline : null;
}
