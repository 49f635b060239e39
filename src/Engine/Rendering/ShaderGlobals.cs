using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Process-wide table of shader property names and their integer ids (ids are stable for the run).</summary>
internal static class PropertyIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            ByName[name] = id;
            return id;
        }
    }

    public static string ToName(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}";
    }
}

/// <summary>Uniforms the engine itself fills: camera matrices at camera set-up, the object matrix per draw.</summary>
public static class BuiltinIds
{
    public const string ObjectToWorldName = "_ObjectToWorld";
    public static readonly int ObjectToWorld = PropertyIds.ToId(ObjectToWorldName);
    public static readonly int MatrixV = PropertyIds.ToId("_MatrixV");
    public static readonly int MatrixP = PropertyIds.ToId("_MatrixP");
    public static readonly int MatrixVP = PropertyIds.ToId("_MatrixVP");
    public static readonly int CameraPosition = PropertyIds.ToId("_WorldSpaceCameraPos");
}

/// <summary>What a texture slot refers to: a CPU texture or a render target.</summary>
public readonly record struct TextureRef(Texture2D? Texture, RenderTargetIdentifier Target)
{
    public static TextureRef Of(Texture2D t) => new(t, default);
    public static TextureRef Of(RenderTargetIdentifier id) => id.Kind == RenderTargetKind.Texture && id.Texture is not null ? new(id.Texture, default) : new(null, id);
    public bool IsRenderTarget => Texture is null && Target.Kind != RenderTargetKind.None;
    public bool IsEmpty => Texture is null && Target.Kind == RenderTargetKind.None;
}

/// <summary>
/// A set of shader property values by id. Materials, property blocks and the global state all keep their
/// values here; a draw resolves block, then material, then globals.
/// </summary>
public sealed class PropertySheet
{
    internal readonly Dictionary<int, float> Floats = new();
    internal readonly Dictionary<int, Vector4> Vectors = new();
    internal readonly Dictionary<int, Matrix4x4> Matrices = new();
    internal readonly Dictionary<int, Vector4[]> VectorArrays = new();
    internal readonly Dictionary<int, TextureRef> Textures = new();

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Matrices.Count == 0 && VectorArrays.Count == 0 && Textures.Count == 0;

    public void SetFloat(int id, float v) => Floats[id] = v;
    public void SetVector(int id, Vector4 v) => Vectors[id] = v;
    public void SetMatrix(int id, Matrix4x4 m) => Matrices[id] = m;
    public void SetTexture(int id, TextureRef t) => Textures[id] = t;

    /// <summary>Copies the values into the sheet's own array, so the caller may reuse its array.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        if (!VectorArrays.TryGetValue(id, out var a) || a.Length != values.Length)
        {
            a = new Vector4[values.Length];
            VectorArrays[id] = a;
        }
        values.CopyTo(a);
    }

    public bool TryGetFloat(int id, out float v) => Floats.TryGetValue(id, out v);
    public bool TryGetVector(int id, out Vector4 v) => Vectors.TryGetValue(id, out v);
    public bool TryGetMatrix(int id, out Matrix4x4 m) => Matrices.TryGetValue(id, out m);
    public bool TryGetVectorArray(int id, out Vector4[] a) => VectorArrays.TryGetValue(id, out a!);
    public bool TryGetTexture(int id, out TextureRef t) => Textures.TryGetValue(id, out t);

    public bool Has(int id) => Floats.ContainsKey(id) || Vectors.ContainsKey(id) || Matrices.ContainsKey(id) || VectorArrays.ContainsKey(id) || Textures.ContainsKey(id);

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        VectorArrays.Clear();
        Textures.Clear();
    }

    public void CopyFrom(PropertySheet other)
    {
        Clear();
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Vectors) Vectors[k] = v;
        foreach (var (k, v) in other.Matrices) Matrices[k] = v;
        foreach (var (k, v) in other.VectorArrays) VectorArrays[k] = (Vector4[])v.Clone();
        foreach (var (k, v) in other.Textures) Textures[k] = v;
    }
}

/// <summary>
/// Per-loop render state shared by the API and the executors: global shader values and keywords, the active
/// pipeline asset, quality switches, and the registries of cameras, renderers and lights.
/// </summary>
public sealed class RenderState
{
    public static RenderState Of(GameLoop loop) => loop.GetService(static l => new RenderState());
    internal static RenderState Current => Of(GameLoop.Current);

    public PropertySheet Globals { get; } = new();
    internal readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();

    internal RenderPipelineAsset? PipelineAsset;
    internal bool SrpBatching = true;
    internal int AntiAliasing;
    internal int MipmapLimit;
    internal System.Numerics.Vector2 RenderScale = System.Numerics.Vector2.One;
    private readonly List<Camera> _sorted = new();

    /// <summary>Enabled cameras by depth, then by the order they were enabled. The list is reused.</summary>
    internal List<Camera> SortedCameras()
    {
        _sorted.Clear();
        foreach (var c in Cameras)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var i = _sorted.Count;
            while (i > 0 && _sorted[i - 1].Depth > c.Depth) i--;
            _sorted.Insert(i, c);
        }
        return _sorted;
    }

    /// <summary>
    /// Applies a state command (globals, keywords, and the global binding of a new temporary) as an executor
    /// reaches it; returns false for commands that are not state changes.
    /// </summary>
    public bool Apply(in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.SetGlobalFloat: Globals.SetFloat(c.NameId, c.Float); return true;
            case RenderCommandKind.SetGlobalVector: Globals.SetVector(c.NameId, c.Vector); return true;
            case RenderCommandKind.SetGlobalMatrix: Globals.SetMatrix(c.NameId, c.Matrix); return true;
            case RenderCommandKind.SetGlobalVectorArray: Globals.SetVectorArray(c.NameId, c.Array.AsSpan(0, c.ArrayLength)); return true;
            case RenderCommandKind.SetGlobalTexture: Globals.SetTexture(c.NameId, c.Target.Kind == RenderTargetKind.Texture && c.Texture is not null ? TextureRef.Of(c.Texture) : TextureRef.Of(c.Target)); return true;
            case RenderCommandKind.EnableKeyword: if (c.Text is not null) GlobalKeywords.Add(c.Text); return true;
            case RenderCommandKind.DisableKeyword: if (c.Text is not null) GlobalKeywords.Remove(c.Text); return true;
            case RenderCommandKind.SetupCamera when c.Camera is { } cam:
                var view = cam.WorldToCameraMatrix;
                var proj = cam.ProjectionMatrix;
                Globals.SetMatrix(BuiltinIds.MatrixV, view);
                Globals.SetMatrix(BuiltinIds.MatrixP, proj);
                Globals.SetMatrix(BuiltinIds.MatrixVP, view * proj);
                Globals.SetVector(BuiltinIds.CameraPosition, new System.Numerics.Vector4(cam.Transform.Position, 1));
                return false;
            case RenderCommandKind.GetTemporary: Globals.SetTexture(c.NameId, TextureRef.Of(new RenderTargetIdentifier(RenderTargetKind.Temporary, c.NameId))); return false;
            default: return false;
        }
    }

    public bool IsGlobalKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);
    public IReadOnlyCollection<string> EnabledGlobalKeywords => GlobalKeywords;

    public void SetGlobalKeyword(string keyword, bool on)
    {
        if (on) GlobalKeywords.Add(keyword);
        else GlobalKeywords.Remove(keyword);
    }
}
