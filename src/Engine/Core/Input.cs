/*
 * Static access to the input of the current loop, plus a backend that reports nothing; queries
 * pass straight to InputState, so they describe its latest Poll.
 */
using System.Numerics;

namespace Morrowfen.Engine;

internal sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend Instance = new();
    public void Poll(InputFrame frame) { }
}

/// <summary>Facade over the current loop's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so a change of the current loop takes effect at once.
    /// </summary>
    private static InputState S => GameLoop.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    /// <summary>
    /// The one pointer acts as button 0; other numbers return false without touching the loop.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}
