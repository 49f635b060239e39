namespace Morrowfen.Engine;

/// <summary>Typed records of what an executor was asked to do, for tests to assert on.</summary>
public abstract record RenderRecord;
public sealed record SetupCameraRecord(Camera Camera) : RenderRecord;
public sealed record SetRenderTargetRecord(string Color, string Depth, RenderBufferLoadAction Load, RenderBufferStoreAction Store) : RenderRecord;
public sealed record ClearRecord(bool Depth, bool Color, Color Background) : RenderRecord;
public sealed record GetTemporaryRecord(string Name, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderRecord;
public sealed record ReleaseTemporaryRecord(string Name) : RenderRecord;
public sealed record BlitRecord(string Source, string Dest, Material? Material, int Pass) : RenderRecord;
public sealed record DrawProceduralRecord(Material Material, int Pass, int VertexCount, string Target, IReadOnlyList<string> Keywords) : RenderRecord;
public sealed record SetGlobalRecord(string Name, RenderCommandKind Kind, object Value) : RenderRecord;
public sealed record KeywordRecord(string Keyword, bool Enabled) : RenderRecord;
public sealed record BeginSampleRecord(string Name) : RenderRecord;
public sealed record EndSampleRecord(string Name) : RenderRecord;
public sealed record DrawItemRecord(Renderer Renderer, Material Material, int Pass, IReadOnlyList<string> Keywords);
public sealed record DrawRenderersRecord(IReadOnlyList<string> Tags, RenderQueueRange QueueRange, Material? OverrideMaterial, string Target,
    IReadOnlyList<DrawItemRecord> Items) : RenderRecord;
/// <summary>One context submission.</summary>
public sealed record SubmitRecord(int Commands) : RenderRecord;

/// <summary>
/// Keeps count of temporary targets: each must be requested before use, released once, never read after
/// its release, and none may be held when the frame ends. Problems are collected as messages.
/// </summary>
public sealed class TemporaryLedger
{
    private readonly Dictionary<int, RenderTextureDescriptor> _live = new();
    private readonly HashSet<int> _released = new();
    private readonly Dictionary<int, int> _gets = new();
    private readonly Dictionary<int, int> _releases = new();

    public List<string> Problems { get; } = new();

    public int GetCount(string name) => _gets.GetValueOrDefault(Shader.PropertyToID(name));
    public int ReleaseCount(string name) => _releases.GetValueOrDefault(Shader.PropertyToID(name));
    public IEnumerable<string> Requested => _gets.Keys.Select(Shader.IDToProperty);
    public bool IsLive(int nameId) => _live.ContainsKey(nameId);
    public IReadOnlyDictionary<int, RenderTextureDescriptor> Live => _live;

    public void Get(int nameId, RenderTextureDescriptor d)
    {
        _gets[nameId] = _gets.GetValueOrDefault(nameId) + 1;
        if (_live.ContainsKey(nameId)) Problems.Add($"Temporary '{Shader.IDToProperty(nameId)}' requested again while still held.");
        _live[nameId] = d;
        _released.Remove(nameId);
    }

    public void Release(int nameId)
    {
        _releases[nameId] = _releases.GetValueOrDefault(nameId) + 1;
        if (!_live.Remove(nameId)) Problems.Add($"Temporary '{Shader.IDToProperty(nameId)}' released without being held.");
        else _released.Add(nameId);
    }

    /// <summary>Checks a use of a target; returns false (and notes why) when it is not a held temporary.</summary>
    public bool CheckUse(RenderTargetIdentifier id, string use)
    {
        if (id.Kind != RenderTargetKind.Temporary || _live.ContainsKey(id.NameId)) return true;
        var name = Shader.IDToProperty(id.NameId);
        Problems.Add(_released.Contains(id.NameId)
            ? $"Temporary '{name}' {use} after its release."
            : $"Temporary '{name}' {use} but never requested.");
        return false;
    }

    /// <summary>Ends the frame: every temporary still held is a leak; all are dropped.</summary>
    public List<int> EndFrame()
    {
        var leaked = _live.Keys.ToList();
        foreach (var id in leaked) Problems.Add($"Temporary '{Shader.IDToProperty(id)}' still held at the end of the frame.");
        _live.Clear();
        _released.Clear();
        return leaked;
    }

    public void ResetCounts()
    {
        _gets.Clear();
        _releases.Clear();
        Problems.Clear();
    }
}

/// <summary>An executor without a device: records every command as a typed record and keeps a ledger of temporaries.</summary>
public sealed class RecordingExecutor : IRenderExecutor
{
    private readonly List<DrawItem> _items = new();
    private RenderTargetIdentifier _target = RenderTargetIdentifier.CameraTarget;
    private Camera? _camera;

    public RecordingExecutor(int maxMsaaSamples = 8) => MaxMsaaSamples = maxMsaaSamples;

    public int MaxMsaaSamples { get; }
    public List<RenderRecord> Records { get; } = new();
    public TemporaryLedger Ledger { get; } = new();
    public int Frames { get; private set; }
    public List<Mesh> UploadedMeshes { get; } = new();

    public IEnumerable<T> Of<T>() where T : RenderRecord => Records.OfType<T>();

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
                    Ledger.CheckUse(c.Target, "read by a blit");
                    Ledger.CheckUse(c.Depth, "written by a blit");
                    if (c.Material is { } bm) CheckSamplers(bm, null, null, c.Pass, state, c.Target);
                    Records.Add(new BlitRecord(c.Target.ToString(), c.Depth.ToString(), c.Material, c.Pass));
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
        Records.Add(new SubmitRecord(commands.Length));
    }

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
        var tags = new List<string>();
        for (var i = 0; i < request.Drawing.PassNameCount; i++) tags.Add(request.Drawing.GetShaderPassName(i).Name);
        Records.Add(new DrawRenderersRecord(tags, request.Filtering.RenderQueueRange, request.Drawing.OverrideMaterial, _target.ToString(), list));
    }

    private static IReadOnlyList<string> Keywords(Material m, RenderState state) =>
        m.Shader is { } s ? s.VariantKeywords(s.SelectVariant(m, state)) : Array.Empty<string>();

    // Every texture a pass samples must not be a temporary that is gone.
    private void CheckSamplers(Material m, Material? source, PropertySheet? block, int pass, RenderState state, RenderTargetIdentifier blitSource)
    {
        if (m.Shader is not { } s || (uint)pass >= (uint)s.PassCount) return;
        foreach (var name in s.passes[pass].Samplers)
        {
            var id = Shader.PropertyToID(name);
            TextureRef t = default;
            var found = (block?.TryGetTexture(id, out t) ?? false) || m.Properties.TryGetTexture(id, out t) ||
                        (source?.Properties.TryGetTexture(id, out t) ?? false) || state.Globals.TryGetTexture(id, out t);
            if (id == Material.MainTexId && blitSource.Kind != RenderTargetKind.None) continue;
            if (found && t.IsRenderTarget) Ledger.CheckUse(t.Target, $"sampled as '{name}'");
        }
    }

    public void EndFrame(RenderState state)
    {
        Ledger.EndFrame();
        Frames++;
    }

    public void UploadMesh(Mesh mesh) => UploadedMeshes.Add(mesh);
}
