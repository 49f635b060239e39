/*
 * Resolves, creates and disposes the objects of one scope. Resolve and TryResolve push the
 * requested type on the thread's ResolutionChain, look for a registration here and then up the
 * parents, and hand it to Get, which applies the lifetime and calls Make when a new object is
 * needed. Make asks the provider, whose own requests come back through this class, so the chain
 * grows with the nesting and can name a cycle or a missing type. CreateEntryPoints runs as a build
 * callback, and Dispose ends the scope and its children.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Morrowfen.Engine;

/// <summary>
/// The container of one scope. Main thread only. Single resolution takes the last registration of the nearest
/// scope that has one; collections take every registration of that scope in registration order. Disposal
/// disposes child scopes, then what this scope made, newest first.
/// </summary>
internal sealed class ObjectResolver : IObjectResolver
{
    private static readonly Type[] CollectionShapes = { typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>) };

    private readonly ObjectResolver? _parent;
    /// <summary>
    /// Kept in registration order, which decides the order in which entry points are created and
    /// initialised.
    /// </summary>
    private readonly Registration[] _registrations;
    private readonly Dictionary<Type, Registration[]> _byService = new();
    /// <summary>
    /// Scoped objects made for this scope, including those whose registration belongs to a parent.
    /// Singletons are held by their registration instead.
    /// </summary>
    private readonly Dictionary<Registration, object> _shared = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _owned = new();
    /// <summary>
    /// Compares by reference, so an object returned twice by a factory is disposed once, even if
    /// its type overrides Equals.
    /// </summary>
    private readonly HashSet<object> _ownedSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _createdObjects = new();
    private readonly List<ObjectResolver> _children = new();
    /// <summary>
    /// Created when the token is first asked for; a scope whose token is not requested has nothing
    /// to cancel.
    /// </summary>
    private CancellationTokenSource? _lifetimeCts;
    private bool _disposed;

    internal ObjectResolver(ObjectResolver? parent, List<Registration> registrations, LifetimeScope? scope)
    {
        if (parent is { _disposed: true }) throw new ObjectDisposedException(nameof(IObjectResolver), "The parent scope was already disposed.");
        _parent = parent;
        Scope = scope;
        _registrations = registrations.ToArray();
        var lists = new Dictionary<Type, List<Registration>>();
        foreach (var r in _registrations)
        {
            // Lets a child scope that finds this registration have its singleton made here, in the
            // scope that registered it.
            r.Owner = this;
            foreach (var t in r.ServiceTypes)
            {
                if (!lists.TryGetValue(t, out var list)) lists[t] = list = new List<Registration>();
                list.Add(r);
            }
        }
        foreach (var (t, list) in lists) _byService[t] = list.ToArray();
        parent?._children.Add(this);
    }

    public IObjectResolver? Parent => _parent;
    internal LifetimeScope? Scope { get; }
    internal bool IsDisposed => _disposed;
    internal event Action? Disposed;

    /// <summary>Cancelled when this scope is disposed (the token handed to async entry points).</summary>
    internal CancellationToken LifetimeToken => (_lifetimeCts ??= new CancellationTokenSource()).Token;

    // ---- resolution ----

    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDisposed();
        // The type is pushed before the lookup, so an error lists it last, and the finally keeps
        // the chain balanced when creation throws.
        var chain = ResolutionChain.Current;
        chain.Push(type);
        try
        {
            if (TryResolveCore(type, out var instance)) return instance;
            throw Missing(type, chain);
        }
        finally
        {
            chain.Pop();
        }
    }

    public bool TryResolve(Type type, [NotNullWhen(true)] out object? instance)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDisposed();
        var chain = ResolutionChain.Current;
        chain.Push(type);
        try { return TryResolveCore(type, out instance); }
        finally { chain.Pop(); }
    }

    /// <summary>A constructor parameter or [Inject] member: missing means an error naming the chain.</summary>
    internal object ResolveDependency(Type type) => Resolve(type);

    private bool TryResolveCore(Type type, [NotNullWhen(true)] out object? instance)
    {
        for (var s = this; s is not null; s = s._parent)
        {
            if (s._byService.TryGetValue(type, out var list))
            {
                // Get runs on the scope that was asked, not on s, so a scoped registration found
                // in a parent still gives an object of this scope.
                instance = Get(list[^1]);
                return true;
            }
        }
        // Reached when no scope registers the type, so an explicit registration wins over the
        // built-in answer.
        if (type == typeof(IObjectResolver))
        {
            instance = this;
            return true;
        }
        // A collection request succeeds even when its element type is unregistered: the result is
        // then an empty array, not an error.
        if (type.IsGenericType && Array.IndexOf(CollectionShapes, type.GetGenericTypeDefinition()) >= 0)
        {
            instance = ResolveAll(type.GetGenericArguments()[0]);
            return true;
        }
        instance = null;
        return false;
    }

    private Array ResolveAll(Type element)
    {
        // Scopes are not merged: with two registrations in the parent and one here, the result has
        // one element.
        for (var s = this; s is not null; s = s._parent)
        {
            if (!s._byService.TryGetValue(element, out var list)) continue;
            var result = Array.CreateInstance(element, list.Length);
            for (var i = 0; i < list.Length; i++) result.SetValue(Get(list[i]), i);
            return result;
        }
        return Array.CreateInstance(element, 0);
    }

    /// <summary>The object of one registration, respecting its lifetime; this scope is the one asking.</summary>
    internal object Get(Registration r)
    {
        switch (r.Lifetime)
        {
            case Lifetime.Singleton:
            {
                // A registration belongs to one container, so it can hold its own singleton.
                if (r.Singleton is { } shared) return shared;
                // Made by the owner, so its dependencies come from the registering scope and it is
                // not tied to a shorter-lived child that asked first.
                var made = r.Owner!.Make(r);
                // Stored after Make returns, so a failed creation leaves nothing behind and the
                // next request tries again.
                r.Singleton = made;
                return made;
            }
            case Lifetime.Scoped:
            {
                if (_shared.TryGetValue(r, out var scoped)) return scoped;
                var made = Make(r);
                _shared[r] = made;
                return made;
            }
            default:
                // Not cached, but a disposable transient whose registration has Owns set stays in
                // _owned until this scope is disposed.
                return Make(r);
        }
    }

    private object Make(Registration r)
    {
        var chain = ResolutionChain.Current;
        // Being asked for a registration that is still being made means a cycle; without this
        // check the calls would recurse until the stack overflows.
        if (chain.IsMaking(r))
        {
            // Avoids naming the closing type twice. For A and B registered as themselves and
            // needing each other, the chain is already A -> B -> A; when A answers as IA, the top
            // is IA and A is added.
            var last = chain.Top == r.ImplementationType ? null : r.ImplementationType;
            throw new ResolutionException($"Circular dependency: {chain.Describe(last)}.", r.ImplementationType, chain.Snapshot(last));
        }
        chain.BeginMaking(r);
        // Shows the implementation behind an interface or collection request, and gives the chain
        // a first entry when CreateEntryPoints calls Get directly.
        var named = chain.Top != r.ImplementationType;
        if (named) chain.Push(r.ImplementationType);
        object instance;
        try { instance = r.Provider.SpawnInstance(this); }
        finally
        {
            if (named) chain.Pop();
            // Must run on failure too, or a later request would be reported as circular.
            chain.EndMaking(r);
        }
        // Added after the object is made, so dependencies created on the way stand before it and
        // the reverse disposal reaches them after it.
        if (r.Owns && instance is IDisposable && _ownedSet.Add(instance)) _owned.Add(instance);
        return instance;
    }

    private ResolutionException Missing(Type type, ResolutionChain chain)
    {
        var where = Scope is null ? "this container" : $"scope '{Scope.Name}'";
        var message = new StringBuilder($"Cannot resolve {TypeNames.Of(type)}: nothing registers it in {where} or its parents.");
        // At depth 1 the missing type was requested directly, so there is no requester to name.
        if (chain.Depth > 1) message.Append(" Requested by: ").Append(chain.Describe(null)).Append('.');
        return new ResolutionException(message.ToString(), type, chain.Snapshot(null));
    }

    // ---- injection ----

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ThrowIfDisposed();
        var injector = TypeInjector.For(instance.GetType());
        // Types without injectable members return before the chain is touched.
        if (!injector.HasMembers) return;
        var chain = ResolutionChain.Current;
        chain.Push(instance.GetType());
        try { injector.InjectMembers(instance, this); }
        finally { chain.Pop(); }
    }

    public void InjectGameObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is not Transform) Inject(c);
    }

    public T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ThrowIfDisposed();
        return EngineObject.Instantiate(template, parent, worldPositionStays, InjectGameObject);
    }

    public IObjectResolver CreateScope(Action<IContainerBuilder>? installer = null) => CreateChild(installer, null);

    internal ObjectResolver CreateChild(Action<IContainerBuilder>? installer, LifetimeScope? scope, Action<ContainerBuilder>? configure = null,
        Action<ObjectResolver>? created = null)
    {
        ThrowIfDisposed();
        var builder = new ContainerBuilder(this, scope) { Created = created };
        // Runs before the installer, so for a service both register, the installer's registration
        // is the last and wins.
        configure?.Invoke(builder);
        installer?.Invoke(builder);
        return builder.BuildContainer();
    }

    /// <summary>
    /// These scene objects are destroyed when the scope is disposed, after its owned disposables.
    /// </summary>
    internal void TrackCreatedObject(SceneObject obj) => _createdObjects.Add(obj);

    // ---- entry points ----

    /// <summary>The build callback that creates this scope's entry points and runs their initialisation.</summary>
    internal void CreateEntryPoints()
    {
        var set = new EntryPointSet(this);
        foreach (var r in _registrations)
        {
            if (!r.IsEntryPoint) continue;
            var roles = r.ServiceTypes;
            // An entry point whose only role is IDisposable is made when first asked for, not here.
            var hasRole = false;
            foreach (var t in Registration.EntryPointTypes)
                if (roles.Contains(t)) hasRole = true;
            if (!hasRole) continue;
            // Every entry point is created before the first Initialize runs. A transient one gets
            // its own instance here, apart from those resolved later.
            set.Add(Get(r), roles);
        }
        if (set.IsEmpty) return;
        // An exception here leaves through BuildContainer, which disposes the container and
        // rethrows.
        foreach (var i in set.Initializables) i.Initialize();
        foreach (var i in set.PostInitializables) i.PostInitialize();
        EntryPointRunner.For(GameLoop.Current).Add(set);
    }

    // ---- disposal ----

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so a nested Dispose returns at once and services being disposed can no longer
        // resolve from this scope.
        _disposed = true;
        _lifetimeCts?.Cancel();
        if (GameLoop.HasCurrent) EntryPointRunner.For(GameLoop.Current).Remove(this);
        // Goes backwards because each child removes itself from this list while it is disposed,
        // which leaves the lower indexes unchanged.
        for (var i = _children.Count - 1; i >= 0; i--) Guard(_children[i].Dispose);
        _children.Clear();
        _parent?._children.Remove(this);
        for (var i = _owned.Count - 1; i >= 0; i--) Guard(((IDisposable)_owned[i]).Dispose);
        _owned.Clear();
        _ownedSet.Clear();
        if (GameLoop.HasCurrent)
        {
            for (var i = _createdObjects.Count - 1; i >= 0; i--) EngineObject.Destroy(_createdObjects[i]);
        }
        _createdObjects.Clear();
        _shared.Clear();
        foreach (var r in _registrations) r.Singleton = null;
        _lifetimeCts?.Dispose();
        // Raised last, when the scope has let go of its objects; LifetimeScope uses it to leave
        // its registry and destroy an object created in code.
        Guard(() => Disposed?.Invoke());
    }

    private static void Guard(Action action)
    {
        // One failing Dispose must not keep the rest of the scope alive.
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(IObjectResolver), Scope is null ? "The container was disposed." : $"Scope '{Scope.Name}' was disposed.");
    }

    public override string ToString() => Scope is null ? "container" : $"container of {Scope.Name}";
}

/// <summary>The types being resolved right now, outermost first; names the chain in errors.</summary>
internal sealed class ResolutionChain
{
    /// <summary>
    /// One chain per thread, created on first use in Current, because an initialiser on a
    /// thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static ResolutionChain? t_current;

    private readonly List<Type> _types = new();

    public static ResolutionChain Current => t_current ??= new ResolutionChain();

    public int Depth => _types.Count;
    public Type? Top => _types.Count == 0 ? null : _types[^1];
    public void Push(Type t) => _types.Add(t);
    public void Pop() => _types.RemoveAt(_types.Count - 1);
    /// <summary>
    /// The mark sits on the registration, so a cycle is seen even when it passes through several
    /// scopes.
    /// </summary>
    public bool IsMaking(Registration r) => r.Making > 0;
    public void BeginMaking(Registration r) => r.Making++;
    public void EndMaking(Registration r) => r.Making--;

    public string Describe(Type? last) => string.Join(" -> ", Snapshot(last).Select(TypeNames.Of));

    public IReadOnlyList<Type> Snapshot(Type? last)
    {
        // Copied because the live list is popped while the exception travels up.
        var list = new List<Type>(_types);
        if (last is not null) list.Add(last);
        return list;
    }
}
