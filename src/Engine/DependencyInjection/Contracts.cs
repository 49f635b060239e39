using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

/// <summary>How long a resolved object lives.</summary>
public enum Lifetime
{
    /// <summary>A new object for every resolution.</summary>
    Transient,
    /// <summary>One object for the scope that registered it and every scope below it.</summary>
    Singleton,
    /// <summary>One object per scope that resolves it.</summary>
    Scoped,
}

/// <summary>Marks the constructor to use, or a method, field or property the container fills after construction.</summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute;

/// <summary>A built container of one scope.</summary>
public interface IObjectResolver : IDisposable
{
    /// <summary>The scope this one resolves from when it has no registration of its own; null for a root.</summary>
    IObjectResolver? Parent { get; }

    /// <summary>
    /// The last registration of <paramref name="type"/> in the nearest scope that has one. IEnumerable&lt;T&gt;,
    /// IReadOnlyList&lt;T&gt; and IReadOnlyCollection&lt;T&gt; give every registration of T of that scope in order.
    /// </summary>
    object Resolve(Type type);

    /// <summary>Optional lookup: false when nothing is registered (a failure inside a registered object still throws).</summary>
    bool TryResolve(Type type, [NotNullWhen(true)] out object? instance);

    /// <summary>Fills the [Inject] fields, properties and methods of an object made elsewhere.</summary>
    void Inject(object instance);

    /// <summary>Injects every component of the tree, inactive ones too.</summary>
    void InjectGameObject(SceneObject root);

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> and injects the copy before any of its Awake runs.</summary>
    T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject;

    /// <summary>A child container resolving from this one, with extra registrations.</summary>
    IObjectResolver CreateScope(Action<IContainerBuilder>? installer = null);
}

/// <summary>Collects the registrations of one scope; built into an <see cref="IObjectResolver"/>.</summary>
public interface IContainerBuilder
{
    /// <summary>The scope behaviour being configured, or null for a container built in code.</summary>
    LifetimeScope? Scope { get; }

    /// <summary>Adds a registration builder (a built-in one or a custom subclass) and returns it for chaining.</summary>
    T Register<T>(T registration) where T : RegistrationBuilder;

    /// <summary>Runs once the container is built; callbacks run in the order they were registered.</summary>
    void RegisterBuildCallback(Action<IObjectResolver> callback);

    /// <summary>True when this builder already registers <paramref name="serviceType"/>.</summary>
    bool Exists(Type serviceType);
}

/// <summary>Makes the object for a registration; called on every resolution the lifetime lets through.</summary>
public interface IInstanceProvider
{
    object SpawnInstance(IObjectResolver resolver);
}

// ---- entry points: created when the container is built, driven by the frame loop, disposed with the scope ----

public interface IInitializable { void Initialize(); }

public interface IPostInitializable { void PostInitialize(); }

/// <summary>Started from the frame loop after the build, before the first tick.</summary>
public interface IStartable { void Start(); }

/// <summary>Started from the frame loop after every build callback has run; the token is cancelled when the scope is disposed.</summary>
public interface IAsyncStartable { ValueTask StartAsync(CancellationToken cancellation); }

/// <summary>Ticked once per frame in the update phase, after the behaviours' Update.</summary>
public interface ITickable { void Tick(); }

/// <summary>Ticked once per fixed step, after the behaviours' FixedUpdate.</summary>
public interface IFixedTickable { void FixedTick(); }

/// <summary>Ticked once per frame after the behaviours' LateUpdate.</summary>
public interface ILateTickable { void LateTick(); }

/// <summary>A type the container could not resolve, with the chain of types that asked for it.</summary>
public sealed class ResolutionException : Exception
{
    public ResolutionException(string message, Type missingType, IReadOnlyList<Type> chain) : base(message)
    {
        MissingType = missingType;
        Chain = chain;
    }

    public Type MissingType { get; }

    /// <summary>Outermost request first, the missing type last.</summary>
    public IReadOnlyList<Type> Chain { get; }
}
