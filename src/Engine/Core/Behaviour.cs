namespace Morrowfen.Engine;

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
