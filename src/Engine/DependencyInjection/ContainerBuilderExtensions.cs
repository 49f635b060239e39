namespace Morrowfen.Engine;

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
