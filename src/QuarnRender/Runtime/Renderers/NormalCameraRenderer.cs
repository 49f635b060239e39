/*
 * Draws one camera's frame. Render first decides from the active effects and the MSAA setting
 * whether the scene can go straight to the camera's target or needs intermediate textures. It then
 * culls, sets up lights, binds and clears the target, and draws opaque, outline and transparent
 * objects in that order. Active effects are chained, each reading the previous result, and a final
 * draw copies the last one to the camera's target. SetCameraAndContext must come first, and the
 * temporaries requested here are released before the submit.
 */
using System.Numerics;
using Morrowfen.Engine;
using Quarn.Render.Runtime.SRP;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.Renderers;

/// <summary>
/// A game camera's frame: culling, lights, opaque, outline, transparent, then (when needed) the
/// post-processing chain and the copy to the camera's target.
/// </summary>
public class NormalCameraRenderer : CameraRendererBase<NormalCameraRenderer>
{
    /// <summary>
    /// These ids serve both as names of temporary textures and as the global names shaders sample.
    /// </summary>
    public static readonly int FRAME_BUFFER_TEX = Shader.PropertyToID("_FRAME_BUFFER_TEX");
    public static readonly int CAMERA_DEPTH_TEX_MSAA = Shader.PropertyToID("_CAMERA_DEPTH_TEX_MSAA");
    public static readonly int CAMERA_DEPTH_TEX = Shader.PropertyToID("_CAMERA_DEPTH_TEX");

    public NormalCameraRenderer(QuarnRenderPipelineConfig config) : base(config) { }

    /// <summary>
    /// Returns false for a missing camera or when the camera yields no culling parameters; Render
    /// then stops before recording anything.
    /// </summary>
    public virtual bool Cull(out ScriptableCullingParameters parameters)
    {
        parameters = default;
        return Camera is not null && Camera.TryGetCullingParameters(out parameters);
    }

    public void Render(RenderSettings? renderSettings, QuarnRenderCamera? quarnRenderCamera)
    {
        if (!Cull(out var cullingParameters)) return;
        var camera = Camera!;
        var context = Context!;
        var settings = renderSettings ?? DefaultSettings;

        // The effects are scanned before any target is requested, because one active effect forces
        // an intermediate colour texture and one that reads depth forces a separate depth texture.
        var hasPost = false;
        var needsDepth = false;
        if (settings is not null)
        {
            foreach (var effect in settings.postProcessing)
            {
                if (!IsActive(effect, camera)) continue;
                hasPost = true;
                needsDepth |= effect.UseDepthTexture;
            }
        }

        var culling = context.Cull(ref cullingParameters);
        var pointLights = settings is not null && settings.pointLights;
        var spotLights = settings is not null && settings.spotLights;
        // Both keywords are written even when false, so the state left by another camera does not
        // carry over.
        Buffer.SetKeyword(ShaderConstants.PixelLights, pointLights);
        Buffer.SetKeyword(ShaderConstants.SpotLights, spotLights);
        if (pointLights || spotLights) Lightning.SetupLights(spotLights, pointLights, culling, Buffer);
        ExecuteBuffer();

        // MSAA needs the asset, the camera and the camera type to agree; scene views go without
        // it.
        var msaa = Config.msaaMode != QuarnRenderPipelineConfig.MSAAMode.Off && camera.AllowMsaa && camera.CameraType != CameraType.SceneView;
        var intermediate = hasPost || msaa;
        // current is what the next step reads and lastTemporary is what must be released after it;
        // both start at the scene's colour texture.
        RenderTargetIdentifier current = FRAME_BUFFER_TEX;
        var lastTemporary = FRAME_BUFFER_TEX;
        var samples = 1;
        SetupColorTarget = default;
        SetupDepthTarget = default;
        if (intermediate)
        {
            int w = camera.PixelWidth, h = camera.PixelHeight;
            // A separate depth texture replaces the built-in one, so colour carries 24 depth bits
            // only when no effect needs depth.
            var color = new RenderTextureDescriptor(w, h, RenderTextureFormat.Default, needsDepth ? 0 : 24);
            if (msaa)
            {
                QualitySettings.AntiAliasing = (int)Config.msaaMode;
                // Read back after being set and kept at 1 or more, so colour and depth use the
                // same count; targets bound together have to match.
                samples = Math.Max(1, QualitySettings.AntiAliasing);
                color.MsaaSamples = samples;
            }
            Buffer.GetTemporaryRT(FRAME_BUFFER_TEX, color, FilterMode.Bilinear);
            SetupColorTarget = FRAME_BUFFER_TEX;
            if (needsDepth)
            {
                var depth = new RenderTextureDescriptor(w, h, RenderTextureFormat.Depth, 32);
                if (msaa)
                {
                    depth.MsaaSamples = samples;
                    depth.BindMS = true;
                }
                // Multisampled depth gets its own name, leaving CAMERA_DEPTH_TEX free for the
                // single-sample copy made later. Without MSAA the scene writes CAMERA_DEPTH_TEX
                // directly.
                var depthName = msaa ? CAMERA_DEPTH_TEX_MSAA : CAMERA_DEPTH_TEX;
                Buffer.GetTemporaryRT(depthName, depth, FilterMode.Point);
                SetupDepthTarget = depthName;
            }
        }

        // Runs after the targets are chosen, since it binds them and clears; everything drawn
        // below lands there.
        Setup();
        UpdateShaderSettings(settings, quarnRenderCamera);

        Buffer.BeginSample("DrawOpaque");
        DrawEachTag(culling, QuarnOpaqueShaderTagIds, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque);
        DrawEachTag(culling, DefaultShaderTagIds, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque);
        Buffer.EndSample("DrawOpaque");
        ExecuteBuffer();

        // Outlines come after the opaque objects and before the transparent ones, so transparent
        // surfaces can blend over them. The override material applies to the first tag, while
        // animated objects use their own pass.
        if (Config.drawOutline)
        {
            Buffer.BeginSample("Outline");
            DrawTag(culling, OutlineTag, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque, Config.opaqueOutlineMaterial);
            DrawTag(culling, OutlineTagAnim, SortingCriteria.CommonOpaque, RenderQueueRange.Opaque);
            Buffer.EndSample("Outline");
            ExecuteBuffer();
        }

        Buffer.BeginSample("DrawTransparent");
        DrawEachTag(culling, QuarnTransparentShaderTagIds, SortingCriteria.CommonTransparent, RenderQueueRange.Transparent);
        DrawEachTag(culling, DefaultShaderTagIds, SortingCriteria.CommonTransparent, RenderQueueRange.Transparent);
        Buffer.EndSample("DrawTransparent");
        ExecuteBuffer();

        if (hasPost)
        {
            // Copied once all scene drawing is done, so effects read the finished depth under the
            // same name with or without MSAA.
            if (needsDepth && msaa)
            {
                Buffer.GetTemporaryRT(CAMERA_DEPTH_TEX, new RenderTextureDescriptor(camera.PixelWidth, camera.PixelHeight, RenderTextureFormat.Depth, 24), FilterMode.Point);
                Buffer.SetGlobalTexture(CAMERA_DEPTH_TEX_MSAA, CAMERA_DEPTH_TEX_MSAA);
                PostProcessBase.CopyMSAADepth(Buffer, CAMERA_DEPTH_TEX, samples);
                Buffer.SetGlobalTexture(CAMERA_DEPTH_TEX, CAMERA_DEPTH_TEX);
            }
            // Settings cannot be null here, because hasPost is set only inside the null check
            // above. The filter is the same as in the first scan, so the effects run match the
            // targets prepared.
            foreach (var effect in settings!.postProcessing)
            {
                if (!IsActive(effect, camera)) continue;
                var name = effect.Name;
                Buffer.BeginSample(name);
                var (target, temporary) = effect.Process(Buffer, camera, current);
                // The input is released after the effect has read it. With effects A and B, A
                // reads the scene texture, which is then freed; B reads A's result, whose
                // temporary is then freed; B's own lasts until the final draw.
                Buffer.ReleaseTemporaryRT(lastTemporary);
                current = target;
                lastTemporary = temporary;
                Buffer.EndSample(name);
                ExecuteBuffer();
            }
        }

        if (intermediate)
        {
            Buffer.BeginSample("FinalPostFX");
            // With MSAA and no effects, current is still the scene texture, so this draw is what
            // brings it to the camera.
            PostProcessBase.DrawFinal(Buffer, current);
            Buffer.ReleaseTemporaryRT(lastTemporary);
            if (needsDepth)
            {
                if (msaa) Buffer.ReleaseTemporaryRT(CAMERA_DEPTH_TEX_MSAA);
                // Requested in both depth cases, directly or as the copy, so it is released in
                // both.
                Buffer.ReleaseTemporaryRT(CAMERA_DEPTH_TEX);
            }
            Buffer.EndSample("FinalPostFX");
        }
        // Cleared so that no later set-up on this renderer binds the released textures.
        SetupColorTarget = default;
        SetupDepthTarget = default;
        Submit();
    }

