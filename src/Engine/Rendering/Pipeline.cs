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

/// <summary>The project's render settings asset; the engine creates the pipeline from it.</summary>
public abstract class RenderPipelineAsset : DataAsset
{
    public abstract RenderPipeline CreatePipeline();
}

/// <summary>Draws the frame's cameras; the engine calls it once per frame with every enabled camera.</summary>
public abstract class RenderPipeline : IDisposable
{
    public bool IsDisposed { get; private set; }

    public abstract void Render(ScriptableRenderContext context, Camera[] cameras);

    /// <summary>The per-frame entry the engine calls; by default it hands the list to the array form.</summary>
    public virtual void Render(ScriptableRenderContext context, List<Camera> cameras) => Render(context, cameras.ToArray());

    protected virtual void Dispose(bool disposing) { }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}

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

/// <summary>The engine's own pipeline while the game sets none: every renderer unlit, in one pass, per camera.</summary>
public sealed class FallbackRenderPipeline : RenderPipeline
{
    public const string ShaderName = "Hidden/Morrowfen/FallbackUnlit";
    private readonly CommandBuffer _buffer = new("Fallback");
    private Material? _material;
    private bool _missingReported;

    public override void Render(ScriptableRenderContext context, Camera[] cameras)
    {
        foreach (var c in cameras) RenderCamera(context, c);
    }

    public override void Render(ScriptableRenderContext context, List<Camera> cameras)
    {
        foreach (var c in cameras) RenderCamera(context, c);
    }

    private Material? UnlitMaterial()
    {
        if (_material is not null) return _material;
        var shader = ShaderLibrary.All.FirstOrDefault(s => s.shaderName == ShaderName);
        if (shader is null)
        {
            if (!_missingReported) Log.Error($"The fallback pipeline needs the shader '{ShaderName}'; nothing is drawn.");
            _missingReported = true;
            return null;
        }
        return _material = new Material(shader) { Name = "FallbackUnlit" };
    }

    private void RenderCamera(ScriptableRenderContext context, Camera camera)
    {
        if (!camera.TryGetCullingParameters(out var p)) return;
        var culling = context.Cull(ref p);
        context.SetupCameraProperties(camera);
        var flags = camera.ClearFlags;
        if (flags != CameraClearFlags.Nothing)
            _buffer.ClearRenderTarget(true, flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, camera.BackgroundColor);
        context.ExecuteCommandBuffer(_buffer);
        _buffer.Clear();
        var material = UnlitMaterial();
        if (material is not null)
        {
            var opaque = new DrawingSettings(ShaderTagId.None, new SortingSettings(camera) { Criteria = SortingCriteria.CommonOpaque })
            {
                OverrideMaterial = material,
                OverrideMaterialPassIndex = 0,
                MatchAnyPass = true,
                EnableInstancing = true,
            };
            var opaqueFilter = new FilteringSettings(RenderQueueRange.Opaque);
            context.DrawRenderers(culling, ref opaque, ref opaqueFilter);
            var transparent = opaque;
            transparent.SortingSettings.Criteria = SortingCriteria.CommonTransparent;
            transparent.EnableInstancing = false;
            transparent.OverrideMaterialPassIndex = Math.Min(1, material.PassCount - 1);
            var transparentFilter = new FilteringSettings(RenderQueueRange.Transparent);
            context.DrawRenderers(culling, ref transparent, ref transparentFilter);
        }
        context.Submit();
    }
}

/// <summary>The executor of the running loop, for calls that reach the device directly (mesh upload).</summary>
internal static class RenderBackend
{
    public static IRenderExecutor? Current => GameLoop.HasCurrent ? GameLoop.Current.TryGetService<RenderPipelineManager>()?.Executor : null;
}
