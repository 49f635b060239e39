/*
 * Turns raw input samples into touch phases and key edges. Poll compares the new sample with the
 * one kept from its last call, and the properties and key queries answer from that result until
 * Poll runs again.
 */
using System.Numerics;

namespace Morrowfen.Engine;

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
        // Saved before the new sample overwrites _keys, since GetKeyDown and GetKeyUp compare the
        // two sets.
        _prevKeys.Clear();
        _prevKeys.UnionWith(_keys);
        // The same frame object is passed every time, so values the backend leaves alone carry
        // over.
        Backend.Poll(_frame);
        _keys.Clear();
        _keys.UnionWith(_frame.KeysDown);
        var down = _frame.PointerDown;
        var pos = _frame.PointerPosition;
        // Pressed at (10,10), dragged to (13,10), released there: Began, Moved with delta (3,0),
        // Ended with zero delta, then no touch.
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

    /// <summary>
    /// Poll has already stored the current state here, so this is false while the Ended touch is
    /// still readable.
    /// </summary>
    public bool PointerHeld => _prevDown;
    public bool PointerPressedThisFrame => _hasTouch && _touch.Phase == TouchPhase.Began;
    public bool PointerReleasedThisFrame => _hasTouch && _touch.Phase == TouchPhase.Ended;

    public bool GetKey(Key k) => _keys.Contains(k);
    public bool GetKeyDown(Key k) => _keys.Contains(k) && !_prevKeys.Contains(k);
    public bool GetKeyUp(Key k) => !_keys.Contains(k) && _prevKeys.Contains(k);
}
