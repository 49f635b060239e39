using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The executor of the running loop, for calls that reach the device directly (mesh upload).</summary>
internal static class RenderBackend
{
    public static IRenderExecutor? Current => GameLoop.HasCurrent ? GameLoop.Current.TryGetService<RenderPipelineManager>()?.Executor : null;
}
