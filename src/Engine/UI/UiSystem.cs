using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// The loop's UI state: the enabled canvases and, once per frame, their update: root sizes from the screen,
/// rectangles, layout groups, meshes, the draw list the backend submits and the hit list the event system
/// reads. Headless it runs after the tweens in LateUpdate; with a window the UI drawer runs it just before it
/// draws, so the picture and the hit-tests match what the frame ended with.
/// </summary>
public sealed class UiSystem
{
    private readonly GameLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<ILayoutController> _controllers = new();
    private readonly List<HitEntry> _hits = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<Selectable> _selectables = new();
    private long _enableSequence;

    private readonly record struct HitEntry(Graphic Graphic, Rect? Clip, int SortingOrder, int Depth);

    private UiSystem(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.LateUpdate, FrameOrder.Tweens + 100, new HeadlessUpdate(this));
    }

    public static UiSystem Current => GameLoop.Current.GetService(static l => new UiSystem(l));

    public static UiSystem Of(GameLoop loop) => loop.GetService(static l => new UiSystem(l));

    /// <summary>A button took a click from the pointer (after its own listeners ran): one hook for click feedback.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>What the canvases draw this frame, screen space.</summary>
    public UiDrawList DrawList { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The screen size the canvases were last fitted to (defaults to <see cref="Screen"/>).</summary>
    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSequence = ++_enableSequence;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s) => _selectables.Add(s);
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    internal void AddFade(Graphic g)
    {
        if (!_fades.Contains(g)) _fades.Add(g);
    }

    private sealed class HeadlessUpdate(UiSystem ui) : IFrameSystem
    {
        public void Run()
        {
            if (!ui._loop.HasWindow) ui.UpdateCanvases();
        }
    }

    /// <summary>Lays out every canvas and rebuilds the draw and hit lists.</summary>
    public void UpdateCanvases()
    {
        for (var i = _selectables.Count - 1; i >= 0; i--)
            if (i < _selectables.Count) _selectables[i].RefreshState(false);
        StepFades();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.Exists() && c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSequence.CompareTo(b.EnableSequence));

        var screen = ScreenSize;
        foreach (var c in _sorted)
        {
            c.FitToScreen(screen);
            var root = c.RectTransform;
            root.SyncTree(root.Parent is RectTransform p ? p.Rect : default);
            RunLayout(root);
        }

        DrawList.Clear();
        _hits.Clear();
        foreach (var c in _sorted)
        {
            var depth = 0;
            Walk(c.Transform, 1f, null, c.SortingOrder, ref depth);
        }
    }

    private void StepFades()
    {
        if (_fades.Count == 0) return;
        var dt = _loop.TimeState.UnscaledDeltaTime;
        for (var i = _fades.Count - 1; i >= 0; i--)
            if (!_fades[i].Exists() || !_fades[i].StepFade(dt)) _fades.RemoveAt(i);
    }

    private void RunLayout(RectTransform root)
    {
        _controllers.Clear();
        Collect(root);
        if (_controllers.Count == 0) return;
        for (var i = _controllers.Count - 1; i >= 0; i--) _controllers[i].CalculateLayout();
        foreach (var c in _controllers) c.ApplyLayout();
    }

    private void Collect(Transform t)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveSelf) return;
        var comps = so.Components;
        // A fitter sizes the object before its own group places the children in that size.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { Enabled: true } f) _controllers.Add(f);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController and not ContentSizeFitter && comps[i] is Behaviour { Enabled: true } b) _controllers.Add((ILayoutController)b);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void Walk(Transform t, float alpha, Rect? clip, int sortingOrder, ref int depth)
    {
        var so = t.SceneObject;
        if (so.IsDestroyed || !so.ActiveSelf) return;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true } gr || gr.IsDestroyed || t is not RectTransform) continue;
            gr.UpdateMesh();
            if (alpha > 0f) DrawList.Append(gr.Mesh, t.LocalToWorldMatrix, alpha, clip, gr.Material);
            _hits.Add(new HitEntry(gr, clip, sortingOrder, depth++));
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RectMask { Enabled: true } m) continue;
            var r = m.ScreenRect;
            clip = clip is { } c ? Rect.Intersect(c, r) : r;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, sortingOrder, ref depth);
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, topmost first. Graphics below a canvas group that does
    /// not block raycasts, and points outside a clipping mask, are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            var g = h.Graphic;
            if (!g.Exists() || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (h.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (!g.Raycast(screenPoint)) continue;
            // Groups are read now, not at the last update, so a change takes effect on the next event.
            if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) continue;
            results.Add(new RaycastResult(g, h.SortingOrder, h.Depth, screenPoint));
        }
    }
}
