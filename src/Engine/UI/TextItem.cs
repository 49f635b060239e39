using System.Globalization;

namespace Morrowfen.Engine;

/// <summary>One character, inline sprite or line break of a parsed text with the style in force at it.</summary>
public struct TextItem
{
    public TextItemKind Kind;
    public int Codepoint;
    /// <summary>Set by a colour tag; otherwise the text's own colour applies.</summary>
    public bool HasColor;
    public Color Color;
    public float Size;
    public bool Underline;
    /// <summary>Index into the parsed link identifiers, or -1.</summary>
    public int Link;
    public TextSpriteEntry? Sprite;
}
