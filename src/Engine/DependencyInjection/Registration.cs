/*
 * Builds registrations from four sources: an existing object, a factory delegate, a component
 * already in a scene, and a component on a new scene object. Each builder's Build wraps its source
 * in a private provider and stores that in a Registration with the type, lifetime and service
 * types. Nothing is searched for or created until the provider's SpawnInstance runs. The
 * CreatedByContainer flag set in Build feeds Owns, and MarkedEntryPoint feeds IsEntryPoint.
 */
namespace Morrowfen.Engine;

/// <summary>One built registration: what it makes, how long that lives, the types it answers and who makes it.</summary>
public sealed class Registration
{
    public Registration(Type implementationType, Lifetime lifetime, IReadOnlyList<Type> serviceTypes, IInstanceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        ArgumentNullException.ThrowIfNull(serviceTypes);
        ArgumentNullException.ThrowIfNull(provider);
        ImplementationType = implementationType;
        Lifetime = lifetime;
        // An empty list becomes the implementation type alone, so there is at least one service
        // type: Foo with no As call answers Foo, while Foo with As<IFoo> answers only IFoo. The
        // copy matters because builders pass their live InterfaceTypes list, and later As calls
        // must not change a built registration.
        ServiceTypes = serviceTypes.Count == 0 ? new[] { implementationType } : serviceTypes.ToArray();
        Provider = provider;
    }

    public Type ImplementationType { get; }
    public Lifetime Lifetime { get; }
    public IReadOnlyList<Type> ServiceTypes { get; }
    public IInstanceProvider Provider { get; }

    /// <summary>The container made the object, so it disposes it; otherwise only when IDisposable is a service type.</summary>
    internal bool CreatedByContainer { get; init; }

    /// <summary>Made by RegisterEntryPoint.</summary>
    internal bool MarkedEntryPoint { get; init; }

    internal ObjectResolver? Owner { get; set; }

    /// <summary>The shared object of a singleton registration, once made.</summary>
    internal object? Singleton;

    /// <summary>Nesting depth of this registration's construction right now (above 0 means a cycle).</summary>
    internal int Making;

    /// <summary>
    /// Contains compares exact types, so a service interface that merely extends IDisposable does
    /// not count; IDisposable itself must be listed, as AsImplementedInterfaces does for a
    /// disposable class.
    /// </summary>
    internal bool Owns => CreatedByContainer || ServiceTypes.Contains(typeof(IDisposable));

    /// <summary>
    /// Looks at the service types, not at what the class implements: a class with ITickable
    /// registered only as itself is no entry point unless marked.
    /// </summary>
    internal bool IsEntryPoint
    {
        get
        {
            if (MarkedEntryPoint) return true;
            foreach (var t in ServiceTypes)
                if (EntryPointTypes.Contains(t)) return true;
            return false;
        }
    }

    internal static readonly Type[] EntryPointTypes =
    {
        typeof(IInitializable), typeof(IPostInitializable), typeof(IStartable), typeof(IAsyncStartable),
        typeof(ITickable), typeof(IFixedTickable), typeof(ILateTickable),
    };

    public override string ToString() => $"{TypeNames.Of(ImplementationType)} ({Lifetime})";
}

internal sealed class InstanceRegistrationBuilder : RegistrationBuilder
{
    private readonly object _instance;

    public InstanceRegistrationBuilder(object instance) : base(instance.GetType(), Lifetime.Singleton) => _instance = instance;

    /// <summary>
    /// Passes Lifetime.Singleton rather than the settable Lifetime property, since there is only
    /// one object to hand out. CreatedByContainer stays false because the caller made the object.
    /// </summary>
    public override Registration Build() =>
        new(ImplementationType, Lifetime.Singleton, InterfaceTypes, new Fixed(_instance)) { MarkedEntryPoint = MarkedEntryPoint };

    private sealed class Fixed(object instance) : IInstanceProvider
    {
        public object SpawnInstance(IObjectResolver resolver) => instance;
    }
}

internal sealed class FactoryRegistrationBuilder : RegistrationBuilder
{
    private readonly Func<IObjectResolver, object> _factory;

    public FactoryRegistrationBuilder(Type type, Func<IObjectResolver, object> factory, Lifetime lifetime) : base(type, lifetime) => _factory = factory;

    /// <summary>
    /// CreatedByContainer is true for whatever the delegate returns, so the container owns that
    /// object even if the delegate obtained it elsewhere.
    /// </summary>
    public override Registration Build() =>
        new(ImplementationType, Lifetime, InterfaceTypes, new Factory(ImplementationType, _factory)) { CreatedByContainer = true, MarkedEntryPoint = MarkedEntryPoint };

