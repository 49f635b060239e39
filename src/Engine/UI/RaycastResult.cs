using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>One element under a screen point, topmost first in a list of results.</summary>
public readonly record struct RaycastResult(Graphic Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
