using Morrowfen.Engine;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Renderers;

namespace QuarnRender.Runtime;

/// <summary>
/// The game's forward pipeline: scene and preview cameras through the scene renderer, game cameras with a
/// <see cref="QuarnRenderCamera"/> through the shadow pass and then the normal pass; other cameras are not drawn.
/// </summary>
public sealed class QuarnRenderPipeline : RenderPipeline
{
    // The native size, read by the first pipeline only: later pipelines scale from it, not from a scaled size.
    private static (int Width, int Height) _defaultResolution;

    private readonly QuarnRenderPipelineConfig _config;
    private readonly NormalCameraRenderer _cameraRenderer;
    private readonly SceneCameraRenderer _sceneCameraRenderer;
    private readonly DirectionalLightCameraRenderer _shadowAndLightCameraRenderer;

    public QuarnRenderPipeline(QuarnRenderPipelineConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        if (_defaultResolution == (0, 0)) _defaultResolution = QualitySettings.ScreenResolution;
        _cameraRenderer = new NormalCameraRenderer(config);
        _sceneCameraRenderer = new SceneCameraRenderer(config);
        _shadowAndLightCameraRenderer = new DirectionalLightCameraRenderer(config);
        UpdateSettings();
    }

    public QuarnRenderPipelineConfig Config => _config;
    internal static (int Width, int Height) DefaultResolution => _defaultResolution;

    /// <summary>Forgets the captured native size (tests start each case from a fresh screen).</summary>
    internal static void ResetDefaultResolution() => _defaultResolution = (0, 0);

    public void UpdateSettings()
    {
        GraphicsSettings.UseScriptableRenderPipelineBatching = _config.useSRPBatcher;
        QualitySettings.GlobalTextureMipmapLimit = (int)_config.textureSizes;
        var (w, h) = _defaultResolution;
        switch (_config.resolutionScale)
        {
            case QuarnRenderPipelineConfig.ResolutionScale.High:
                QualitySettings.SetResolution(w, h, true);
                break;
            case QuarnRenderPipelineConfig.ResolutionScale.Medium:
                QualitySettings.SetResolution((int)(w * 0.75f), (int)(h * 0.75f), true);
                break;
            case QuarnRenderPipelineConfig.ResolutionScale.Low:
                QualitySettings.SetResolution((int)(w * 0.5f), (int)(h * 0.5f), true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_config.resolutionScale), _config.resolutionScale, "Unknown resolution scale.");
        }
    }

    /// <summary>The engine always calls the list form; the array form draws nothing.</summary>
    public override void Render(ScriptableRenderContext context, Camera[] cameras) { }

    public override void Render(ScriptableRenderContext context, List<Camera> cameras)
    {
        foreach (var camera in cameras)
        {
            if (camera.CameraType is CameraType.SceneView or CameraType.Preview)
            {
                _sceneCameraRenderer.Render(context, camera, _shadowAndLightCameraRenderer);
                continue;
            }
            var quarnCamera = camera.GetComponent<QuarnRenderCamera>();
            if (quarnCamera is null) continue;
            var lightCamera = quarnCamera.LightCam;
            var settings = quarnCamera.settings;
            // The light's square follows what this camera sees (after framing, shakes and resizes moved it).
            if (lightCamera.Exists() && lightCamera!.FitToView
                && DirectionalLightCameraRenderer.ShadowModeFor(_config.shadowsMode, lightCamera) is var mode and not QuarnRenderPipelineConfig.ShadowsMode.Off)
                lightCamera.FitTo(camera, DirectionalLightCameraRenderer.MapFor(mode).Size);
            _shadowAndLightCameraRenderer.SetCameraAndContext(context, lightCamera.Exists() ? lightCamera.Cam : null);
            _shadowAndLightCameraRenderer.Render(lightCamera.Exists() ? lightCamera : null, settings);
            _cameraRenderer.SetCameraAndContext(context, camera);
            _cameraRenderer.Render(settings, quarnCamera);
            _shadowAndLightCameraRenderer.ReleaseShadowMap(context);
        }
    }
}