    private sealed class Factory(Type type, Func<IObjectResolver, object> factory) : IInstanceProvider
    {
        public object SpawnInstance(IObjectResolver resolver) =>
            factory(resolver) ?? throw new InvalidOperationException($"The factory of {TypeNames.Of(type)} returned null.");
    }
}

/// <summary>A component that already exists in the scope's own object tree or its scene.</summary>
internal sealed class ComponentInHierarchyRegistrationBuilder : RegistrationBuilder
{
    private readonly LifetimeScope? _scope;

    public ComponentInHierarchyRegistrationBuilder(Type type, LifetimeScope? scope) : base(type, Lifetime.Singleton) => _scope = scope;

    public override Registration Build() =>
        new(ImplementationType, Lifetime.Singleton, InterfaceTypes, new Finder(ImplementationType, _scope)) { MarkedEntryPoint = MarkedEntryPoint };

    private sealed class Finder(Type type, LifetimeScope? scope) : IInstanceProvider
    {
        /// <summary>
        /// The search waits until the component is requested, so the component may be added to the
        /// scene after Build. A match gets its members injected before it is returned.
        /// </summary>
        public object SpawnInstance(IObjectResolver resolver)
        {
            var found = Find();
            if (found is null)
            {
                var where = scope is null ? "any loaded scene" : $"the hierarchy of scope '{scope.Name}' or its scene";
                throw new InvalidOperationException($"No {TypeNames.Of(type)} was found in {where}.");
            }
            resolver.Inject(found);
            return found;
        }

        /// <summary>
        /// The first match wins, from nearest to farthest: the scope's own tree, then the roots of
        /// its scene, then the active scene. Without a scope, the loaded scenes are searched
        /// together.
        /// </summary>
        private Component? Find()
        {
            if (scope is null) return FirstIn(SceneQueries.FindObjectsOfType<Component>(includeInactive: true));
            var own = FirstInTree(scope.SceneObject);
            if (own is not null) return own;
            var scene = scope.SceneObject.Scene;
            if (scene is not null)
            {
                foreach (var root in scene.RootObjects)
                {
                    var c = FirstInTree(root);
                    if (c is not null) return c;
                }
            }
            // The reference check avoids walking the scope's scene a second time when it is also
            // the active one; ActiveScene is read only while a game loop is current.
            if (GameLoop.HasCurrent && !ReferenceEquals(SceneManager.ActiveScene, scene))
            {
                foreach (var root in SceneManager.ActiveScene.RootObjects)
                {
                    var c = FirstInTree(root);
                    if (c is not null) return c;
                }
            }
            return null;
        }

        private Component? FirstInTree(SceneObject root) => FirstIn(root.GetComponentsInChildren<Component>(includeInactive: true));

        /// <summary>
        /// IsInstanceOfType also accepts subclasses and implementers, so the registered type may be
        /// a base class or an interface. With several matches, array order decides.
        /// </summary>
        private Component? FirstIn(Component[] components)
        {
            foreach (var c in components)
                if (type.IsInstanceOfType(c)) return c;
            return null;
        }
    }
}

/// <summary>A component added to a new scene object, injected before its Awake.</summary>
internal sealed class ComponentOnNewObjectRegistrationBuilder : RegistrationBuilder
{
    private readonly string _objectName;
    private readonly LifetimeScope? _scope;

    public ComponentOnNewObjectRegistrationBuilder(Type type, Lifetime lifetime, string objectName, LifetimeScope? scope) : base(type, lifetime)
    {
        // Rejects unsuitable types at registration instead of at the first resolve. Transform is
        // excluded as well, since a new object already has one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{TypeNames.Of(type)} is not a component type that can be added to a new object.");
        _objectName = objectName;
        _scope = scope;
    }

    public override Registration Build() =>
        new(ImplementationType, Lifetime, InterfaceTypes, new Maker(ImplementationType, _objectName, _scope)) { CreatedByContainer = true, MarkedEntryPoint = MarkedEntryPoint };

    private sealed class Maker(Type type, string name, LifetimeScope? scope) : IInstanceProvider
    {
        public object SpawnInstance(IObjectResolver resolver)
        {
            var obj = new SceneObject(name);
            // Must precede AddComponent: on an active object Awake would run inside that call,
            // before Inject has filled the members.
            obj.SetActive(false);
            // Under the scope's object, so it lives exactly as long as the scope does (also across scene changes).
            if (scope.Exists()) obj.Transform.SetParent(scope.Transform, false);
            var component = obj.AddComponent(type);
            resolver.Inject(component);
            ((ObjectResolver)resolver).TrackCreatedObject(obj);
            // Activation comes last, so Awake sees its dependencies and the resolver already
            // tracks the object should Awake throw.
            obj.SetActive(true);
            return component;
        }
    }
}
