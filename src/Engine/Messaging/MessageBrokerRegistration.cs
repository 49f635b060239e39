namespace Morrowfen.Engine;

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
