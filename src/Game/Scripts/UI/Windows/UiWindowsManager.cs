namespace UI;

/// <summary>
/// Finds every window below its object (inactive ones included) once, keyed by concrete type, and shows
/// them by type, with a parameter record where the window takes one. Windows stack in hierarchy order (later
/// ones draw on top); a window under a shown one that covers the screen is hidden until that one closes, so no
/// text shows through the top panel.
/// </summary>
public class UiWindowsManager : Behaviour
{
    private readonly Dictionary<Type, IUiWindow> _windows = new();
    private readonly HashSet<IUiWindow> _heldPaused = new();
    private readonly List<IUiWindow> _ordered = new();
    private readonly Dictionary<IUiWindow, (CanvasGroup Group, float Alpha, bool Blocks, bool Interactable)> _covered = new();
    private bool _registered;

    protected override void Awake() => Register();

    /// <summary>Fills the registry; safe to call before Awake (the level scope may ask first).</summary>
    public void Register()
    {
        if (_registered) return;
        _registered = true;
        foreach (var w in SceneObject.GetComponentsInChildren<IUiWindow>(includeInactive: true))
        {
            _ordered.Add(w);
            if (!_windows.TryAdd(w.GetType(), w))
            {
                // A second window of one type would be unreachable; stop as a duplicate key does, but say which.
                Log.Error($"Two windows of type {w.GetType().Name} under '{Name}': the windows after the first are not registered.");
                return;
            }
        }
    }

    public IReadOnlyDictionary<Type, IUiWindow> Windows
    {
        get
        {
            Register();
            return _windows;
        }
    }

    public IUiWindow? ShowWindow<T>() where T : IUiWindow => Show(typeof(T));

    public IUiWindow? ShowWindow<TW, TP>(TP windowParams) where TW : IUiWindow
    {
        Register();
        if (!_windows.TryGetValue(typeof(TW), out var window)) return null;
        if (window is IUiWindow<TW, TP> withParams) withParams.SetParameters(windowParams);
        window.OnShow();
        return window;
    }

    /// <summary>Shows the registered window whose class has this name; none when there is no such window.</summary>
    public IUiWindow? ShowWindowByName(string typeName)
    {
        Register();
        foreach (var (t, _) in _windows)
            if (t.Name == typeName) return Show(t);
        return null;
    }

    private IUiWindow? Show(Type t)
    {
        Register();
        if (!_windows.TryGetValue(t, out var window)) return null;
        window.OnShow();
        return window;
    }

    /// <summary>
    /// Counts <paramref name="window"/> as pausing while it is open, though its class is not: a button opened it
    /// with the game paused (the settings window from the pause menu).
    /// </summary>
    public void HoldPause(IUiWindow window) => _heldPaused.Add(window);

    public void ReleasePause(IUiWindow window) => _heldPaused.Remove(window);

    public bool AnyOpenedWindowWithPause()
    {
        Register();
        foreach (var w in _windows.Values)
            if ((w is IWindowPause || _heldPaused.Contains(w)) && w.IsShown.Value && w.WindowObject.ActiveSelf) return true;
        return false;
    }

    protected override void LateUpdate() => HideCoveredWindows();

    /// <summary>Hides every shown window drawn under a shown covering one, and shows again those no longer covered.</summary>
    public void HideCoveredWindows()
    {
        Register();
        var covered = false;
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var w = _ordered[i];
            if (w is EngineObject { IsDestroyed: true }) continue;
            var shown = w.IsShown.Value && w.WindowObject.ActiveInHierarchy;
            SetCovered(w, shown && covered);
            if (shown && w is UiWindow { CoversWindowsBelow: true }) covered = true;
        }
    }

    private void SetCovered(IUiWindow w, bool hide)
    {
        if (hide == _covered.ContainsKey(w)) return;
        if (hide)
        {
            var group = w.WindowObject.GetComponent<CanvasGroup>() ?? w.WindowObject.AddComponent<CanvasGroup>();
            _covered[w] = (group, group.Alpha, group.BlocksRaycasts, group.Interactable);
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
            return;
        }
        var (g, alpha, blocks, interactable) = _covered[w];
        _covered.Remove(w);
        if (!g.Exists()) return;
        g.Alpha = alpha;
        g.BlocksRaycasts = blocks;
        g.Interactable = interactable;
    }
}
