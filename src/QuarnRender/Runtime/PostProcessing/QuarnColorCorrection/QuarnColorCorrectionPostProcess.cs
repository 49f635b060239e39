/*
 * Feeds a single-pass colour effect: the SinglePassPostProcess base takes the shader name and
 * target id from the overrides, and SetGlobals records the two public fields as shader globals.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.QuarnColorCorrection;

/// <summary>Moves saturation around a weighted luminance.</summary>
public sealed class QuarnColorCorrectionPostProcess : SinglePassPostProcess
{
    public static readonly int TargetTex = Shader.PropertyToID("_QUARN_COLOR_CORRECTION_TEX");
    public static readonly int LumaWeightsId = Shader.PropertyToID("_quarnColorCorrectionLumaWeights");
    public static readonly int SaturationId = Shader.PropertyToID("_quarnColorCorrectionSaturation");

    public Color lumaWeights = new(0.25f, 0.7f, 0.25f, 1f);
    public float saturation = 0.8f;

    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/ColorCorrection";
    protected override int TargetNameId => TargetTex;

    /// <summary>
    /// Both fields are read at each recording, so a changed value takes effect from the next
    /// recorded frame with nothing to rebuild.
    /// </summary>
    protected override void SetGlobals(CommandBuffer buffer)
    {
        buffer.SetGlobalColor(LumaWeightsId, lumaWeights);
        buffer.SetGlobalFloat(SaturationId, saturation);
    }
}
