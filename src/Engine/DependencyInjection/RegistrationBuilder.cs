namespace Morrowfen.Engine;

/// <summary>
/// A registration being described. Subclass it for a custom registration: fill the implementation type,
/// lifetime and service types, and return a <see cref="Registration"/> with your own instance provider from Build.
/// </summary>
public class RegistrationBuilder
{
    public RegistrationBuilder(Type implementationType, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        ImplementationType = implementationType;
        Lifetime = lifetime;
    }

    protected internal Type ImplementationType { get; }
    protected internal Lifetime Lifetime { get; set; }

    /// <summary>The types this registration answers; empty means the implementation type itself.</summary>
    protected internal List<Type> InterfaceTypes { get; } = new();

    internal bool MarkedEntryPoint { get; set; }

    public RegistrationBuilder As<T>() => As(typeof(T));

    public RegistrationBuilder As<T1, T2>() => As(typeof(T1), typeof(T2));

    public RegistrationBuilder As(params Type[] serviceTypes)
    {
        foreach (var t in serviceTypes)
        {
            if (!t.IsAssignableFrom(ImplementationType))
                throw new ArgumentException($"{TypeNames.Of(ImplementationType)} cannot be registered as {TypeNames.Of(t)}: it is not assignable to it.");
            AddServiceType(t);
        }
        return this;
    }

    public RegistrationBuilder AsSelf()
    {
        AddServiceType(ImplementationType);
        return this;
    }

    /// <summary>Every interface the implementation type implements, in the order the type system lists them.</summary>
    public RegistrationBuilder AsImplementedInterfaces()
    {
        foreach (var t in ImplementationType.GetInterfaces()) AddServiceType(t);
        return this;
    }

    private void AddServiceType(Type t)
    {
        if (!InterfaceTypes.Contains(t)) InterfaceTypes.Add(t);
    }

    /// <summary>The default: construct the implementation type with constructor and member injection.</summary>
    public virtual Registration Build()
    {
        if (typeof(Component).IsAssignableFrom(ImplementationType))
            throw new InvalidOperationException($"{TypeNames.Of(ImplementationType)} is a component: register it with RegisterComponentInHierarchy, " +
                                                "RegisterComponentOnNewGameObject or RegisterInstance.");
        if (ImplementationType.IsAbstract || ImplementationType.IsInterface)
            throw new InvalidOperationException($"{TypeNames.Of(ImplementationType)} cannot be constructed: it is abstract.");
        return new Registration(ImplementationType, Lifetime, InterfaceTypes, new ConstructingProvider(ImplementationType))
        {
            CreatedByContainer = true,
            MarkedEntryPoint = MarkedEntryPoint,
        };
    }

    private sealed class ConstructingProvider(Type type) : IInstanceProvider
    {
        private readonly TypeInjector _injector = TypeInjector.For(type);
        public object SpawnInstance(IObjectResolver resolver) => _injector.Create((ObjectResolver)resolver);
    }
}
