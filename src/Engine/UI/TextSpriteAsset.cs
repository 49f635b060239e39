/*
 * Looks up sprites by name or by list position, giving null when nothing matches.
 */
namespace Morrowfen.Engine;

/// <summary>The sprites the <c>&lt;sprite name=…&gt;</c> tag can show.</summary>
public sealed class TextSpriteAsset : DataAsset
{
    public List<TextSpriteEntry> sprites = new();

    public TextSpriteEntry? Find(ReadOnlySpan<char> name)
    {
        // Ordinal comparison is case-sensitive, and the first of duplicate names wins.
        foreach (var s in sprites)
            if (name.Equals(s.name, StringComparison.Ordinal)) return s;
        return null;
    }

    public TextSpriteEntry? At(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;
}
