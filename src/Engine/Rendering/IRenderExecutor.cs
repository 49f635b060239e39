using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Runs recorded render commands: the GL executor draws them, the recording executor keeps them for tests.</summary>
public interface IRenderExecutor
{
    /// <summary>The most MSAA samples a target may have (1 = none).</summary>
    int MaxMsaaSamples { get; }
    void BeginFrame(RenderState state);
    void Execute(ReadOnlySpan<RenderCommand> commands, RenderState state);
    /// <summary>After every camera: temporaries still held are reported and released; the image is presented.</summary>
    void EndFrame(RenderState state);
    /// <summary>Sends a mesh to the device now (a no-op for executors without one).</summary>
    void UploadMesh(Mesh mesh);
}
