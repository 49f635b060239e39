namespace Morrowfen.Engine;

/// <summary>
/// The global access point to the brokers: a container is bound as provider (the level scope binds itself in a
/// build callback), and code without injection asks it for publishers and subscribers.
/// </summary>
public static class GlobalMessageBroker
{
    private sealed class Binding
    {
        public IObjectResolver? Provider;
    }

    private static Binding State => GameLoop.Current.GetService(static _ => new Binding());

    public static bool HasProvider => State.Provider is { } p && !(p is ObjectResolver { IsDisposed: true });

    public static void SetProvider(IObjectResolver provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        State.Provider = provider;
    }

    public static IPublisher<T> GetPublisher<T>() => Provider.Resolve<IPublisher<T>>();

    public static ISubscriber<T> GetSubscriber<T>() => Provider.Resolve<ISubscriber<T>>();

    private static IObjectResolver Provider
    {
        get
        {
            var p = State.Provider;
            if (p is null) throw new InvalidOperationException("No container is bound to the global message broker.");
            if (p is ObjectResolver { IsDisposed: true }) throw new InvalidOperationException("The container bound to the global message broker was disposed.");
            return p;
        }
    }
}
