namespace Morrowfen.Engine;

/// <summary>
/// Registrations and build callbacks in the order they were made. Building freezes the registrations, then
/// runs the callbacks in order; creating the entry points is a callback placed where the first entry point
/// was registered.
/// </summary>
public sealed class ContainerBuilder : IContainerBuilder
{
    private readonly List<object> _timeline = new();
    private readonly ObjectResolver? _parent;
    private bool _built;

    public ContainerBuilder() : this(null, null) { }

    internal ContainerBuilder(ObjectResolver? parent, LifetimeScope? scope)
    {
        _parent = parent;
        Scope = scope;
    }

    public LifetimeScope? Scope { get; }

    /// <summary>Called with the new container before any build callback runs (the scope publishes it there).</summary>
    internal Action<ObjectResolver>? Created { get; set; }

    public T Register<T>(T registration) where T : RegistrationBuilder
    {
        ArgumentNullException.ThrowIfNull(registration);
        ThrowIfBuilt();
        _timeline.Add(registration);
        return registration;
    }

    public void RegisterBuildCallback(Action<IObjectResolver> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfBuilt();
        _timeline.Add(callback);
    }

    public bool Exists(Type serviceType)
    {
        foreach (var item in _timeline)
        {
            if (item is not RegistrationBuilder b) continue;
            if (b.InterfaceTypes.Count == 0 ? b.ImplementationType == serviceType : b.InterfaceTypes.Contains(serviceType)) return true;
        }
        return false;
    }

    public IObjectResolver Build() => BuildContainer();

    internal ObjectResolver BuildContainer()
    {
        ThrowIfBuilt();
        _built = true;
        var registrations = new List<Registration>();
        var callbacks = new List<Action<IObjectResolver>>();
        var entryPointsAt = -1;
        foreach (var item in _timeline)
        {
            if (item is Action<IObjectResolver> callback)
            {
                callbacks.Add(callback);
                continue;
            }
            var registration = ((RegistrationBuilder)item).Build();
            registrations.Add(registration);
            if (entryPointsAt < 0 && registration.IsEntryPoint) entryPointsAt = callbacks.Count;
        }

        var container = new ObjectResolver(_parent, registrations, Scope);
        if (entryPointsAt >= 0) callbacks.Insert(entryPointsAt, static c => ((ObjectResolver)c).CreateEntryPoints());
        try
        {
            Created?.Invoke(container);
            foreach (var callback in callbacks) callback(container);
        }
        catch
        {
            // A half-built scope would tick and start services that missed their set-up.
            container.Dispose();
            throw;
        }
        return container;
    }

    private void ThrowIfBuilt()
    {
        if (_built) throw new InvalidOperationException("This container builder was already built.");
    }
}
