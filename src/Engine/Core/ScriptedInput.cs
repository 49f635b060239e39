using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>A backend driven by code: set the pointer and keys before a step.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public bool PointerDown { get; set; }
    public Vector2 PointerPosition { get; set; }
    public HashSet<Key> Keys { get; } = new();
    public float ScrollDelta { get; set; }

    public void Poll(InputFrame frame)
    {
        frame.PointerDown = PointerDown;
        frame.PointerPosition = PointerPosition;
        frame.KeysDown.Clear();
        frame.KeysDown.UnionWith(Keys);
        frame.ScrollDelta = ScrollDelta;
        ScrollDelta = 0;
    }
}
