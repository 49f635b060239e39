using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The pointer as the event system saw it this frame (mouse and touch are pointer 0).</summary>
public sealed class PointerEventData
{
    public int PointerId;
    /// <summary>Screen position, UI space (origin bottom-left).</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float ScrollDelta;
    /// <summary>The topmost element under the pointer, or null.</summary>
    public SceneObject? PointerEnter;
    /// <summary>The object that took the press (down handler, else the click handler).</summary>
    public SceneObject? PointerPress;
    public SceneObject? PointerClick;
    public SceneObject? PointerDrag;
    public bool EligibleForClick;
    public bool Dragging;
    public RaycastResult? CurrentRaycast;
    internal readonly List<SceneObject> Hovered = new();
}
