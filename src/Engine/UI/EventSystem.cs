using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Turns the pointer into UI events on the topmost element: enter and exit along the hovered hierarchy, down,
/// up and click (a click needs the release over the object that took the press), drags past a threshold (a drag
/// takes the press away from a button inside a scroll view), and the wheel. Events go to the first object up
/// the hierarchy that handles them. Runs at the start of the update phase.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [SerializeField] private float dragThreshold = 10f;

    private readonly PointerEventData _pointer = new();
    private readonly List<RaycastResult> _results = new();
    private readonly List<SceneObject> _chain = new();
    private Processor? _processor;

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get => dragThreshold; set => dragThreshold = MathF.Max(0, value); }

    /// <summary>The enabled event system of the running loop, or null.</summary>
    public static EventSystem? Current => GameLoop.HasCurrent ? GameLoop.Current.TryGetService<Holder>()?.System : null;

    /// <summary>The last frame's pointer.</summary>
    public PointerEventData Pointer => _pointer;

    private sealed class Holder
    {
        public EventSystem? System;
    }

    private sealed class Processor(EventSystem owner) : IFrameSystem
    {
        public void Run() => owner.Process();
    }

    protected override void OnEnable()
    {
        var h = GameLoop.Current.GetService(static _ => new Holder());
        h.System = this;
        _processor ??= new Processor(this);
        GameLoop.Current.AddSystem(FramePhase.Update, -100, _processor);
    }

    protected override void OnDisable()
    {
        var h = GameLoop.Current.TryGetService<Holder>();
        if (h is not null && ReferenceEquals(h.System, this)) h.System = null;
        if (_processor is not null) GameLoop.Current.RemoveSystem(FramePhase.Update, _processor);
        ReleaseAll();
    }

    /// <summary>Every raycast-target element under the pointer data's position, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiSystem.Current.RaycastAll(data.Position, results);

    /// <summary>True when the pointer is over an element that blocks raycasts.</summary>
    public bool IsPointerOverGameObject() => IsPointOverUi(Input.MousePosition);

    public bool IsPointerOverGameObject(int pointerId) => pointerId == 0 && IsPointerOverGameObject();

    /// <summary>True when a screen point lies over an element that blocks raycasts.</summary>
    public bool IsPointOverUi(Vector2 screenPoint)
    {
        _results.Clear();
        UiSystem.Current.RaycastAll(screenPoint, _results);
        return _results.Count > 0;
    }

    private void Process()
    {
        if (!IsActiveAndEnabled) return;
        var input = GameLoop.Current.Input;
        var p = _pointer;
        var pos = input.MousePosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = input.ScrollDelta;

        _results.Clear();
        UiSystem.Current.RaycastAll(pos, _results);
        var hit = _results.Count > 0 ? _results[0].SceneObject : null;
        p.CurrentRaycast = _results.Count > 0 ? _results[0] : null;

        UpdateHover(hit);

        if (input.PointerPressedThisFrame)
        {
            p.PressPosition = pos;
            p.EligibleForClick = true;
            p.Dragging = false;
            var down = Execute<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
            p.PointerClick = FindHandler<IPointerClickHandler>(hit);
            p.PointerPress = down ?? p.PointerClick;
            p.PointerDrag = FindHandler<IDragHandler>(hit);
        }
        else if (input.PointerHeld && p.PointerDrag.Exists())
        {
            if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) >= dragThreshold)
            {
                p.Dragging = true;
                ExecuteOn<IBeginDragHandler>(p.PointerDrag, static (h, e) => h.OnBeginDrag(e));
                if (!ReferenceEquals(p.PointerPress, p.PointerDrag))
                {
                    // The drag owns the gesture now: the pressed button lets go without a click.
                    ExecuteOn<IPointerUpHandler>(p.PointerPress, static (h, e) => h.OnPointerUp(e));
                    p.PointerPress = null;
                    p.EligibleForClick = false;
                }
            }
            if (p.Dragging && p.Delta != Vector2.Zero) ExecuteOn<IDragHandler>(p.PointerDrag, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerReleasedThisFrame)
        {
            ExecuteOn<IPointerUpHandler>(p.PointerPress, static (h, e) => h.OnPointerUp(e));
            if (p.EligibleForClick && p.PointerClick.Exists() && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), p.PointerClick))
                ExecuteOn<IPointerClickHandler>(p.PointerClick, static (h, e) => h.OnPointerClick(e));
            if (p.Dragging) ExecuteOn<IEndDragHandler>(p.PointerDrag, static (h, e) => h.OnEndDrag(e));
            p.PointerPress = null;
            p.PointerClick = null;
            p.PointerDrag = null;
            p.Dragging = false;
            p.EligibleForClick = false;
        }

        if (p.ScrollDelta != 0f) Execute<IScrollHandler>(hit, static (h, e) => h.OnScroll(e));
    }

    private void UpdateHover(SceneObject? hit)
    {
        var p = _pointer;
        p.PointerEnter = hit;
        _chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        for (var i = p.Hovered.Count - 1; i >= 0; i--)
        {
            var o = p.Hovered[i];
            if (_chain.Contains(o)) continue;
            p.Hovered.RemoveAt(i);
            if (o.Exists()) ExecuteOn<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (p.Hovered.Contains(o)) continue;
            p.Hovered.Add(o);
            ExecuteOn<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void ReleaseAll()
    {
        var p = _pointer;
        foreach (var o in p.Hovered)
            if (o.Exists()) ExecuteOn<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        p.Hovered.Clear();
        if (p.PointerPress.Exists()) ExecuteOn<IPointerUpHandler>(p.PointerPress, static (h, e) => h.OnPointerUp(e));
        p.PointerPress = p.PointerClick = p.PointerDrag = null;
        p.Dragging = false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false } && !comps[i].IsDestroyed) return t.SceneObject;
        }
        return null;
    }

    private SceneObject? Execute<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.Exists()) return;
        // A snapshot: a handler may add or remove components, or send events of its own.
        var comps = target.Components;
        var n = comps.Count;
        var snap = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) snap[i] = comps[i];
            for (var i = 0; i < n; i++)
            {
                var c = snap[i];
                if (c is not T h || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
                try { call(h, _pointer); }
                catch (Exception e) when (!GameLoop.Current.Strict) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(snap, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snap);
        }
    }
}
