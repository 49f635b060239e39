/*
 * Holds four whole-pixel margins and sums them per axis, so layout code can subtract both sides of
 * a rectangle in one step.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Inner margins in pixels (layout padding, slice borders).</summary>
[Serializable]
public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly int Horizontal => left + right;
    public readonly int Vertical => top + bottom;
}
