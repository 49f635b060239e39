namespace Morrowfen.Engine;

/// <summary>Where one item of a text ended up.</summary>
public struct PlacedItem
{
    /// <summary>Pen position (left of the advance) in the text's local space.</summary>
    public float X;
    public float Advance;
    public float Baseline;
    public int Line;
    public bool Visible;
}
