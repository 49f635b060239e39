namespace Morrowfen.Engine;

/// <summary>A font the UI draws with. Its glyph atlas is owned by the backend behind <see cref="Face"/>.</summary>
public sealed class Font : EngineObject
{
    private static Font? s_default;

    public Font(IFontFace face, string name = "Font")
    {
        Face = face;
        Name = name;
    }

    public IFontFace Face { get; set; }

    /// <summary>The font texts use when they name none. Headless metrics until a backend installs its face.</summary>
    public static Font Default
    {
        get => s_default ??= new Font(HeadlessFontFace.Instance, "Headless");
        set => s_default = value;
    }
}
