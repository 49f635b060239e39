namespace Morrowfen.Engine;

/// <summary>A sprite usable inline in text by name.</summary>
[Serializable]
public sealed class TextSpriteEntry
{
    public string name = "";
    public Sprite? sprite;
    /// <summary>Scale of the sprite relative to the line's font size (1 = one em high).</summary>
    public float scale = 1f;
}
