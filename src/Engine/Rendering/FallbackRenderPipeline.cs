/*
 * Draws each camera in turn: cull, set up the camera's uniforms, clear, draw the opaque queues,
 * draw the transparent queues, submit. One unlit material, created on first success and then kept,
 * overrides the renderers' own. A single command buffer serves all cameras and is emptied after
 * each use.
 */
using System.Numerics;

namespace Morrowfen.Engine;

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
        // Until the shader is found, every call searches again, so one that is loaded later is
        // still picked up; the error is logged once.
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
        // A camera that cannot draw is skipped entirely, without even a clear.
        if (!camera.TryGetCullingParameters(out var p)) return;
        var culling = context.Cull(ref p);
        context.SetupCameraProperties(camera);
        var flags = camera.ClearFlags;
        // Depth is cleared for every flag except Nothing; Skybox uses the plain background colour.
        if (flags != CameraClearFlags.Nothing)
            _buffer.ClearRenderTarget(true, flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, camera.BackgroundColor);
        context.ExecuteCommandBuffer(_buffer);
        // Emptied so the next camera does not repeat this clear.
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
            // Uses pass 1 if the shader has one: 2 passes give 1, a single pass gives 0.
            transparent.OverrideMaterialPassIndex = Math.Min(1, material.PassCount - 1);
            var transparentFilter = new FilteringSettings(RenderQueueRange.Transparent);
            context.DrawRenderers(culling, ref transparent, ref transparentFilter);
        }
        // Reached even without a material, so the clear still goes through.
        context.Submit();
    }
}
