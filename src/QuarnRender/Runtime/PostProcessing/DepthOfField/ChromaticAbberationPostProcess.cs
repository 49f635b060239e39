/*
 * Splits colours at edges through a lateral and an axial shift in one full-screen pass. The
 * inherited Process calls SetGlobals before it draws, so the strengths and the shader keywords
 * chosen here are in place for that pass.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.DepthOfField;

/// <summary>Lateral and axial colour fringes.</summary>
public sealed class ChromaticAbberationPostProcess : SinglePassPostProcess
{
    public enum QualityLevel { Low = 0, High = 1 }

    public static class Constants
    {
        public static readonly int TargetTex = Shader.PropertyToID("_ChromaticAbberationTex");
        public static readonly int LateralShift = Shader.PropertyToID("_LateralShift");
        public static readonly int AxialStrength = Shader.PropertyToID("_AxialStrength");
        public static readonly int AxialShift = Shader.PropertyToID("_AxialShift");
        public const string AxialSampleLow = "AXIAL_SAMPLE_LOW";
        public const string AxialSampleHigh = "AXIAL_SAMPLE_HIGH";
    }

    public float lateralShift = 0.3f;
    public float axialStrength = 0.8f;
    public float axialShift = 0.3f;
    public QualityLevel axialQuality = QualityLevel.Low;

    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/ChromaticAbberation";
    protected override int TargetNameId => Constants.TargetTex;

    protected override void SetGlobals(CommandBuffer buffer)
    {
        buffer.SetGlobalFloat(Constants.LateralShift, lateralShift);
        buffer.SetGlobalFloat(Constants.AxialStrength, axialStrength);
        buffer.SetGlobalFloat(Constants.AxialShift, axialShift);
        // A strength of 0 turns both keywords off, whatever the quality. Otherwise exactly one is
        // on, and a quality other than High counts as low. Both are written on each call so that
        // changing the quality also clears the keyword chosen before.
        var axial = axialStrength != 0f;
        buffer.SetKeyword(Constants.AxialSampleHigh, axial && axialQuality == QualityLevel.High);
        buffer.SetKeyword(Constants.AxialSampleLow, axial && axialQuality != QualityLevel.High);
    }
}
