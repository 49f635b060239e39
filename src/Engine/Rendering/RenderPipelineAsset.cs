using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The project's render settings asset; the engine creates the pipeline from it.</summary>
public abstract class RenderPipelineAsset : DataAsset
{
    public abstract RenderPipeline CreatePipeline();
}
