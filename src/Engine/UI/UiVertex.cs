using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One corner of a UI triangle. Positions are local to the graphic until the canvas places them on screen.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
