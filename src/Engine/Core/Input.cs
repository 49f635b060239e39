using System.Numerics;

namespace Morrowfen.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (the mouse is finger 0). Positions are in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and its debug tools read.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
}

/// <summary>What a platform reports each frame. The host fills it from the window; tests script it.</summary>
public sealed class InputFrame
{
    public bool PointerDown;
    public Vector2 PointerPosition;
    public readonly HashSet<Key> KeysDown = new();
    public float ScrollDelta;
}

public interface IInputBackend
{
    void Poll(InputFrame frame);
}

internal sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend Instance = new();
    public void Poll(InputFrame frame) { }
}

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

/// <summary>The loop's input state for the current frame.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<Key> _prevKeys = new();
    private readonly HashSet<Key> _keys = new();
    private bool _prevDown;
    private Vector2 _prevPos;
    private Touch _touch;
    private bool _hasTouch;

    public InputState(IInputBackend backend) => Backend = backend;

    public IInputBackend Backend { get; set; }

    internal void Poll()
    {
        _prevKeys.Clear();
        _prevKeys.UnionWith(_keys);
        Backend.Poll(_frame);
        _keys.Clear();
        _keys.UnionWith(_frame.KeysDown);
        var down = _frame.PointerDown;
        var pos = _frame.PointerPosition;
        if (down && !_prevDown) { _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began); _hasTouch = true; }
        else if (down) { _touch = new Touch(0, pos, pos - _prevPos, pos == _prevPos ? TouchPhase.Stationary : TouchPhase.Moved); _hasTouch = true; }
        else if (_prevDown) { _touch = new Touch(0, pos, pos - _prevPos, TouchPhase.Ended); _hasTouch = true; }
        else _hasTouch = false;
        MousePosition = pos;
        ScrollDelta = _frame.ScrollDelta;
        _prevDown = down;
        _prevPos = pos;
    }

    public Vector2 MousePosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public int TouchCount => _hasTouch ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame.");
        return _touch;
    }

    public bool PointerHeld => _prevDown;
    public bool PointerPressedThisFrame => _hasTouch && _touch.Phase == TouchPhase.Began;
    public bool PointerReleasedThisFrame => _hasTouch && _touch.Phase == TouchPhase.Ended;

    public bool GetKey(Key k) => _keys.Contains(k);
    public bool GetKeyDown(Key k) => _keys.Contains(k) && !_prevKeys.Contains(k);
    public bool GetKeyUp(Key k) => !_keys.Contains(k) && _prevKeys.Contains(k);
}

/// <summary>Facade over the current loop's input.</summary>
public static class Input
{
    private static InputState S => GameLoop.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}
