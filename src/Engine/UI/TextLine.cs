/*
 * Carries one line's range and measurements by value; edits to a copy must be stored back.
 */
namespace Morrowfen.Engine;

public struct TextLine
{
    public int Start;
    public int End;
    public float Width;
    public float Top;
    public float Height;
    public float Baseline;
    public float Ascent;
    public float Descent;
}
