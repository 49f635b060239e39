using Morrowfen.Engine;

namespace QuarnRender.Runtime.PostProcessing.Abstractions;

/// <summary>An effect of one full-screen pass: publish its values, draw into its own target, hand that back.</summary>
public abstract class SinglePassPostProcess : SwitchablePostProcess
{
    protected abstract string ShaderName { get; }
    protected abstract int TargetNameId { get; }
    protected abstract void SetGlobals(CommandBuffer buffer);

    public override (RenderTargetIdentifier Target, int TemporaryNameId) Process(CommandBuffer buffer, Camera camera, RenderTargetIdentifier currTarget)
    {
        SetGlobals(buffer);
        var id = TargetNameId;
        buffer.GetTemporaryRT(id, camera.PixelWidth, camera.PixelHeight, 0, FilterMode.Bilinear, RenderTextureFormat.Default);
        var material = EffectMaterial(ShaderName);
        // Without its shader the effect passes the frame through, so the chain and its targets stay whole.
        if (material is null) buffer.Blit(currTarget, id);
        else Draw(buffer, currTarget, id, material, 0);
        return (id, id);
    }

    /// <summary>sRGB to linear for one channel.</summary>
    public static float GammaToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static Color GammaToLinear(Color c) => new(GammaToLinear(c.R), GammaToLinear(c.G), GammaToLinear(c.B), c.A);
}
