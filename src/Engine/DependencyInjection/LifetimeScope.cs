namespace Morrowfen.Engine;

/// <summary>
/// A scope behaviour: when its object awakes, <see cref="Configure"/> registers into a builder and the
/// container is built at once. Its parent is the live scope whose class it names in <see cref="parentTypeName"/>
/// (a scope that names a parent not built yet waits and builds right after that parent); with no name it is a
/// root. Child scopes made in code get the parent directly. Destroying the object disposes the scope.
/// </summary>
public class LifetimeScope : Behaviour
{
    /// <summary>Class name (or full name) of the parent scope; empty for a root scope.</summary>
    [SerializeField] private string parentTypeName = string.Empty;

    /// <summary>Objects whose trees are injected right after the build.</summary>
    [SerializeField] private List<SceneObject> autoInjectObjects = new();

    private ObjectResolver? _container;
    private LifetimeScope? _parentOverride;
    private Action<IContainerBuilder>? _installer;
    private bool _createdInCode;
    private bool _disposed;

    /// <summary>The built container (see <see cref="IsBuilt"/>).</summary>
    public IObjectResolver Container => _container ?? throw new InvalidOperationException($"Scope '{Name}' is not built yet.");

    public LifetimeScope? Parent { get; private set; }

    public bool IsBuilt => _container is not null && !_container.IsDisposed;

    public string ParentTypeName
    {
        get => parentTypeName;
        set => parentTypeName = value ?? string.Empty;
    }

    public List<SceneObject> AutoInjectObjects => autoInjectObjects;

    /// <summary>The scope's own registrations. The base registers nothing.</summary>
    protected virtual void Configure(IContainerBuilder builder) { }

    protected override void Awake() => Build();

    protected override void OnDestroy() => Dispose();

    /// <summary>Builds the container now (no-op when built); waits for a named parent that is not built yet.</summary>
    public void Build()
    {
        if (_disposed) throw new ObjectDisposedException(Name, $"Scope '{Name}' was disposed.");
        if (_container is not null) return;
        var registry = ScopeRegistry.Current;
        var parent = _parentOverride;
        if (parent is null && !string.IsNullOrEmpty(parentTypeName))
        {
            parent = registry.FindBuilt(parentTypeName);
            if (parent is null)
            {
                // Said once, so a misspelt parent name does not leave a scope silently unbuilt.
                Log.Info($"Scope '{Name}' waits for its parent scope '{parentTypeName}' to be built.");
                registry.Wait(this);
                return;
            }
        }
        if (parent is not null && !parent.IsBuilt) throw new InvalidOperationException($"Parent scope '{parent.Name}' of '{Name}' is not built.");
        Parent = parent;

        void Publish(ObjectResolver c)
        {
            // Published before the build callbacks run, so code they trigger can find this scope's container.
            _container = c;
            c.Disposed += OnContainerDisposed;
            registry.Add(this);
        }

        if (parent is not null) parent._container!.CreateChild(_installer, this, Configure, Publish);
        else
        {
            var builder = new ContainerBuilder(null, this) { Created = Publish };
            Configure(builder);
            _installer?.Invoke(builder);
            builder.BuildContainer();
        }
        _installer = null;
        foreach (var obj in autoInjectObjects)
            if (obj.Exists()) _container!.InjectGameObject(obj);
        registry.BuildWaitingChildrenOf(this);
    }

    /// <summary>
    /// Creates a child scope of type <typeparamref name="TScope"/> on a new object named <paramref name="name"/>:
    /// its Configure and then <paramref name="installer"/> register, and the container is built at once.
    /// Disposing the child destroys that object.
    /// </summary>
    public TScope CreateChild<TScope>(string name, Action<IContainerBuilder>? installer = null) where TScope : LifetimeScope, new()
    {
        if (!IsBuilt) throw new InvalidOperationException($"Scope '{Name}' is not built; it cannot have children yet.");
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var scope = obj.AddComponent<TScope>();
        scope._parentOverride = this;
        scope._installer = installer;
        scope._createdInCode = true;
        obj.SetActive(true);
        if (!scope.IsBuilt) scope.Build();
        return scope;
    }

    public LifetimeScope CreateChild(string name, Action<IContainerBuilder>? installer = null) => CreateChild<LifetimeScope>(name, installer);

    /// <summary>The most recently built live scope of type <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>() where T : LifetimeScope => ScopeRegistry.Current.FindBuilt<T>();

    /// <summary>Disposes the container (children first, then what it made, newest first).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (GameLoop.HasCurrent) ScopeRegistry.Current.Remove(this);
        _container?.Dispose();
    }

    private void OnContainerDisposed()
    {
        _disposed = true;
        if (GameLoop.HasCurrent) ScopeRegistry.Current.Remove(this);
        if (_createdInCode && SceneObject.Exists() && GameLoop.HasCurrent) Destroy(SceneObject);
    }

    /// <summary>Live scopes of one loop, and scopes waiting for a named parent.</summary>
    private sealed class ScopeRegistry
    {
        private readonly List<LifetimeScope> _built = new();
        private readonly List<LifetimeScope> _waiting = new();

        public static ScopeRegistry Current => GameLoop.Current.GetService(static _ => new ScopeRegistry());

        public void Add(LifetimeScope s) => _built.Add(s);

        public void Remove(LifetimeScope s)
        {
            _built.Remove(s);
            _waiting.Remove(s);
        }

        public void Wait(LifetimeScope s)
        {
            if (!_waiting.Contains(s)) _waiting.Add(s);
        }

        public LifetimeScope? FindBuilt(string typeName)
        {
            for (var i = _built.Count - 1; i >= 0; i--)
            {
                var s = _built[i];
                var t = s.GetType();
                if (s.IsBuilt && s.Exists() && (t.Name == typeName || t.FullName == typeName)) return s;
            }
            return null;
        }

        public T? FindBuilt<T>() where T : LifetimeScope
        {
            for (var i = _built.Count - 1; i >= 0; i--)
                if (_built[i] is T t && t.IsBuilt && t.Exists()) return t;
            return null;
        }

        public void BuildWaitingChildrenOf(LifetimeScope parent)
        {
            if (_waiting.Count == 0) return;
            var type = parent.GetType();
            foreach (var child in _waiting.ToArray())
            {
                if (child.parentTypeName != type.Name && child.parentTypeName != type.FullName) continue;
                _waiting.Remove(child);
                if (child.Exists() && !child._disposed) child.Build();
            }
        }
    }
}
