namespace Morrowfen.Engine;

/// <summary>A rectangle covered by a link on one line, in the text's local space.</summary>
public struct LinkBox
{
    public int Link;
    public Rect Box;
}
