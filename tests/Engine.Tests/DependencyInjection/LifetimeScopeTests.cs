/*
 * Covers scopes that live as components on scene objects: building on activation, waiting for a
 * named parent, creating children in code, finding components in the scene, and tearing down with
 * the object. Nested LifetimeScope subclasses supply registrations through Configure, and fixtures
 * record events in a static Log that the constructor clears for each test. The tests set up scene
 * objects, step the loop where timing matters, and check the log along with object identity. The
 * last one combines entry points, the global message broker and child creation in one level scope.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.DependencyInjection;

public sealed class LifetimeScopeTests : IDisposable
{
    private readonly TestLoop _t = new();
    private static readonly List<string> Log = new();

    public LifetimeScopeTests() => Log.Clear();

    public void Dispose() => _t.Dispose();

    public sealed class Settings;

    public sealed class PauseListener : Behaviour
    {
        [Inject] public Settings? Settings;
        public Settings? SeenInAwake;

        protected override void Awake()
        {
            // Keeps the value present when Awake ran, which proves that injection came before it.
            SeenInAwake = Settings;
            Log.Add("listener awake");
        }
    }

    public sealed class RootScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            SceneManager.KeepAcrossScenes(this);
            builder.Register<Settings>(Lifetime.Singleton);
            builder.RegisterComponentOnNewGameObject<PauseListener>(Lifetime.Singleton, "PauseListener");
            builder.RegisterBuildCallback(r =>
            {
                // Requesting the listener here creates it during the build, which is why "listener
                // awake" comes before "root built" without any other code asking for it.
                r.Resolve<PauseListener>();
                Log.Add("root built");
            });
        }
    }

    public sealed class SceneScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder) => Log.Add("scene scope configure");
    }

    /// <summary>Starts the application: instantiates the root template from inside its own start routine.</summary>
    public sealed class Starter : Behaviour
    {
        public SceneObject? RootTemplate;
        [Inject] public Settings? Settings;
        public Settings? SettingsAfterInit;

        protected override void Start() => Run().Forget();

        private async ValueTask Run()
        {
            var root = Instantiate(RootTemplate!);
            // The instantiated copy's name carries a "(Clone)" suffix; removing it gives back the
            // template's name, "AppRoot", which the test expects.
            root.Name = root.Name.Replace("(Clone)", "");
            // Read straight after Instantiate, with no await between, so a value here means the
            // root and the waiting scene scope were both built inside that call.
            SettingsAfterInit = Settings;
            Log.Add("init returned");
            await Async.Delay(0.25f, DestroyCancellationToken);
            Log.Add("waited");
        }
    }

    [Fact]
    public void Start_up_builds_the_root_from_a_routine_and_the_waiting_scene_scope_injects_before_init_returns()
    {
        var template = SceneObject.CreateDetached("AppRoot");
        template.AddComponent<RootScope>();

        var sceneScopeObject = new SceneObject("StartSceneContext");
        // Stays inactive until the parent name and the injection list are set, since activation is
        // when the scope tries to build. After activation it is still unbuilt: no RootScope exists
        // yet.
        sceneScopeObject.SetActive(false);
        var sceneScope = sceneScopeObject.AddComponent<SceneScope>();
        sceneScope.ParentTypeName = nameof(RootScope);
        var starterObject = new SceneObject("StartScene");
        var starter = starterObject.AddComponent<Starter>();
        starter.RootTemplate = template;
        sceneScope.AutoInjectObjects.Add(starterObject);
        sceneScopeObject.SetActive(true);
        Assert.False(sceneScope.IsBuilt);

        // One step runs Starter.Start, which instantiates the root. The root's build finishes
        // first, then the waiting scene scope configures and injects Starter, and then control
        // returns to Run, as the log order shows.
        _t.Step();
        Assert.Equal(new[] { "listener awake", "root built", "scene scope configure", "init returned" }, Log);
        var root = LifetimeScope.Find<RootScope>()!;
        Assert.Equal("AppRoot", root.Name);
        Assert.Same(SceneManager.PersistentScene, root.SceneObject.Scene);
        Assert.Same(root, sceneScope.Parent);
        var settings = root.Container.Resolve<Settings>();
        Assert.Same(settings, starter.SettingsAfterInit);
        var listener = root.Container.Resolve<PauseListener>();
        Assert.Same(settings, listener.SeenInAwake);
        Assert.Equal("PauseListener", listener.Name);
        Assert.Same(root.Transform, listener.Transform.Parent);

        _t.Steps(15);
        Assert.Equal("waited", Log[^1]);
    }

    public sealed class Counter : IDisposable
    {
        public static int Made;
        public Counter() => Made++;
        public void Dispose() => Log.Add("counter disposed");
    }

    public sealed class LevelScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            builder.Register<Counter>(Lifetime.Scoped);
            builder.RegisterBuildCallback(_ => Log.Add("level configure callback"));
        }
    }

    [Fact]
    public void Child_created_in_code_configures_then_installs_resolves_from_its_parent_and_disposes_its_object()
    {
        var root = new SceneObject("root").AddComponent<RootScope>();
        Log.Clear();
        var child = root.CreateChild<LevelScope>("LevelScope", b =>
        {
            b.RegisterInstance("installed");
            b.RegisterBuildCallback(_ => Log.Add("installer callback"));
        });
        Assert.True(child.IsBuilt);
        Assert.Equal("LevelScope", child.Name);
        // Callbacks registered in Configure come before those of the installer passed to
        // CreateChild.
        Assert.Equal(new[] { "level configure callback", "installer callback" }, Log);
        Assert.Same(root.Container.Resolve<Settings>(), child.Container.Resolve<Settings>());
        Assert.Equal("installed", child.Container.Resolve<string>());
        child.Container.Resolve<Counter>();

        // The container is disposed at once, while the scene object survives until the next step.
        // The parent is unaffected.
        child.Dispose();
        Assert.Equal("counter disposed", Log[^1]);
        Assert.True(child.SceneObject.Exists());
        _t.Step();
        Assert.False(child.SceneObject.Exists());
        Assert.True(root.IsBuilt);
    }

    [Fact]
    public void Disposing_a_parent_disposes_its_children_first_and_destroying_an_object_disposes_its_scope()
    {
        var root = new SceneObject("root").AddComponent<RootScope>();
        var child = root.CreateChild<LevelScope>("child");
        var grandChild = child.CreateChild<LevelScope>("grandchild");
        // Scoped gives each level its own Counter, so two disposals are expected below; without
        // these requests no counter would exist to dispose.
        child.Container.Resolve<Counter>();
        grandChild.Container.Resolve<Counter>();
        root.Container.Resolve<PauseListener>();
        var listener = root.Container.Resolve<PauseListener>();
        Log.Clear();

        EngineObject.Destroy(root.SceneObject);
        _t.Step();
        Assert.Equal(new[] { "counter disposed", "counter disposed" }, Log);
        Assert.False(child.IsBuilt);
        Assert.False(grandChild.IsBuilt);
        Assert.False(listener.Exists());
        Assert.Null(LifetimeScope.Find<RootScope>());
        // The grandchild's object is checked one step later, because disposing a scope removes its
        // object on a following step and not at once.
        _t.Step();
        Assert.False(grandChild.SceneObject.Exists());
    }

    public interface IWindowManager;
    public sealed class WindowManager : Behaviour, IWindowManager;

    public sealed class HierarchyScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder) => builder.RegisterComponentInHierarchy<WindowManager>().AsSelf().As<IWindowManager>();
    }

    [Fact]
    public void A_component_in_the_scope_hierarchy_is_found_in_its_scene_even_when_inactive()
    {
        var ui = new SceneObject("ui");
        // The component sits on a separate, inactive object that is not a child of the scope's
        // object, so the search has to cover the scene.
        ui.SetActive(false);
        var manager = ui.AddComponent<WindowManager>();
        var scope = new SceneObject("scope").AddComponent<HierarchyScope>();
        Assert.Same(manager, scope.Container.Resolve<IWindowManager>());
        Assert.Same(manager, scope.Container.Resolve<WindowManager>());
    }

    [Fact]
    public void A_missing_hierarchy_component_fails_with_the_scope_named()
    {
        var scope = new SceneObject("LoadingScope").AddComponent<HierarchyScope>();
        // The scope is created without error; the missing component is reported when it is
        // requested. The message carries the scene object's name to identify the scope.
        var e = Assert.Throws<InvalidOperationException>(() => scope.Container.Resolve<WindowManager>());
        Assert.Contains("No WindowManager was found in the hierarchy of scope 'LoadingScope'", e.Message);
    }

    // A level-like scope: tick service and scenario first, the broker's global access point, then the
    // installer's build callback that injects the level body; the scenario's run starts from the loop later.
    public readonly record struct LevelFinished(bool Success);

    public sealed class BoosterHolder : ITickable
    {
        public BoosterHolder() => Log.Add("holder created");
        /// <summary>
        /// The body is empty because implementing ITickable is what matters: it makes the container
        /// create the holder during the build.
        /// </summary>
        public void Tick() { }
    }

    public sealed class Scenario : IAsyncStartable, IDisposable
    {
        private readonly IDisposable _sub;

        /// <summary>
        /// Subscribing in the constructor puts the handler in place before StartAsync publishes.
        /// The subscriber is available although Configure registers the LevelFinished broker after
        /// this entry point, because creation waits until registration is complete.
        /// </summary>
        public Scenario(ISubscriber<LevelFinished> finished)
        {
            Log.Add("scenario created");
            _sub = finished.Subscribe(m => Log.Add($"finished {m.Success}"));
        }

        public async ValueTask StartAsync(CancellationToken cancellation)
        {
            Log.Add($"run starts, global broker bound: {GlobalMessageBroker.HasProvider}");
            // Gives up the rest of the first frame, so the message is published on the next step
            // and the test can observe the two stages apart.
            await Async.Yield(cancellation);
            GlobalMessageBroker.GetPublisher<LevelFinished>().Publish(new LevelFinished(true));
        }

        public void Dispose() => _sub.Dispose();
    }

    public sealed class BodyPart : Behaviour
    {
        [Inject] public void Construct(BoosterHolder holder) => Log.Add("body injected");
    }

    public sealed class GameLevelScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            builder.Register<BoosterHolder>(Lifetime.Scoped).AsImplementedInterfaces().AsSelf();
            builder.RegisterEntryPoint<Scenario>(Lifetime.Scoped);
            var options = builder.RegisterMessageBroker(o => o.IgnoreSubscribeAfterDispose = true);
            builder.RegisterBuildCallback(c =>
            {
                // Runs during the build, ahead of StartAsync, which publishes through the global
                // broker and so needs the provider to be set.
                GlobalMessageBroker.SetProvider(c);
                Log.Add("broker bound");
            });
            builder.RegisterMessageBroker<LevelFinished>(options);
        }
    }

    [Fact]
    public void Level_scope_builds_in_registration_order_and_starts_its_run_from_the_loop()
    {
        var root = new SceneObject("AppRoot").AddComponent<RootScope>();
        var body = new SceneObject("LevelBody");
        body.SetActive(false);
        body.AddComponent<BodyPart>();
        Log.Clear();

        // The installer's callback follows the one from Configure, so the body is injected after
        // the broker is bound. The body is inactive and is reached all the same.
        var level = root.CreateChild<GameLevelScope>("LevelScope", b => b.RegisterBuildCallback(c => c.InjectGameObject(body)));
        Assert.Equal(new[] { "holder created", "scenario created", "broker bound", "body injected" }, Log);
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "run starts, global broker bound: True" }, Log);
        _t.Step();
        Assert.Equal("finished True", Log[^1]);
        level.Dispose();
        // Disposing the scope whose resolver was the provider must also clear the global broker,
        // which would otherwise keep pointing at a disposed container.
        Assert.False(GlobalMessageBroker.HasProvider);
    }
}
