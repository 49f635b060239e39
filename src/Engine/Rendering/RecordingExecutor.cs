/*
 * Replays render commands as a list of records that can be inspected afterwards. BeginFrame resets
 * the current target, Execute applies each command to the render state and adds its record, and
 * EndFrame closes the ledger's frame. Renderer draws are resolved through Culling.BuildDrawList,
 * so they list the items chosen and sorted by the shared code. On the way, the ledger is asked
 * about each target that is drawn into, read or sampled. Records pile up over frames until Clear.
 */
namespace Morrowfen.Engine;

/// <summary>An executor without a device: records every command as a typed record and keeps a ledger of temporaries.</summary>
public sealed class RecordingExecutor : IRenderExecutor
{
    /// <summary>
    /// Scratch list for RecordDraw, refilled by each draw; whatever must last is copied out of it.
    /// </summary>
    private readonly List<DrawItem> _items = new();
    /// <summary>
    /// Where the next draw lands. It carries over from one Execute to the next within a frame.
    /// </summary>
    private RenderTargetIdentifier _target = RenderTargetIdentifier.CameraTarget;
    private Camera? _camera;

    public RecordingExecutor(int maxMsaaSamples = 8) => MaxMsaaSamples = maxMsaaSamples;

    /// <summary>
    /// QualitySettings.AntiAliasing caps requests at this value when this is the running executor:
    /// with 4, a request for 8 samples gives 4.
    /// </summary>
    public int MaxMsaaSamples { get; }
    public List<RenderRecord> Records { get; } = new();
    public TemporaryLedger Ledger { get; } = new();
    public int Frames { get; private set; }
    public List<Mesh> UploadedMeshes { get; } = new();

    /// <summary>
    /// The filter is lazy and reads Records while it is enumerated, so copy the result before
    /// running or clearing more commands.
    /// </summary>
    public IEnumerable<T> Of<T>() where T : RenderRecord => Records.OfType<T>();

    /// <summary>
    /// Frames, UploadedMeshes and the current target are kept.
    /// </summary>
    public void Clear()
    {
        Records.Clear();
        Ledger.ResetCounts();
    }

    public void BeginFrame(RenderState state)
    {
        _target = RenderTargetIdentifier.CameraTarget;
        _camera = null;
    }

    public void Execute(ReadOnlySpan<RenderCommand> commands, RenderState state)
    {
        foreach (ref readonly var c in commands)
        {
            // Applied before the switch, so the keyword and sampler lookups below work on a state
            // that has already been given this command and those before it.
            state.Apply(c);
            switch (c.Kind)
            {
                case RenderCommandKind.SetupCamera:
                    _camera = c.Camera;
                    _target = RenderTargetIdentifier.CameraTarget;
                    Records.Add(new SetupCameraRecord(c.Camera!));
                    break;
                case RenderCommandKind.SetRenderTarget:
                    Ledger.CheckUse(c.Target, "drawn into");
                    // When one identifier serves as colour and depth, it is checked once.
                    if (c.Depth != c.Target) Ledger.CheckUse(c.Depth, "used as depth");
                    _target = c.Target;
                    Records.Add(new SetRenderTargetRecord(c.Target.ToString(), c.Depth.ToString(), c.LoadAction, c.StoreAction));
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    Records.Add(new ClearRecord(c.ClearDepth, c.ClearColor, c.Color));
                    break;
                case RenderCommandKind.GetTemporary:
                    Ledger.Get(c.NameId, c.Descriptor.Normalized());
                    Records.Add(new GetTemporaryRecord(Shader.IDToProperty(c.NameId), c.Descriptor.Normalized(), c.Filter));
                    break;
                case RenderCommandKind.ReleaseTemporary:
                    Ledger.Release(c.NameId);
                    Records.Add(new ReleaseTemporaryRecord(Shader.IDToProperty(c.NameId)));
                    break;
                case RenderCommandKind.Blit:
                    // A blit keeps its source in Target and its destination in Depth.
                    Ledger.CheckUse(c.Target, "read by a blit");
                    Ledger.CheckUse(c.Depth, "written by a blit");
                    if (c.Material is { } bm) CheckSamplers(bm, null, null, c.Pass, state, c.Target);
                    Records.Add(new BlitRecord(c.Target.ToString(), c.Depth.ToString(), c.Material, c.Pass));
                    // The destination stays bound: a procedural draw after a blit from A to B is
                    // recorded as drawing into B.
                    _target = c.Depth;
                    break;
                case RenderCommandKind.DrawProcedural:
                    Ledger.CheckUse(_target, "drawn into");
                    CheckSamplers(c.Material!, null, null, c.Pass, state, default);
                    Records.Add(new DrawProceduralRecord(c.Material!, c.Pass, c.VertexCount, _target.ToString(), Keywords(c.Material!, state)));
                    break;
                case RenderCommandKind.DrawRenderers:
                    RecordDraw(c.Draw!, state);
                    break;
                case RenderCommandKind.SetGlobalFloat:
                    Records.Add(new SetGlobalRecord(Shader.IDToProperty(c.NameId), c.Kind, c.Float));
                    break;
                case RenderCommandKind.SetGlobalVector:
                    Records.Add(new SetGlobalRecord(Shader.IDToProperty(c.NameId), c.Kind, c.Vector));
                    break;
                case RenderCommandKind.SetGlobalMatrix:
                    Records.Add(new SetGlobalRecord(Shader.IDToProperty(c.NameId), c.Kind, c.Matrix));
                    break;
                case RenderCommandKind.SetGlobalVectorArray:
                    // Copied to the exact length, because the render context reuses its arrays in
                    // later frames and would overwrite the record.
                    Records.Add(new SetGlobalRecord(Shader.IDToProperty(c.NameId), c.Kind, c.Array.AsSpan(0, c.ArrayLength).ToArray()));
                    break;
                case RenderCommandKind.SetGlobalTexture:
                    Ledger.CheckUse(c.Target, "bound as a global texture");
                    Records.Add(new SetGlobalRecord(Shader.IDToProperty(c.NameId), c.Kind, c.Target.ToString()));
                    break;
                case RenderCommandKind.EnableKeyword:
                case RenderCommandKind.DisableKeyword:
                    Records.Add(new KeywordRecord(c.Text ?? "", c.Kind == RenderCommandKind.EnableKeyword));
                    break;
                case RenderCommandKind.BeginSample:
                    Records.Add(new BeginSampleRecord(c.Text ?? ""));
                    break;
                case RenderCommandKind.EndSample:
                    Records.Add(new EndSampleRecord(c.Text ?? ""));
                    break;
            }
        }
        // Marks the end of one submit. Each command adds exactly one record, so three commands
        // leave four records.
        Records.Add(new SubmitRecord(commands.Length));
    }

