using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// The engine side of rendering in a loop: the executor, the render context, the active pipeline, and the
/// frame system that draws every camera at <see cref="FrameOrder.Cameras"/>.
/// </summary>
public sealed class RenderPipelineManager : IFrameSystem, IDisposable
{
    private readonly List<Camera> _cameras = new();
    private RenderPipelineAsset? _asset;
    private RenderPipelineAsset? _failedAsset;
    private RenderPipeline? _pipeline;
    private FallbackRenderPipeline? _fallback;

    private RenderPipelineManager(GameLoop loop, IRenderExecutor executor)
    {
        Loop = loop;
        Executor = executor;
        State = RenderState.Of(loop);
        Context = new ScriptableRenderContext(this);
    }

    public GameLoop Loop { get; }
    public IRenderExecutor Executor { get; private set; }
    public RenderState State { get; }
    public ScriptableRenderContext Context { get; }
    public RenderPipeline? ActivePipeline => _pipeline ?? _fallback;

    /// <summary>Puts rendering into the loop's render phase with this executor (once per loop; later calls swap the executor).</summary>
    public static RenderPipelineManager Install(GameLoop loop, IRenderExecutor executor)
    {
        ArgumentNullException.ThrowIfNull(executor);
        var existing = loop.TryGetService<RenderPipelineManager>();
        if (existing is not null)
        {
            existing.Executor = executor;
            return existing;
        }
        var m = loop.GetService(l => new RenderPipelineManager(l, executor));
        loop.AddSystem(FramePhase.Render, FrameOrder.Cameras, m);
        return m;
    }

    public static RenderPipelineManager? Of(GameLoop loop) => loop.TryGetService<RenderPipelineManager>();

    void IFrameSystem.Run() => RenderFrame();

    /// <summary>Draws every enabled camera through the active pipeline.</summary>
    public void RenderFrame()
    {
        var pipeline = EnsurePipeline();
        _cameras.Clear();
        foreach (var c in State.SortedCameras()) _cameras.Add(c);
        Executor.BeginFrame(State);
        try
        {
            if (pipeline is not null) pipeline.Render(Context, _cameras);
        }
        finally
        {
            Context.EndFrame();
            Executor.EndFrame(State);
        }
    }

    private RenderPipeline? EnsurePipeline()
    {
        var asset = State.PipelineAsset;
        if (!ReferenceEquals(asset, _asset))
        {
            _pipeline?.Dispose();
            _pipeline = null;
            _asset = asset;
            if (asset is not null && !ReferenceEquals(asset, _failedAsset))
            {
                try { _pipeline = asset.CreatePipeline(); }
                catch (Exception e) when (!Loop.Strict)
                {
                    // Keep drawing with the fallback rather than retrying a broken asset every frame.
                    _failedAsset = asset;
                    Log.Error($"Render pipeline asset '{asset.Name}' could not create its pipeline; drawing with the fallback. {e.Message}");
                }
            }
        }
        if (_pipeline is not null) return _pipeline;
        return _fallback ??= new FallbackRenderPipeline();
    }

    public void Dispose()
    {
        _pipeline?.Dispose();
        _fallback?.Dispose();
        Loop.RemoveSystem(FramePhase.Render, this);
        (Executor as IDisposable)?.Dispose();
    }
}
