namespace Morrowfen.Engine;

/// <summary>Sends messages of one type to the current subscribers.</summary>
public interface IPublisher<in T>
{
    void Publish(T message);
}

/// <summary>Receives messages of one type until the returned subscription is disposed.</summary>
public interface ISubscriber<out T>
{
    IDisposable Subscribe(Action<T> handler);
}

/// <summary>Settings shared by the brokers of a scope.</summary>
public sealed class MessageBrokerOptions
{
    /// <summary>Subscribing to a disposed broker returns a subscription that does nothing instead of throwing.</summary>
    public bool IgnoreSubscribeAfterDispose { get; set; }
}

/// <summary>
/// One message type's broker. Delivery is synchronous, in subscription order, over the subscribers present
/// when the publish began; a subscription disposed meanwhile (its own or another's) receives nothing more,
/// and one made meanwhile first hears the next message. Publishing on a disposed broker does nothing.
/// </summary>
public sealed class MessageBroker<T> : IPublisher<T>, ISubscriber<T>, IDisposable
{
    private readonly MessageBrokerOptions _options;
    private Subscription[] _subscribers = Array.Empty<Subscription>();
    private bool _disposed;

    public MessageBroker(MessageBrokerOptions options) => _options = options;

    public int SubscriberCount => _subscribers.Length;
    public bool IsDisposed => _disposed;

    /// <summary>
    /// Delivers to every subscriber; a handler that throws does not keep the message from the others, and its
    /// exception is rethrown to the publisher afterwards (several become one AggregateException).
    /// </summary>
    public void Publish(T message)
    {
        // The array is replaced, never changed, on (un)subscribe, so this loop reads a snapshot for free.
        var snapshot = _subscribers;
        List<Exception>? errors = null;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var s = snapshot[i];
            if (s.IsDisposed) continue;
            try { s.Handler(message); }
            catch (Exception e) { (errors ??= new List<Exception>()).Add(e); }
        }
        if (errors is null) return;
        if (errors.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException($"{errors.Count} subscribers of {TypeNames.Of(typeof(T))} failed.", errors);
    }

    public IDisposable Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_disposed)
        {
            if (_options.IgnoreSubscribeAfterDispose) return NoSubscription.Instance;
            throw new ObjectDisposedException(TypeNames.Of(GetType()), $"The broker of {TypeNames.Of(typeof(T))} was disposed.");
        }
        var s = new Subscription(this, handler);
        var next = new Subscription[_subscribers.Length + 1];
        _subscribers.CopyTo(next, 0);
        next[^1] = s;
        _subscribers = next;
        return s;
    }

    private void Unsubscribe(Subscription s)
    {
        var current = _subscribers;
        var i = Array.IndexOf(current, s);
        if (i < 0) return;
        var next = new Subscription[current.Length - 1];
        Array.Copy(current, 0, next, 0, i);
        Array.Copy(current, i + 1, next, i, current.Length - i - 1);
        _subscribers = next;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _subscribers) s.MarkDisposed();
        _subscribers = Array.Empty<Subscription>();
    }

    private sealed class Subscription(MessageBroker<T> broker, Action<T> handler) : IDisposable
    {
        public readonly Action<T> Handler = handler;
        public bool IsDisposed { get; private set; }

        public void MarkDisposed() => IsDisposed = true;

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            broker.Unsubscribe(this);
        }
    }
}

internal sealed class NoSubscription : IDisposable
{
    public static readonly NoSubscription Instance = new();
    public void Dispose() { }
}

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

/// <summary>Broker registrations.</summary>
public static class MessageBrokerRegistration
{
    /// <summary>Registers the scope's broker options (configure them here) and returns them for the per-type brokers.</summary>
    public static MessageBrokerOptions RegisterMessageBroker(this IContainerBuilder builder, Action<MessageBrokerOptions>? configure = null)
    {
        var options = new MessageBrokerOptions();
        configure?.Invoke(options);
        builder.RegisterInstance(options);
        return options;
    }

    /// <summary>One broker of <typeparamref name="T"/> for the scope, answering IPublisher&lt;T&gt; and ISubscriber&lt;T&gt;; disposed with the scope.</summary>
    public static RegistrationBuilder RegisterMessageBroker<T>(this IContainerBuilder builder, MessageBrokerOptions? options = null)
        => builder.Register(r => new MessageBroker<T>(options ?? r.ResolveOrDefault<MessageBrokerOptions>() ?? new MessageBrokerOptions()), Lifetime.Singleton)
            .As(typeof(IPublisher<T>), typeof(ISubscriber<T>));
}
