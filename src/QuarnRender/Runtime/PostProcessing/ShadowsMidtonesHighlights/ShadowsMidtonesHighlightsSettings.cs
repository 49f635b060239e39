/*
 * Holds the serialized tints and luminance bounds that ShadowsMidtonesHighlightsPostProcess sends
 * to its shader.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.ShadowsMidtonesHighlights;

[Serializable]
public sealed class ShadowsMidtonesHighlightsSettings
{
    public Color shadows = Color.White;
    public Color midtones = Color.White;
    public Color highlights = Color.White;
    /// <summary>
    /// Left at 0, so the default shadow range runs from 0 to 0.3.
    /// </summary>
    public float shadowsStart;
    public float shadowsEnd = 0.3f;
    public float highlightsStart = 0.55f;
    public float highLightsEnd = 1f;
}
