namespace Morrowfen.Engine;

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
