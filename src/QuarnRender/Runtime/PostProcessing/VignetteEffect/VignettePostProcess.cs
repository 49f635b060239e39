/*
 * Feeds a single-pass vignette effect: the SinglePassPostProcess base takes the shader name and
 * target id from the overrides, and SetGlobals records the colour and strength as shader globals.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.VignetteEffect;

/// <summary>Darkens the frame's edges toward a colour.</summary>
public sealed class VignettePostProcess : SinglePassPostProcess
{
    public static readonly int VignetteTex = Shader.PropertyToID("_VignetteTex");
    public static readonly int VignetteColorId = Shader.PropertyToID("_vignetteColor");
    public static readonly int VignetteId = Shader.PropertyToID("_vignette");

    public Color vignetteColor = new(0.25f, 0.7f, 0.25f, 1f);
    public float vignette = 0.8f;

    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/Vignette";
    protected override int TargetNameId => VignetteTex;

    /// <summary>
    /// Reads the fields at recording time, so edits made between frames reach the shader with the
    /// next recording.
    /// </summary>
    protected override void SetGlobals(CommandBuffer buffer)
    {
        buffer.SetGlobalColor(VignetteColorId, vignetteColor);
        buffer.SetGlobalFloat(VignetteId, vignette);
    }
}
