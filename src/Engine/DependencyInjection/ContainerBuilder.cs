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

/// <summary>The registration forms the game uses.</summary>
public static class ContainerBuilderExtensions
{
    /// <summary>Constructs <typeparamref name="T"/>; answers as itself unless As... says otherwise.</summary>
    public static RegistrationBuilder Register<T>(this IContainerBuilder builder, Lifetime lifetime)
        => builder.Register(new RegistrationBuilder(typeof(T), lifetime));

    public static RegistrationBuilder Register(this IContainerBuilder builder, Type type, Lifetime lifetime)
        => builder.Register(new RegistrationBuilder(type, lifetime));

    /// <summary>Constructs <typeparamref name="TImplementation"/>, answering as <typeparamref name="TService"/>.</summary>
    public static RegistrationBuilder Register<TService, TImplementation>(this IContainerBuilder builder, Lifetime lifetime)
        where TImplementation : TService
        => builder.Register(new RegistrationBuilder(typeof(TImplementation), lifetime)).As<TService>();

    /// <summary>A factory; the container owns (and disposes) what it returns.</summary>
    public static RegistrationBuilder Register<T>(this IContainerBuilder builder, Func<IObjectResolver, T> factory, Lifetime lifetime)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        return builder.Register(new FactoryRegistrationBuilder(typeof(T), factory, lifetime));
    }

    /// <summary>An existing object (not injected; disposed with the scope only when registered as IDisposable).</summary>
    public static RegistrationBuilder RegisterInstance<T>(this IContainerBuilder builder, T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var registration = builder.Register(new InstanceRegistrationBuilder(instance));
        // Registered as the declared type, so an instance given as an interface answers that interface.
        if (typeof(T) != instance.GetType()) registration.As(typeof(T));
        return registration;
    }

    /// <summary>An entry point: created when the container is built and driven by the loop through all its interfaces.</summary>
    public static RegistrationBuilder RegisterEntryPoint<T>(this IContainerBuilder builder, Lifetime lifetime = Lifetime.Singleton)
    {
        var registration = builder.Register(new RegistrationBuilder(typeof(T), lifetime) { MarkedEntryPoint = true });
        return registration.AsImplementedInterfaces();
    }

    /// <summary>A component found in the scope's object tree or its scene (inactive ones too), injected when first resolved.</summary>
    public static RegistrationBuilder RegisterComponentInHierarchy<T>(this IContainerBuilder builder) where T : class
        => builder.Register(new ComponentInHierarchyRegistrationBuilder(typeof(T), builder.Scope));

    /// <summary>A component on a new scene object named <paramref name="objectName"/>, injected before its Awake.</summary>
    public static RegistrationBuilder RegisterComponentOnNewGameObject<T>(this IContainerBuilder builder, Lifetime lifetime, string objectName)
        where T : Component
        => builder.Register(new ComponentOnNewObjectRegistrationBuilder(typeof(T), lifetime, objectName, builder.Scope));
}
