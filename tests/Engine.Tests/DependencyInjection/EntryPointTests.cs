/*
 * Exercises how the container drives objects that implement lifecycle interfaces: creation and
 * initialisation during Build, starts and ticks from the frame loop, and shutdown on disposal.
 * Container-created fixtures have no link back to the test, so they append to one static Log,
 * which the test constructor clears, and assertions mostly compare its exact order. A test builds
 * a container, advances frames with TestLoop, and may clear Log in between so that a check covers
 * one phase.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.DependencyInjection;

public sealed class EntryPointTests : IDisposable
{
    private readonly TestLoop _t = new();
    private static readonly List<string> Log = new();

    public EntryPointTests() => Log.Clear();

    public void Dispose() => _t.Dispose();

    public sealed class Ticker : ITickable, IFixedTickable, ILateTickable, IDisposable
    {
        public Ticker() => Log.Add("ticker created");
        public void Tick() => Log.Add("tick");
        public void FixedTick() => Log.Add("fixed tick");
        public void LateTick() => Log.Add("late tick");
        public void Dispose() => Log.Add("ticker disposed");
    }

    public sealed class Scenario : IInitializable, IPostInitializable, IStartable, IAsyncStartable, IDisposable
    {
        public static CancellationToken Token;
        public Scenario() => Log.Add("scenario created");
        public void Initialize() => Log.Add("initialize");
        public void PostInitialize() => Log.Add("post-initialize");
        public void Start() => Log.Add("start");

        public async ValueTask StartAsync(CancellationToken cancellation)
        {
            Token = cancellation;
            Log.Add("start async");
            // Cancellation becomes a true result instead of an exception, so the next line still
            // runs and records which way the wait ended.
            var canceled = await Async.Delay(100, cancellation).SuppressCancellationThrow();
            Log.Add(canceled ? "run canceled" : "run over");
        }

        public void Dispose() => Log.Add("scenario disposed");
    }

    /// <summary>
    /// Has no lifecycle interface besides IDisposable, so registering it as an entry point does not
    /// create it during Build; it waits for a request.
    /// </summary>
    public sealed class OnlyDisposable : IDisposable
    {
        public OnlyDisposable() => Log.Add("statistics created");
        public void Dispose() => Log.Add("statistics disposed");
    }

    private sealed class UpdateProbe : Behaviour
    {
        protected override void Update() => Log.Add("behaviour update");
        protected override void LateUpdate() => Log.Add("behaviour late");
    }

    [Fact]
    public void Build_order_follows_registration_with_entry_points_created_at_the_first_entry_point()
    {
        var builder = new ContainerBuilder();
        builder.RegisterBuildCallback(_ => Log.Add("callback before"));
        builder.Register<Ticker>(Lifetime.Singleton).AsImplementedInterfaces();
        builder.RegisterBuildCallback(_ => Log.Add("callback 1"));
        builder.RegisterEntryPoint<Scenario>(Lifetime.Scoped);
        builder.RegisterEntryPoint<OnlyDisposable>(Lifetime.Scoped).AsSelf();
        builder.RegisterBuildCallback(_ => Log.Add("callback 2"));
        using var container = builder.Build();

        // Ticker is the first registration with a lifecycle interface, and entry points are
        // created together at its position. That is why "scenario created" precedes "callback 1",
        // although Scenario was registered after that callback.
        Assert.Equal(new[]
        {
            "callback before", "ticker created", "scenario created", "initialize", "post-initialize", "callback 1", "callback 2",
        }, Log);
        container.Resolve<OnlyDisposable>();
        Assert.Equal("statistics created", Log[^1]);
    }

    [Fact]
    public void Starts_run_from_the_loop_after_the_build_and_ticks_follow_the_behaviours()
    {
        _t.Loop.Step(0.02f);
        new SceneObject("probe").AddComponent<UpdateProbe>();
        var builder = new ContainerBuilder();
        builder.Register<Ticker>(Lifetime.Singleton).AsImplementedInterfaces();
        builder.RegisterEntryPoint<Scenario>();
        builder.RegisterBuildCallback(_ => Log.Add("build callback"));
        using var container = builder.Build();
        Assert.DoesNotContain("start", Log);
        Assert.DoesNotContain("start async", Log);
        Log.Clear();

        _t.Loop.Step(0.02f);
        // Starts run after the behaviours' Update and before the first tick. No fixed tick is
        // expected in this first frame after the build; in the next one it comes ahead of the
        // behaviours.
        Assert.Equal(new[]
        {
            "behaviour update", "start", "start async", "tick", "behaviour late", "late tick",
        }, Log);
        Log.Clear();
        _t.Loop.Step(0.02f);
        Assert.Equal(new[] { "fixed tick", "behaviour update", "tick", "behaviour late", "late tick" }, Log);
    }

    [Fact]
    public void Disposal_cancels_the_async_start_and_stops_ticks_in_reverse_creation_order()
    {
        var builder = new ContainerBuilder();
        builder.Register<Ticker>(Lifetime.Singleton).AsImplementedInterfaces();
        builder.RegisterEntryPoint<Scenario>();
        var container = builder.Build();
        // StartAsync runs from the loop, so frames must pass before Scenario.Token holds this
        // container's token and the delay is pending.
        _t.Steps(3);
        Assert.False(Scenario.Token.IsCancellationRequested);
        Log.Clear();

        container.Dispose();
        Assert.True(Scenario.Token.IsCancellationRequested);
        Assert.Equal(new[] { "scenario disposed", "ticker disposed" }, Log);
        // Dispose cancels the token at once, but the awaiting method continues only when the loop
        // steps, so "run canceled" comes last.
        _t.Steps(2);
        Assert.Equal(new[] { "scenario disposed", "ticker disposed", "run canceled" }, Log);
    }

    [Fact]
    public void A_scope_disposed_before_the_next_frame_never_starts()
    {
        var builder = new ContainerBuilder();
        builder.RegisterEntryPoint<Scenario>();
        // Build has already created and initialised Scenario; disposal before a step must drop its
        // pending starts.
        builder.Build().Dispose();
        _t.Steps(2);
        Assert.DoesNotContain("start", Log);
        Assert.DoesNotContain("start async", Log);
    }

    public sealed class SelfDisposingTicker : ITickable
    {
        [Inject] public IObjectResolver Resolver = null!;
        public void Tick()
        {
            Log.Add("self tick");
            Resolver.Dispose();
        }
    }

    [Fact]
    public void A_tick_that_disposes_its_scope_stops_the_rest_of_that_scope()
    {
        var builder = new ContainerBuilder();
        builder.Register<SelfDisposingTicker>(Lifetime.Singleton).As<ITickable>();
        builder.Register<Ticker>(Lifetime.Singleton).As<ITickable>();
        // The result is not kept because the first ticker disposes the container. Over three steps
        // "self tick" appears once and "tick" not at all; Ticker is still disposed, though it was
        // registered as ITickable alone.
        builder.Build();
        _t.Steps(3);
        Assert.Equal(new[] { "ticker created", "self tick", "ticker disposed" }, Log);
    }
}
