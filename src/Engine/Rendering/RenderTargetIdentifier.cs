/*
 * Lets callers pass an int id, a name or a texture where a target is expected, through implicit
 * conversions. Equality covers Kind, NameId and Texture, so kinds without a name id use -1.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Names a render target: the camera's own target, a temporary by name id, or a texture.</summary>
public readonly record struct RenderTargetIdentifier(RenderTargetKind Kind, int NameId, Texture2D? Texture = null)
{
    public static readonly RenderTargetIdentifier CameraTarget = new(RenderTargetKind.CameraTarget, -1);

    public static implicit operator RenderTargetIdentifier(int nameId) => new(RenderTargetKind.Temporary, nameId);
    public static implicit operator RenderTargetIdentifier(string name) => new(RenderTargetKind.Temporary, Shader.PropertyToID(name));
    /// <summary>
    /// The argument is discarded: whichever built-in value is passed becomes the camera target.
    /// </summary>
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType _) => CameraTarget;
    public static implicit operator RenderTargetIdentifier(Texture2D texture) => new(RenderTargetKind.Texture, -1, texture);

    /// <summary>
    /// A temporary's id is turned back into its name through Shader.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RenderTargetKind.CameraTarget => "CameraTarget",
        RenderTargetKind.Temporary => Shader.IDToProperty(NameId),
        RenderTargetKind.Texture => "Texture:" + Texture?.Name,
        _ => "None",
    };
}
