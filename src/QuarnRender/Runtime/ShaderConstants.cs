/*
 * Gives renderers the ids and keyword names through which they pass global values to shaders. The
 * property ids are looked up by the static field initialisers, so the string lookup is done once
 * per process and later writes use the stored integer. Keywords are compile-time constants
 * instead, and using one does not run those lookups. Both groups are tied to shader source by
 * spelling alone: the C# compiler cannot notice when a string here and a name in a shader drift
 * apart.
 */
using Morrowfen.Engine;

namespace QuarnRender.Runtime;

/// <summary>Global shader properties and keywords the renderers write; the shaders read them by these names.</summary>
public static class ShaderConstants
{
    public static readonly int ShadowTxr = Shader.PropertyToID("_shadowTxr");
    public static readonly int ShadowProjectionMatrix = Shader.PropertyToID("_shadowProjectionMatrix");
    /// <summary>
    /// The C# name and the shader name differ here: the shader side has a plural, "_shadowsBlur".
    /// Search shaders for the string, not for the field name.
    /// </summary>
    public static readonly int ShadowBlur = Shader.PropertyToID("_shadowsBlur");
    public static readonly int GlobalLightPos = Shader.PropertyToID("_globalLightPos");
    public static readonly int GlobalLightDir = Shader.PropertyToID("_globalLightDir");
    public static readonly int GlobalLightColor = Shader.PropertyToID("_globalLightColor");
    public static readonly int LightsCount = Shader.PropertyToID("_lightsCount");
    public static readonly int LightsColors = Shader.PropertyToID("_lightColors");
    public static readonly int LightsPositionAndSizes = Shader.PropertyToID("_lightPositionAndSizes");
    public static readonly int LightsCountSpots = Shader.PropertyToID("_lightsCountSpots");
    public static readonly int LightsColorsSpots = Shader.PropertyToID("_lightColorsSpots");
    public static readonly int LightsAnglesSpots = Shader.PropertyToID("_lightAnglesSpots");
    public static readonly int LightsPositionAndSizesSpots = Shader.PropertyToID("_lightPositionAndSizesSpots");
    /// <summary>
    /// The word order differs from the other spot names: "_lightSpotsDirections", not
    /// "_lightDirectionsSpots".
    /// </summary>
    public static readonly int LightsDirectionsSpots = Shader.PropertyToID("_lightSpotsDirections");
    public static readonly int ShadowCorrection = Shader.PropertyToID("_shadowCorrection");
    public static readonly int ShadowBias = Shader.PropertyToID("_shadowBias");
    public static readonly int ShadowColor = Shader.PropertyToID("_shadowColor");
    public static readonly int AmbientLightColor = Shader.PropertyToID("_ambientLightColor");
    public static readonly int GameTime = Shader.PropertyToID("_gameTime");
    public static readonly int ScreenSize = Shader.PropertyToID("_ScreenSize");
    public static readonly int ViewProjMatrix = Shader.PropertyToID("_ViewProjM");
    public static readonly int PrevViewProjMatrix = Shader.PropertyToID("_PrevViewProjM");
    public static readonly int CameraAspect = Shader.PropertyToID("_CameraAspect");

    /// <summary>
    /// Constants are copied into the assemblies that use them, so after changing a keyword the
    /// callers must be rebuilt too.
    /// </summary>
    public const string PixelLights = "_POINT_LIGHTS_ON";
    public const string SpotLights = "_SPOT_LIGHTS_ON";
    public const string DirectionalLight = "_DIRECTIONAL_LIGHT_ON";
    public const string ShadowsOn = "_SHADOWS_ON";
    public const string ShadowsBlurOn = "_SHADOWS_BLUR_ON";
    public const string DepthMsaa2 = "_DEPTH_MSAA_2";
    public const string DepthMsaa4 = "_DEPTH_MSAA_4";
    public const string DepthMsaa8 = "_DEPTH_MSAA_8";
    public const string DepthNoMsaa = "_DEPTH_NO_MSAA";
}
