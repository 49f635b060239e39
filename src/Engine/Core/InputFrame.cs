using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>What a platform reports each frame. The host fills it from the window; tests script it.</summary>
public sealed class InputFrame
{
    public bool PointerDown;
    public Vector2 PointerPosition;
    public readonly HashSet<Key> KeysDown = new();
    public float ScrollDelta;
}
