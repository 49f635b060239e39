namespace Morrowfen.Engine;

/// <summary>One named style: markup inserted where the style opens and where it closes.</summary>
[Serializable]
public sealed class TextStyle
{
    public string name = "";
    public string openingDefinition = "";
    public string closingDefinition = "";
}

/// <summary>Named text styles used by the <c>&lt;style=…&gt;</c> tag (the game's "HighlightGreen").</summary>
public sealed class TextStyleSheet : DataAsset
{
    public List<TextStyle> styles = new();

    public TextStyle? Find(ReadOnlySpan<char> name)
    {
        foreach (var s in styles)
            if (name.Equals(s.name, StringComparison.Ordinal)) return s;
        return null;
    }
}

/// <summary>A sprite usable inline in text by name.</summary>
[Serializable]
public sealed class TextSpriteEntry
{
    public string name = "";
    public Sprite? sprite;
    /// <summary>Scale of the sprite relative to the line's font size (1 = one em high).</summary>
    public float scale = 1f;
}

/// <summary>The sprites the <c>&lt;sprite name=…&gt;</c> tag can show.</summary>
public sealed class TextSpriteAsset : DataAsset
{
    public List<TextSpriteEntry> sprites = new();

    public TextSpriteEntry? Find(ReadOnlySpan<char> name)
    {
        foreach (var s in sprites)
            if (name.Equals(s.name, StringComparison.Ordinal)) return s;
        return null;
    }

    public TextSpriteEntry? At(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;
}

/// <summary>Defaults for texts that name no style sheet, sprite asset or font of their own.</summary>
public static class TextSettings
{
    public static TextStyleSheet? DefaultStyleSheet { get; set; }
    public static TextSpriteAsset? DefaultSpriteAsset { get; set; }
}
