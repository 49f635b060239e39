using System.Diagnostics.CodeAnalysis;

namespace Morrowfen.Engine;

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
