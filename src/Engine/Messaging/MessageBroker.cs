namespace Morrowfen.Engine;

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
