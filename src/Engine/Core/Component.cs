namespace Morrowfen.Engine;

/// <summary>A part of a scene object. Components are created by <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set { if (_sceneObject is not null) _sceneObject.Name = value; else base.Name = value; }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}

/// <summary>
/// A component with an enabled switch and the lifecycle callbacks. Only the callbacks a type overrides are
/// scheduled, so an empty Update costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;

    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool EnabledCallbacksOn;
    internal bool PendingStart;
    internal long Sequence;
    internal readonly LifecycleFlags Callbacks;

    private static long s_sequence;

    protected Behaviour()
    {
        Sequence = Interlocked.Increment(ref s_sequence);
        Callbacks = LifecycleFlags.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => EnabledCallbacksOn;

    /// <summary>Cancelled when this behaviour is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    internal void CancelDestroyToken()
    {
        if (_destroyCts is null) return;
        try { _destroyCts.Cancel(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
}

/// <summary>Which lifecycle callbacks a behaviour type overrides (computed once per type).</summary>
internal readonly struct LifecycleFlags
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public readonly bool Start, FixedUpdate, Update, LateUpdate;

    private LifecycleFlags(bool start, bool fixedUpdate, bool update, bool lateUpdate)
    {
        Start = start;
        FixedUpdate = fixedUpdate;
        Update = update;
        LateUpdate = lateUpdate;
    }

    public static LifecycleFlags For(Type t) => Cache.GetOrAdd(t, static type => new LifecycleFlags(
        Overrides(type, "Start"),
        Overrides(type, "FixedUpdate"),
        Overrides(type, "Update"),
        Overrides(type, "LateUpdate")));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
