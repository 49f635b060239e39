using Morrowfen.Engine;

namespace QuarnRender.Runtime.Components;

/// <summary>The directional light as a camera: it renders the shadow map and may lower the shadow quality.</summary>
public sealed class QuarnRenderLightCamera : QuarnRenderCameraBase
{
    [SerializeField] private bool overrideShadowRes;
    [SerializeField] private QuarnRenderPipelineConfig.ShadowsMode overrideShadowsMode = QuarnRenderPipelineConfig.ShadowsMode.High;

    public bool OverrideShadowRes { get => overrideShadowRes; set => overrideShadowRes = value; }
    public QuarnRenderPipelineConfig.ShadowsMode OverrideShadowsMode { get => overrideShadowsMode; set => overrideShadowsMode = value; }
}
