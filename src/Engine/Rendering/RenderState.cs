using System.Numerics;

namespace Morrowfen.Engine;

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
