/*
 * Feeds a single-pass tinting effect from a settings object: SetGlobals converts the three tints
 * to linear colour, packs the four luminance bounds into one vector and records them all as shader
 * globals.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.ShadowsMidtonesHighlights;

/// <summary>Tints shadows, midtones and highlights separately, split by luminance ranges.</summary>
public sealed class ShadowsMidtonesHighlightsPostProcess : SinglePassPostProcess
{
    public static readonly int TargetTex = Shader.PropertyToID("_SHADOW_MIDTONES_HIGHLIGHTS_TEX");
    public static readonly int ShadowsId = Shader.PropertyToID("_SMHShadows");
    public static readonly int MidtonesId = Shader.PropertyToID("_SMHMidtones");
    public static readonly int HighlightsId = Shader.PropertyToID("_SMHHighlights");
    public static readonly int RangeId = Shader.PropertyToID("_SMHRange");

    public ShadowsMidtonesHighlightsSettings shadowsMidtonesHighlights = new();

    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/ShadowsMidtonesHighlights";
    protected override int TargetNameId => TargetTex;

    protected override void SetGlobals(CommandBuffer buffer)
    {
        // A null settings object is replaced by default values for this call; the replacement is
        // not stored in the field.
        var s = shadowsMidtonesHighlights ?? new ShadowsMidtonesHighlightsSettings();
        buffer.SetGlobalColor(ShadowsId, GammaToLinear(s.shadows));
        buffer.SetGlobalColor(MidtonesId, GammaToLinear(s.midtones));
        buffer.SetGlobalColor(HighlightsId, GammaToLinear(s.highlights));
        // x and y bound the shadows, z and w the highlights, so the defaults send (0, 0.3, 0.55,
        // 1). The bounds are passed as they are, without the gamma conversion the tints get.
        buffer.SetGlobalVector(RangeId, new Vector4(s.shadowsStart, s.shadowsEnd, s.highlightsStart, s.highLightsEnd));
    }
}
