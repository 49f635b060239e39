/*
 * Renders editor cameras by finding a game camera in the scene, drawing its light's shadow map,
 * running the inherited frame with its settings, and then releasing the map. Without a game camera
 * or light, nulls are passed on and the renderers use their fallbacks.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime.Components;

namespace QuarnRender.Runtime.Renderers;

/// <summary>Draws scene-view and preview cameras with the settings and light camera of the game's camera.</summary>
public sealed class SceneCameraRenderer : NormalCameraRenderer
{
    /// <summary>
    /// Kept between frames to avoid a scene search each time; searched again once it no longer
    /// exists.
    /// </summary>
    private QuarnRenderCamera? _quarnRenderCamera;

    public SceneCameraRenderer(QuarnRenderPipelineConfig config) : base(config) { }

    /// <summary>
    /// The base constructor calls this, so it must not depend on instance state.
    /// </summary>
    public override string GetBufferName() => "SceneCameraRenderer";

    public void Render(ScriptableRenderContext context, Camera camera, DirectionalLightCameraRenderer shadowCameraRenderer)
    {
        if (!_quarnRenderCamera.Exists()) _quarnRenderCamera = SceneQueries.FindObjectOfType<QuarnRenderCamera>();
        var game = _quarnRenderCamera.Exists() ? _quarnRenderCamera : null;
        var lightCamera = game?.LightCam;
        // Turns a destroyed light into a real null, which the ?. below and the shadow renderer
        // test for.
        if (!lightCamera.Exists()) lightCamera = null;
        shadowCameraRenderer.SetCameraAndContext(context, lightCamera?.Cam);
        shadowCameraRenderer.Render(lightCamera, game?.settings);
        SetCameraAndContext(context, camera);
        Render(game?.settings, game);
        shadowCameraRenderer.ReleaseShadowMap(context);
    }
}
