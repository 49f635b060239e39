/*
 * Publishes the directional light as shader globals and draws its depth map for the camera pass
 * that follows. The caller sets the context and light camera first, then calls Render, runs the
 * normal pass, and finally calls ReleaseShadowMap, because the map must outlive the pass that
 * samples it. Render falls back to a 1×1 placeholder texture when there is no light camera or
 * shadows are off. Whether a map is currently allocated is tracked between Render and
 * ReleaseShadowMap.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using Mode = QuarnRender.Runtime.QuarnRenderPipelineConfig.ShadowsMode;

namespace QuarnRender.Runtime.Renderers;

/// <summary>
/// The directional light: publishes its position, direction and colour and, unless shadows are off, draws the
/// depth-only shadow map the normal pass samples through "_shadowTxr".
/// </summary>
public sealed class DirectionalLightCameraRenderer : CameraRendererBase<DirectionalLightCameraRenderer>
{
    // Read where no map was drawn this frame, so no shader samples a released target; depth 1 = lit.
    private static readonly Texture2D NoShadowMap = new(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "NoShadowMap" };

    // Clip space −1..1 to texture space 0..1 (row-vector form: the translation is the last row).
    private readonly Matrix4x4 _projectionMatrix = new(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// True from the moment Render requests the temporary map until ReleaseShadowMap gives it back,
    /// so each request is matched by one release.
    /// </summary>
    private bool _shadowMapHeld;

    public DirectionalLightCameraRenderer(QuarnRenderPipelineConfig config) : base(config) { }

    public Matrix4x4 BiasMatrix => _projectionMatrix;

    /// <summary>
    /// Clears depth and colour whatever the camera's clear flags say, unlike the base set-up, so no
    /// old depth remains in the map. The target is bound after the camera properties, which would
    /// otherwise replace it.
    /// </summary>
    public override void Setup()
    {
        Context!.SetupCameraProperties(Camera!);
        BindSetupTarget();
        Buffer.ClearRenderTarget(true, true, Color.Clear);
        ExecuteBuffer();
    }

    public void Render(QuarnRenderLightCamera? lightCamera, RenderSettings? settings)
    {
        if (lightCamera is null || Camera is null)
        {
            // Keywords and global textures persist between cameras, so a missing light has to
            // switch them off explicitly or the next pass would shade with the previous light.
            Buffer.DisableShaderKeyword(ShaderConstants.ShadowsOn);
            Buffer.DisableShaderKeyword(ShaderConstants.DirectionalLight);
            Buffer.SetGlobalTexture(ShaderConstants.ShadowTxr, NoShadowMap);
            SubmitIfAny();
            return;
        }
        settings ??= DefaultSettings;
        var camera = Camera;
        Buffer.EnableShaderKeyword(ShaderConstants.DirectionalLight);
        var t = camera.Transform;
        var p = t.Position;
        var f = t.Forward;
        Buffer.SetGlobalVector(ShaderConstants.GlobalLightPos, new Vector4(p, 0f));
        // Negated forward: the vector points from the scene back toward the light, the form a
        // diffuse dot product with the surface normal takes.
        Buffer.SetGlobalVector(ShaderConstants.GlobalLightDir, new Vector4(-f, 0f));
        if (settings is not null)
            Buffer.SetGlobalColor(ShaderConstants.GlobalLightColor, settings.globalLightColor * settings.globalLightPower);
        else
            Log.Warning("A light camera draws without render settings: the default settings asset is missing, so its light colour is left as it was.");

        var mode = ShadowModeFor(Config.shadowsMode, lightCamera);
        if (mode == Mode.Off)
        {
            Buffer.DisableShaderKeyword(ShaderConstants.ShadowsOn);
            Buffer.SetGlobalTexture(ShaderConstants.ShadowTxr, NoShadowMap);
            Submit();
            return;
        }
        // Square before culling and before the matrix is taken, so the first frame's map and matrix agree.
        camera.Aspect = 1f;
        if (!camera.TryGetCullingParameters(out var cullingParameters)) return;
        Buffer.EnableShaderKeyword(ShaderConstants.ShadowsOn);
        // Flushes the light globals and keywords before culling and drawing, which go to the
        // context directly rather than through the buffer.
        ExecuteBuffer();
        var culling = Context!.Cull(ref cullingParameters);

        // Row-vector order: world to light view, to clip space, to texture space. A clip x of -0.5
        // becomes -0.5 × 0.5 + 0.5 = 0.25.
        Buffer.SetGlobalMatrix(ShaderConstants.ShadowProjectionMatrix, camera.WorldToCameraMatrix * camera.ProjectionMatrix * _projectionMatrix);
        var (size, bits, blur) = MapFor(mode);
        // Set on every map, on or off, so a change from Ultra to a lower mode turns the blur off.
        // Without settings the blur value is 1.
        Buffer.SetKeyword(ShaderConstants.ShadowsBlurOn, blur);
        if (blur) Buffer.SetGlobalFloat(ShaderConstants.ShadowBlur, settings?.shadowBlur ?? 1f);

        // A map still held from an earlier Render is released before the same id is requested
        // again.
        if (_shadowMapHeld) Buffer.ReleaseTemporaryRT(ShaderConstants.ShadowTxr);
        Buffer.GetTemporaryRT(ShaderConstants.ShadowTxr, new RenderTextureDescriptor(size, size, RenderTextureFormat.Depth, bits), FilterMode.Point);
        _shadowMapHeld = true;
        SetupColorTarget = ShaderConstants.ShadowTxr;
        // With no separate depth target, BindSetupTarget binds the map in both slots, so the
        // depth-only passes write into it.
        SetupDepthTarget = default;
        Setup();
        // Reset so that a later set-up does not bind a map that has been released.
        SetupColorTarget = default;

        DrawTag(culling, DepthTag, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque, Config.opaqueDepthMaterial);
        // The animated tag gets no override material, so these objects draw with their own depth
        // pass.
        DrawTag(culling, DepthTagAnim, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque);
        Buffer.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
        Submit();
    }

    /// <summary>Releases the map once the normal pass that samples it was submitted.</summary>
    public void ReleaseShadowMap(ScriptableRenderContext context)
    {
        // Makes the call harmless when no map was drawn, as with shadows off, so callers can
        // release unconditionally.
        if (!_shadowMapHeld) return;
        _shadowMapHeld = false;
        // Takes the caller's context for the submit below and keeps the camera as it is.
        SetCameraAndContext(context, Camera);
        Buffer.ReleaseTemporaryRT(ShaderConstants.ShadowTxr);
        // The global would otherwise still name the released map.
        Buffer.SetGlobalTexture(ShaderConstants.ShadowTxr, NoShadowMap);
        Submit();
    }

    /// <summary>The asset's mode, lowered (never raised) by a light camera that overrides it.</summary>
    public static Mode ShadowModeFor(Mode assetMode, QuarnRenderLightCamera lightCamera) =>
        lightCamera.OverrideShadowRes && lightCamera.OverrideShadowsMode < assetMode ? lightCamera.OverrideShadowsMode : assetMode;

    /// <summary>
    /// Also gives the pipeline the map size for fitting the light to the view. Off has no entry and
    /// throws, so callers rule it out first. For example, an asset on High with an override of Low
    /// resolves to Low and a 512-texel map.
    /// </summary>
    public static (int Size, int DepthBits, bool Blur) MapFor(Mode mode) => mode switch
    {
        Mode.Low => (512, 16, false),
        Mode.Medium => (1024, 16, false),
        Mode.High => (2048, 16, false),
        Mode.Ultra => (4096, 24, true),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown shadow mode."),
    };

    private void SubmitIfAny()
    {
        // Without a context nothing can execute, so the commands are dropped instead of piling up
        // for a later frame.
        if (Context is null) { Buffer.Clear(); return; }
        Submit();
    }
}
