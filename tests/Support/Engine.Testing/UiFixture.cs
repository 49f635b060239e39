using System.Numerics;

namespace Morrowfen.Engine.Testing;

/// <summary>A test loop with one canvas at the reference resolution (scale 1) and an event system.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int screenW = 720, int screenH = 1280, bool eventSystem = true)
    {
        Loop = new TestLoop();
        Screen.Width = screenW;
        Screen.Height = screenH;
        var canvasObj = new SceneObject("Canvas");
        Canvas = canvasObj.AddComponent<Canvas>();
        Scaler = canvasObj.AddComponent<CanvasScaler>();
        if (eventSystem) Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Update();
    }

    public TestLoop Loop { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem? Events { get; }
    public ScriptedInput Input => Loop.Input;
    public RectTransform Root => Canvas.RectTransform;

    public void Update() => UiSystem.Current.UpdateCanvases();

    public void Step() => Loop.Step();

    /// <summary>A child with a rect transform (and optionally a component) placed by anchors.</summary>
    public RectTransform Add(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? pos = null, Vector2? size = null)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Root, false);
        if (anchorMin is { } a) rt.AnchorMin = a;
        if (anchorMax is { } b) rt.AnchorMax = b;
        if (pivot is { } p) rt.Pivot = p;
        if (pos is { } ap) rt.AnchoredPosition = ap;
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public T AddWith<T>(string name, Vector2 pos, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var rt = Add(name, parent, pos: pos, size: size);
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>One frame with the pointer at a point (down or up); the event system handles it.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        Input.PointerPosition = at;
        Input.PointerDown = down;
        Loop.Step();
    }

    public void Click(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Dispose()
    {
        Loop.Dispose();
    }
}
