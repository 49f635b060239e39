/*
 * Fills an InputFrame from raylib on each Poll: pointer, wheel and the set of held keys. A
 * scripted override, when set, replaces the whole poll, keys included. Otherwise held keys are
 * found by walking a static table that pairs engine keys with raylib keys.
 */
using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>The window's mouse (as touch 0) and keyboard, in the engine's bottom-left screen space.</summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeyMap();

    /// <summary>Extra scripted pointer state (test harnesses drive clicks through it); null uses the mouse.</summary>
    public ScriptedInput? Override { get; set; }

    public void Poll(InputFrame frame)
    {
        if (Override is not null)
        {
            Override.Poll(frame);
            return;
        }
        var m = RL.GetMousePosition();
        // raylib counts y down from the top, so it is flipped: in a window 720 high, mouse y 20
        // becomes 700.
        frame.PointerPosition = new Vector2(m.X, RL.GetScreenHeight() - m.Y);
        frame.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        frame.ScrollDelta = RL.GetMouseWheelMove();
        // KeysDown is only added to below, so a released key would stay held without this.
        frame.KeysDown.Clear();
        foreach (var (key, rl) in Keys)
            if (RL.IsKeyDown(rl)) frame.KeysDown.Add(key);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        // The offsets work only while both enums number these runs without gaps: i = 2 pairs Key.A
        // + 2 with raylib's C.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
