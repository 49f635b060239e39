/*
 * Pins down how the message broker delivers, fails and shuts down, first on brokers made by hand
 * and then on one registered in a container. Publish runs handlers synchronously, so the tests
 * read their logs right after the call with no loop step. In the container test, Build runs the
 * callback that sets the global provider, and Listener subscribes as it is resolved, so both must
 * happen before the first message.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Messaging;

public sealed class MessageBrokerTests : IDisposable
{
    private readonly TestLoop _t = new();

    public void Dispose() => _t.Dispose();

    public readonly record struct Finished(bool Success);

    [Fact]
    public void Delivery_is_synchronous_in_order_over_the_subscribers_present_at_the_publish()
    {
        var broker = new MessageBroker<int>(new MessageBrokerOptions());
        var log = new List<string>();
        // Declared ahead of the handlers, which capture these variables and read them only at
        // publish time, when they have been assigned.
        IDisposable? self = null, victim = null;
        broker.Subscribe(m => log.Add($"a{m}"));
        self = broker.Subscribe(m =>
        {
            log.Add($"self{m}");
            self!.Dispose();
        });
        // Changes the list in the middle of a publish: the victim, whose turn has not come, gets
        // nothing, and the new subscriber waits for the next message. On message 2 this handler
        // adds a second late subscriber, which is why late2 appears only once.
        broker.Subscribe(m =>
        {
            log.Add($"killer{m}");
            victim!.Dispose();
            broker.Subscribe(n => log.Add($"late{n}"));
        });
        victim = broker.Subscribe(m => log.Add($"victim{m}"));
        broker.Subscribe(m => log.Add($"z{m}"));

        broker.Publish(1);
        Assert.Equal(new[] { "a1", "self1", "killer1", "z1" }, log);
        log.Clear();
        broker.Publish(2);
        Assert.Equal(new[] { "a2", "killer2", "z2", "late2" }, log);
    }

    [Fact]
    public void A_throwing_handler_keeps_the_message_from_no_one_and_its_failure_reaches_the_publisher()
    {
        var broker = new MessageBroker<int>(new MessageBrokerOptions());
        var received = new List<int>();
        // The thrower subscribes first, so the next handler receives 7 only if delivery goes on
        // after a failure.
        broker.Subscribe(_ => throw new InvalidOperationException("first"));
        broker.Subscribe(received.Add);
        var e = Assert.Throws<InvalidOperationException>(() => broker.Publish(7));
        Assert.Equal("first", e.Message);
        Assert.Equal(new[] { 7 }, received);
        broker.Subscribe(_ => throw new InvalidDataException("second"));
        // A single failure reaches the publisher as its own exception type; two or more arrive
        // together in an AggregateException.
        Assert.Equal(2, Assert.Throws<AggregateException>(() => broker.Publish(8)).InnerExceptions.Count);
        Assert.Equal(new[] { 7, 8 }, received);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disposed_broker_delivers_nothing_and_subscribing_throws_unless_ignored(bool ignore)
    {
        var broker = new MessageBroker<int>(new MessageBrokerOptions { IgnoreSubscribeAfterDispose = ignore });
        var received = 0;
        var sub = broker.Subscribe(_ => received++);
        broker.Dispose();
        // Publishing to a disposed broker does nothing and does not throw, and a subscription may
        // still be disposed after its broker.
        broker.Publish(1);
        sub.Dispose();
        Assert.Equal(0, received);
        if (ignore) broker.Subscribe(_ => received++).Dispose();
        else Assert.Throws<ObjectDisposedException>(() => broker.Subscribe(_ => received++));
    }

    /// <summary>
    /// Gets its subscriber from the container and subscribes in the constructor, so it hears only
    /// what is published after it has been resolved.
    /// </summary>
    public sealed class Listener : IDisposable
    {
        private readonly IDisposable _sub;
        public Listener(ISubscriber<Finished> finished) => _sub = finished.Subscribe(m => Results.Add(m.Success));
        public List<bool> Results { get; } = new();
        public void Dispose() => _sub.Dispose();
    }

    [Fact]
    public void Scope_brokers_are_shared_disposed_with_the_scope_and_reachable_through_the_global_access_point()
    {
        var builder = new ContainerBuilder();
        var options = builder.RegisterMessageBroker(o => o.IgnoreSubscribeAfterDispose = true);
        builder.RegisterBuildCallback(GlobalMessageBroker.SetProvider);
        builder.RegisterMessageBroker<Finished>(options);
        builder.Register<Listener>(Lifetime.Singleton);
        var container = builder.Build();
        var listener = container.Resolve<Listener>();

        GlobalMessageBroker.GetPublisher<Finished>().Publish(new Finished(true));
        // The global access point and the container must lead to the same broker, or the listener
        // would miss one of the two messages.
        container.Resolve<IPublisher<Finished>>().Publish(new Finished(false));
        Assert.Equal(new[] { true, false }, listener.Results);

        // Resolved before the scope ends, like a subscriber some object still holds. Subscribing
        // through it afterwards is quiet because of IgnoreSubscribeAfterDispose.
        var subscriber = container.Resolve<ISubscriber<Finished>>();
        container.Dispose();
        subscriber.Subscribe(_ => { }).Dispose();
        Assert.False(GlobalMessageBroker.HasProvider);
        Assert.Throws<InvalidOperationException>(() => GlobalMessageBroker.GetPublisher<Finished>());
    }
}