    /// <summary>
    /// Null slots in the effect list are tolerated and skipped.
    /// </summary>
    private static bool IsActive(PostProcessBase? effect, Camera camera) => effect is not null && effect.Enabled && effect.Supported(camera);

    /// <summary>
    /// Sends the per-camera globals after Setup and before the first draw. With null settings
    /// nothing is sent and the globals keep their earlier values.
    /// </summary>
    private void UpdateShaderSettings(RenderSettings? settings, QuarnRenderCamera? quarnRenderCamera)
    {
        if (settings is null) return;
        var camera = Camera!;
        if (quarnRenderCamera is not null)
        {
            // Has to run before the current and previous matrices are read below.
            quarnRenderCamera.UpdateProjectionMatrix();
            Buffer.SetGlobalMatrix(ShaderConstants.ViewProjMatrix, quarnRenderCamera.CurrentProjMatrix);
            Buffer.SetGlobalMatrix(ShaderConstants.PrevViewProjMatrix, quarnRenderCamera.PrevProjMatrix);
            Buffer.SetGlobalVector(ShaderConstants.CameraAspect, quarnRenderCamera.AspectData);
        }
        float w = camera.PixelWidth, h = camera.PixelHeight;
        // z and w are the size of one pixel: 1920 × 1080 gives about 0.00052 and 0.00093.
        Buffer.SetGlobalVector(ShaderConstants.ScreenSize, new Vector4(w, h, 1f / w, 1f / h));
        Buffer.SetGlobalFloat(ShaderConstants.GameTime, Time.TimeSinceLevelLoad);
        Buffer.SetGlobalColor(ShaderConstants.ShadowColor, settings.shadowColor);
        Buffer.SetGlobalFloat(ShaderConstants.ShadowBias, settings.shadowBias);
        Buffer.SetGlobalFloat(ShaderConstants.ShadowCorrection, settings.shadowCorrection);
        Buffer.SetGlobalColor(ShaderConstants.AmbientLightColor, settings.ambientLightColor * settings.ambientLightPower);
        ExecuteBuffer();
    }
}