    /// <summary>
    /// Resolves the request when the command runs, not when it was recorded, and adds one record
    /// that holds all its items.
    /// </summary>
    private void RecordDraw(DrawRenderersRequest request, RenderState state)
    {
        Ledger.CheckUse(_target, "drawn into");
        Culling.BuildDrawList(request, _items);
        var list = new List<DrawItemRecord>(_items.Count);
        foreach (var it in _items)
        {
            CheckSamplers(it.Material, it.SourceMaterial, it.Block, it.Pass, state, default);
            list.Add(new DrawItemRecord(it.Renderer, it.Material, it.Pass, Keywords(it.Material, state)));
        }
        // The names are copied out because the render context reuses request objects in later
        // frames.
        var tags = new List<string>();
        for (var i = 0; i < request.Drawing.PassNameCount; i++) tags.Add(request.Drawing.GetShaderPassName(i).Name);
        Records.Add(new DrawRenderersRecord(tags, request.Filtering.RenderQueueRange, request.Drawing.OverrideMaterial, _target.ToString(), list));
    }

    /// <summary>
    /// Lists the keywords of the shader variant chosen for this material and state, or none when
    /// the material has no shader.
    /// </summary>
    private static IReadOnlyList<string> Keywords(Material m, RenderState state) =>
        m.Shader is { } s ? s.VariantKeywords(s.SelectVariant(m, state)) : Array.Empty<string>();

    // Every texture a pass samples must not be a temporary that is gone.
    private void CheckSamplers(Material m, Material? source, PropertySheet? block, int pass, RenderState state, RenderTargetIdentifier blitSource)
    {
        // The unsigned comparison also turns away negative pass indices. A missing shader or pass
        // has no samplers to check.
        if (m.Shader is not { } s || (uint)pass >= (uint)s.PassCount) return;
        foreach (var name in s.passes[pass].Samplers)
        {
            var id = Shader.PropertyToID(name);
            TextureRef t = default;
            // The first sheet that has the texture wins: block, material, source material,
            // globals. The source material is the one an override material replaced.
            var found = (block?.TryGetTexture(id, out t) ?? false) || m.Properties.TryGetTexture(id, out t) ||
                        (source?.Properties.TryGetTexture(id, out t) ?? false) || state.Globals.TryGetTexture(id, out t);
            // A blit feeds its source in as the main texture, and Execute has already checked that
            // source, so whatever the sheets hold under this id doesn't matter.
            if (id == Material.MainTexId && blitSource.Kind != RenderTargetKind.None) continue;
            if (found && t.IsRenderTarget) Ledger.CheckUse(t.Target, $"sampled as '{name}'");
        }
    }

    public void EndFrame(RenderState state)
    {
        Ledger.EndFrame();
        Frames++;
    }

    /// <summary>
    /// Keeps a reference in upload order; a mesh uploaded twice is listed twice.
    /// </summary>
    public void UploadMesh(Mesh mesh) => UploadedMeshes.Add(mesh);
}
