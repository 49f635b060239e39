namespace Morrowfen.Engine;

/// <summary>Defaults for texts that name no style sheet, sprite asset or font of their own.</summary>
public static class TextSettings
{
    public static TextStyleSheet? DefaultStyleSheet { get; set; }
    public static TextSpriteAsset? DefaultSpriteAsset { get; set; }
}
