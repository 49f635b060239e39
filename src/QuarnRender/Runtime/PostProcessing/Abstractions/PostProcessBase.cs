using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime;

namespace QuarnRender.Runtime.PostProcessing.Abstractions;

/// <summary>
/// One effect of a camera's chain: reads the frame so far and writes a new full-screen image into a temporary
/// target of its own, which the chain releases once the next effect has read it.
/// </summary>
public abstract class PostProcessBase : DataAsset
{
    public const string CopyShaderName = "Hidden/QuarnRender/PostProcess/CopyPass";
    public static readonly int PostProcessSourceTexture = Shader.PropertyToID("_postProcessSourceTex");

    private static Material? _copyMaterial;
    private static Shader? _copyShader;

    public virtual bool Enabled => true;
    public virtual bool UseDepthTexture => false;

    /// <summary>Scene-view, preview and other cameras never run effects.</summary>
    public virtual bool Supported(Camera camera) => camera.CameraType == CameraType.Game;

    public abstract (RenderTargetIdentifier Target, int TemporaryNameId) Process(CommandBuffer buffer, Camera camera, RenderTargetIdentifier currTarget);

    /// <summary>A full-screen pass of <paramref name="material"/> from <paramref name="sourceTex"/> into <paramref name="toTarget"/>.</summary>
    public static void Draw(CommandBuffer buffer, RenderTargetIdentifier sourceTex, RenderTargetIdentifier toTarget, Material material, int pass)
    {
        buffer.SetGlobalTexture(PostProcessSourceTexture, sourceTex);
        buffer.SetRenderTarget(toTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        buffer.DrawProcedural(Matrix4x4.Identity, material, pass, MeshTopology.Triangles, 3);
    }

    public static void DrawFinal(CommandBuffer buffer, RenderTargetIdentifier t)
    {
        var material = GetMaterial();
        if (material is null) return;
        Draw(buffer, t, RenderTargetIdentifier.CameraTarget, material, 0);
    }

    /// <summary>Resolves the multisampled "_CAMERA_DEPTH_TEX_MSAA" (bound by the caller) into <paramref name="toTarget"/>.</summary>
    public static void CopyMSAADepth(CommandBuffer buffer, RenderTargetIdentifier toTarget, int msaa)
    {
        var keyword = msaa switch
        {
            2 => ShaderConstants.DepthMsaa2,
            4 => ShaderConstants.DepthMsaa4,
            8 => ShaderConstants.DepthMsaa8,
            _ => null,
        };
        buffer.SetKeyword(ShaderConstants.DepthMsaa2, keyword == ShaderConstants.DepthMsaa2);
        buffer.SetKeyword(ShaderConstants.DepthMsaa4, keyword == ShaderConstants.DepthMsaa4);
        buffer.SetKeyword(ShaderConstants.DepthMsaa8, keyword == ShaderConstants.DepthMsaa8);
        buffer.SetKeyword(ShaderConstants.DepthNoMsaa, keyword is null);
        if (keyword is null) return;
        var material = GetMaterial();
        if (material is null) return;
        buffer.SetRenderTarget(toTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        buffer.DrawProcedural(Matrix4x4.Identity, material, 1, MeshTopology.Triangles, 3);
    }

    /// <summary>The copy material shared by every camera (none, logged, when its shader is missing).</summary>
    public static Material? GetMaterial()
    {
        if (_copyMaterial is not null && ReferenceEquals(_copyShader, Shader.Find(CopyShaderName))) return _copyMaterial;
        _copyShader = Shader.Find(CopyShaderName);
        _copyMaterial = _copyShader is null ? null : new Material(_copyShader) { Name = "QuarnCopy" };
        return _copyMaterial;
    }

    /// <summary>An effect's material, made on first use from its shader and kept.</summary>
    protected static Material? MaterialFor(ref Material? cache, string shaderName)
    {
        if (cache is { IsDestroyed: false } && cache.Shader is { } s && ReferenceEquals(s, Shader.Find(shaderName))) return cache;
        var shader = Shader.Find(shaderName);
        cache = shader is null ? null : new Material(shader) { Name = shaderName };
        return cache;
    }
}
