/*
 * Turns the frame grey with raised contrast while letting a weighted colour through, as one
 * full-screen pass. The inherited Process calls SetGlobals first, then requests the target named
 * by TargetNameId and draws with the shader named by ShaderName, so this class only supplies names
 * and values.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.BlackWhite;

/// <summary>Black and white with contrast, keeping one colour by weight.</summary>
public sealed class BlackWhitePostProcess : SinglePassPostProcess
{
    public static readonly int TargetTex = Shader.PropertyToID("_POST_PROCESS_BW_TEX");
    public static readonly int ContrastId = Shader.PropertyToID("_bwContrast");
    public static readonly int SaturationId = Shader.PropertyToID("_bwSaturation");
    public static readonly int ColorWeightId = Shader.PropertyToID("_colorWeight");
    public static readonly int BwToColorByWeightId = Shader.PropertyToID("_bwToColorByWeight");

    public float contrast = 2.3f;
    public float saturation = 1.2f;
    public Vector3 colorWeight = new(1f, 0f, 0f);
    public Vector3 bwToColorByWeight = new(1.1f, 0.5f, 0.5f);

    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/BlackWhite";
    protected override int TargetNameId => TargetTex;

    protected override void SetGlobals(CommandBuffer buffer)
    {
        buffer.SetGlobalFloat(ContrastId, contrast);
        buffer.SetGlobalFloat(SaturationId, saturation);
        // Both weights are three-component vectors padded with w = 0, since the buffer takes
        // four-component globals; the numbers go out as set, with no clamping.
        buffer.SetGlobalVector(ColorWeightId, new Vector4(colorWeight, 0f));
        buffer.SetGlobalVector(BwToColorByWeightId, new Vector4(bwToColorByWeight, 0f));
    }
}
