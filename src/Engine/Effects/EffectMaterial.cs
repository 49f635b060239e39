namespace Morrowfen.Engine;

/// <summary>
/// The material effect renderers draw with when none is set: <see cref="ShaderName"/>, one pass tagged
/// <see cref="PassTag"/> in the transparent queue, so the fallback pipeline and any pipeline drawing that tag
/// pick them up. One per loop; a missing shader is reported once and such renderers stay undrawn.
/// </summary>
public sealed class EffectMaterial
{
    public const string ShaderName = "Hidden/Morrowfen/EffectUnlit";
    public const string PassTag = "SRPDefaultUnlit";
    public const int Queue = 3000;

    private readonly Material? _material;

    private EffectMaterial()
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error($"Effect renderers without a material need the shader '{ShaderName}'; they are not drawn.");
            return;
        }
        _material = new Material(shader) { Name = "EffectUnlit" };
    }

    /// <summary>The loop's default effect material (null when its shader is missing).</summary>
    public static Material? Default => GameLoop.Current.GetService(static _ => new EffectMaterial())._material;
}

/// <summary>
/// A renderer's property block with its own texture added as "_MainTex" (the sprite's, the font atlas), so
/// whatever material draws it samples the right picture. A "_MainTex" in the user's block wins. Rebuilt only when
/// the texture or the user's block changed.
/// </summary>
internal sealed class TextureBlock
{
    private readonly PropertySheet _sheet = new();
    private Texture2D? _texture;
    private int _blockVersion = -1;

    public PropertySheet? For(Renderer renderer, Texture2D? texture)
    {
        var user = renderer.UserBlockSheet;
        if (texture is null || texture.IsDestroyed) return user;
        if (!ReferenceEquals(texture, _texture) || _blockVersion != renderer.BlockVersion)
        {
            if (user is null) _sheet.Clear();
            else _sheet.CopyFrom(user);
            if (!_sheet.TryGetTexture(Material.MainTexId, out _)) _sheet.SetTexture(Material.MainTexId, TextureRef.Of(texture));
            _texture = texture;
            _blockVersion = renderer.BlockVersion;
        }
        return _sheet;
    }
}
