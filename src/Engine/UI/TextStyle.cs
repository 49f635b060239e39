namespace Morrowfen.Engine;

/// <summary>One named style: markup inserted where the style opens and where it closes.</summary>
[Serializable]
public sealed class TextStyle
{
    public string name = "";
    public string openingDefinition = "";
    public string closingDefinition = "";
}
