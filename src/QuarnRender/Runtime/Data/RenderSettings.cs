using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.Data;

/// <summary>What a camera looks like: light, shadow and ambient values and its post-processing chain.</summary>
public sealed class RenderSettings : DataAsset
{
    /// <summary>The settings asset cameras without their own are drawn with.</summary>
    public const string DefaultResourceName = "Rendering/DefaultQuarnRenderSettings";

    public float shadowBlur = 1f;
    public float shadowBias;
    public Color shadowColor = Color.Clear;
    public float shadowCorrection;
    public Color globalLightColor = Color.Clear;
    public float globalLightPower;
    public Color ambientLightColor = Color.Clear;
    public float ambientLightPower;
    public List<PostProcessBase> postProcessing = new();
    public bool pointLights = true;
    public bool spotLights = true;

    /// <summary>The default settings asset, or none (logged once) when it is missing or broken.</summary>
    internal static RenderSettings? LoadDefault()
    {
        try { return Resources.Load<RenderSettings>(DefaultResourceName); }
        catch (Exception e)
        {
            Log.Error($"The default render settings '{DefaultResourceName}' could not be loaded: {e.Message}");
            return null;
        }
    }
}
