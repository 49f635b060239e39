namespace Morrowfen.Engine;

/// <summary>A text file loaded as an asset (GLSL sources and other plain text).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text) => Text = text;

    public string Text { get; }

    public override string ToString() => Text;
}
