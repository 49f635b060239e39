/*
 * Smears the frame along camera movement in one full-screen pass that needs scene depth. The
 * inherited Process calls SetGlobals, which publishes the sample and strength values, and then
 * draws with the named shader into TargetTex.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace QuarnRender.Runtime.PostProcessing.MotionBlur;

/// <summary>Blurs along the screen motion of the camera, from the depth and the last two view-projections.</summary>
public sealed class MotionBlurPostProcess : SinglePassPostProcess
{
    public static readonly int TargetTex = Shader.PropertyToID("_QUARN_MOTION_BLUR_TEX");
    public static readonly int IterationsId = Shader.PropertyToID("_QuarnMotionBlurIterations");
    public static readonly int VelocityClampId = Shader.PropertyToID("_QuarnCameraVelocityClamp");
    public static readonly int IntensityId = Shader.PropertyToID("_QuarnMotionBlurIntensity");

    public int iterations = 2;
    public float maxVelocity;
    public float intensity;

    /// <summary>
    /// Overrides the base default of false, declaring that this effect depends on the depth
    /// texture.
    /// </summary>
    public override bool UseDepthTexture => true;
    protected override string ShaderName => "Hidden/QuarnRender/PostProcess/CameraMotionBlur";
    protected override int TargetNameId => TargetTex;

    protected override void SetGlobals(CommandBuffer buffer)
    {
        // Sent as an integer global, unlike the two floats after it, and none of the three is
        // clamped.
        buffer.SetGlobalInteger(IterationsId, iterations);
        buffer.SetGlobalFloat(VelocityClampId, maxVelocity);
        buffer.SetGlobalFloat(IntensityId, intensity);
    }
}
