using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>What a texture slot refers to: a CPU texture or a render target.</summary>
public readonly record struct TextureRef(Texture2D? Texture, RenderTargetIdentifier Target)
{
    public static TextureRef Of(Texture2D t) => new(t, default);
    public static TextureRef Of(RenderTargetIdentifier id) => id.Kind == RenderTargetKind.Texture && id.Texture is not null ? new(id.Texture, default) : new(null, id);
    public bool IsRenderTarget => Texture is null && Target.Kind != RenderTargetKind.None;
    public bool IsEmpty => Texture is null && Target.Kind == RenderTargetKind.None;
}
