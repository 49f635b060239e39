using Morrowfen.Engine;
using QuarnRender.Runtime.Data;

namespace QuarnRender.Runtime.Renderers;

/// <summary>
/// Records one camera's drawing into a command buffer and submits it. T is the renderer's own kind, so each
/// kind keeps its own tag lists.
/// </summary>
public abstract class CameraRendererBase<T> where T : CameraRendererBase<T>
{
    public static readonly ShaderTagId[] QuarnOpaqueShaderTagIds = { new("QuarnOpaque"), new("QuarnAnimInstancing") };
    public static readonly ShaderTagId[] QuarnTransparentShaderTagIds = { new("QuarnTransparent") };
    public static readonly ShaderTagId[] DefaultShaderTagIds = { new("Always"), new("ForwardBase"), new("SRPDefaultUnlit") };
    public static readonly ShaderTagId OutlineTag = new("QuarnOutline");
    public static readonly ShaderTagId OutlineTagAnim = new("QuarnOutlineAnim");
    public static readonly ShaderTagId DepthTag = new("QuarnDepth");
    public static readonly ShaderTagId DepthTagAnim = new("QuarnDepthAnim");

    private RenderSettings? _defaultSettings;
    private bool _defaultSettingsLoaded;

    protected CameraRendererBase(QuarnRenderPipelineConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        Buffer = new CommandBuffer(GetBufferName());
    }

    public QuarnRenderPipelineConfig Config { get; }
    public CommandBuffer Buffer { get; }
    public ScriptableRenderContext? Context { get; private set; }
    public Camera? Camera { get; private set; }

    /// <summary>The colour and depth targets <see cref="Setup"/> binds after the camera set-up; none: the camera's own.</summary>
    protected RenderTargetIdentifier SetupColorTarget { get; set; }
    protected RenderTargetIdentifier SetupDepthTarget { get; set; }

    public virtual string GetBufferName() => typeof(T).Name;

    /// <summary>
    /// Camera properties, then the renderer's target, then the clear. The engine's camera set-up binds the
    /// camera's own target, so an intermediate target must be bound after it.
    /// </summary>
    public virtual void Setup()
    {
        var camera = Camera!;
        Context!.SetupCameraProperties(camera);
        BindSetupTarget();
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Buffer.ClearRenderTarget(true, true, camera.BackgroundColor);
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.Depth:
                Buffer.ClearRenderTarget(true, false, camera.BackgroundColor);
                break;
        }
        ExecuteBuffer();
    }

    protected void BindSetupTarget()
    {
        if (SetupColorTarget.Kind == RenderTargetKind.None) return;
        Buffer.SetRenderTarget(SetupColorTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
            SetupDepthTarget.Kind == RenderTargetKind.None ? SetupColorTarget : SetupDepthTarget,
            RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
    }

    public RenderSettings? DefaultSettings
    {
        get
        {
            if (!_defaultSettingsLoaded)
            {
                _defaultSettingsLoaded = true;
                _defaultSettings = RenderSettings.LoadDefault();
            }
            return _defaultSettings;
        }
    }

    public void SetCameraAndContext(ScriptableRenderContext context, Camera? camera)
    {
        Context = context;
        Camera = camera;
    }

    public void ExecuteBuffer()
    {
        Context!.ExecuteCommandBuffer(Buffer);
        Buffer.Clear();
    }

    public void Submit()
    {
        ExecuteBuffer();
        Context!.Submit();
    }

    public void DrawGizmos() { }

    protected DrawingSettings CreateDrawingSettings(ShaderTagId tag, SortingCriteria criteria) =>
        new(tag, new SortingSettings(Camera!) { Criteria = criteria })
        {
            EnableDynamicBatching = Config.useDynamicBatching,
            EnableInstancing = Config.useGPUInstancing,
            PerObjectData = PerObjectData.None,
        };

    /// <summary>One draw per tag, in order, so every pass of a tag draws before the next tag's.</summary>
    protected void DrawEachTag(CullingResults culling, ShaderTagId[] tags, SortingCriteria criteria, RenderQueueRange range, Material? overrideMaterial = null)
    {
        foreach (var tag in tags) DrawTag(culling, tag, criteria, range, overrideMaterial);
    }

    protected void DrawTag(CullingResults culling, ShaderTagId tag, SortingCriteria criteria, RenderQueueRange range, Material? overrideMaterial = null)
    {
        var ds = CreateDrawingSettings(tag, criteria);
        ds.OverrideMaterial = overrideMaterial;
        var fs = new FilteringSettings(range, -1);
        Context!.DrawRenderers(culling, ref ds, ref fs);
    }
}
