/*
 * Checks the dependency container's contract: lifetimes, the service types a registration answers,
 * collections, injection, error reports, child scopes, disposal and scene objects. Tests mostly
 * hand their registrations to Build, resolve from the container it returns, and compare object
 * identity, recorded call order or exception contents. The nested types are fixtures whose shape
 * matters, such as which constructor carries [Inject] or which interfaces a class has. These
 * fixtures keep their records in instance members or in lists local to a test, not in statics.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.DependencyInjection;

public sealed class ContainerTests : IDisposable
{
    private readonly TestLoop _t = new();

    public void Dispose() => _t.Dispose();

    private static IObjectResolver Build(Action<IContainerBuilder> configure)
    {
        var builder = new ContainerBuilder();
        configure(builder);
        return builder.Build();
    }

    public interface IService;
    public interface IOther;
    public sealed class Service : IService, IOther;
    public sealed class Service2 : IService;

    public sealed class NeedsService(IService service)
    {
        public IService Service { get; } = service;
    }

    /// <summary>
    /// The two flags are the expected identity results within one scope and between root and child.
    /// Scoped, for example, gives true and false: root returns a twice, child creates its own c,
    /// and c then comes back on the child's second request.
    /// </summary>
    [Theory]
    [InlineData(Lifetime.Singleton, true, true)]
    [InlineData(Lifetime.Scoped, true, false)]
    [InlineData(Lifetime.Transient, false, false)]
    public void Lifetimes_share_objects_within_and_across_scopes(Lifetime lifetime, bool sameInScope, bool sameInChild)
    {
        using var root = Build(b => b.Register<Service>(lifetime));
        using var child = root.CreateScope();
        var a = root.Resolve<Service>();
        Assert.Equal(sameInScope, ReferenceEquals(a, root.Resolve<Service>()));
        var c = child.Resolve<Service>();
        Assert.Equal(sameInChild, ReferenceEquals(a, c));
        Assert.Equal(sameInScope, ReferenceEquals(c, child.Resolve<Service>()));
    }

    /// <summary>
    /// Each row gives a registration form, a requested type and whether it must resolve. As and
    /// AsImplementedInterfaces replace the default self type instead of adding to it, so Service
    /// stops resolving in the "as" and "interfaces" rows until AsSelf puts it back.
    /// </summary>
    public static TheoryData<string, Type, bool> ServiceTypeCases => new()
    {
        { "self", typeof(Service), true },
        { "self", typeof(IService), false },
        { "as", typeof(IService), true },
        { "as", typeof(Service), false },
        { "as", typeof(IOther), false },
        { "interfaces", typeof(IService), true },
        { "interfaces", typeof(IOther), true },
        { "interfaces", typeof(Service), false },
        { "interfaces+self", typeof(Service), true },
    };

    [Theory]
    [MemberData(nameof(ServiceTypeCases))]
    public void A_registration_answers_exactly_its_service_types(string form, Type asked, bool resolvable)
    {
        using var c = Build(b =>
        {
            var r = b.Register<Service>(Lifetime.Singleton);
            switch (form)
            {
                case "as": r.As<IService>(); break;
                case "interfaces": r.AsImplementedInterfaces(); break;
                case "interfaces+self": r.AsImplementedInterfaces().AsSelf(); break;
            }
        });
        Assert.Equal(resolvable, c.TryResolve(asked, out _));
    }

    [Fact]
    public void As_refuses_a_type_the_implementation_is_not()
    {
        var b = new ContainerBuilder();
        // The mismatch is reported by As itself, while registering; Build is not reached. Service2
        // implements IService but not IOther, and the message has to name both types.
        var e = Assert.Throws<ArgumentException>(() => b.Register<Service2>(Lifetime.Singleton).As<IOther>());
        Assert.Contains("Service2", e.Message);
        Assert.Contains("IOther", e.Message);
    }

    [Fact]
    public void Single_resolution_takes_the_last_registration_and_collections_take_all_in_order()
    {
        var first = new Service();
        using var c = Build(b =>
        {
            b.RegisterInstance<IService>(first);
            b.Register<IService, Service2>(Lifetime.Singleton);
        });
        Assert.IsType<Service2>(c.Resolve<IService>());
        var all = c.Resolve<IReadOnlyList<IService>>();
        Assert.Equal(2, all.Count);
        Assert.Same(first, all[0]);
        Assert.Same(c.Resolve<IService>(), all[1]);
        Assert.Equal(all, c.Resolve<IEnumerable<IService>>());
        // A collection of an unregistered type is empty instead of failing. The object in first
        // does implement IOther, yet it was registered as IService, and registration decides.
        Assert.Empty(c.Resolve<IEnumerable<IOther>>());
    }

    [Fact]
    public void Factory_runs_on_first_need_only_for_a_singleton_and_receives_the_resolver()
    {
        var calls = 0;
        using var c = Build(b =>
        {
            b.Register<Service>(Lifetime.Singleton).As<IService>();
            // The factory gets its dependency through r, so x.Service is the shared singleton. The
            // counter stays 0 through Build, becomes 1 on the first Resolve and stays 1 on the
            // second.
            b.Register(r =>
            {
                calls++;
                return new NeedsService(r.Resolve<IService>());
            }, Lifetime.Singleton);
        });
        Assert.Equal(0, calls);
        var x = c.Resolve<NeedsService>();
        Assert.Same(x, c.Resolve<NeedsService>());
        Assert.Equal(1, calls);
        Assert.Same(c.Resolve<IService>(), x.Service);
    }

    /// <summary>
    /// Puts private injected members on a base class, so injection has to look beyond the concrete
    /// type. Order is initialised before a derived constructor body runs, which lets those
    /// constructors append to it.
    /// </summary>
    public class InjectBase
    {
        [Inject] private IService? _baseField = null;
        public IService? BaseField => _baseField;
        public List<string> Order { get; } = new();

        [Inject]
        private void BaseMethod(IOther other) => Order.Add("base method");
    }

    public sealed class InjectTarget : InjectBase
    {
        public InjectTarget() => Order.Add("ctor()");

        public InjectTarget(IService a, IOther b)
        {
            Ctor = (a, b);
            Order.Add("ctor(a,b)");
        }

        /// <summary>
        /// The attribute decides the choice: this constructor is taken even though the one above
        /// has more parameters, which the container could also supply.
        /// </summary>
        [Inject]
        public InjectTarget(IService a)
        {
            Ctor = (a, null);
            Order.Add("ctor(a)");
        }

        public (IService, IOther?) Ctor { get; }
        [Inject] public IOther? Property { get; private set; }
        [Inject] public IObjectResolver? Resolver;

        [Inject]
        public void Setup(IService s, IOther o) => Order.Add("method");
    }

    /// <summary>
    /// With no [Inject] on a constructor, the one with the most parameters is expected. The test
    /// registers both IService and IOther, so Count must be 2.
    /// </summary>
    public sealed class MostParameters
    {
        public MostParameters() => Count = 0;
        public MostParameters(IService a) => Count = 1;
        public MostParameters(IService a, IOther b) => Count = 2;
        public int Count { get; }
    }

    [Fact]
    public void Constructor_field_property_and_method_injection()
    {
        using var c = Build(b =>
        {
            b.Register<Service>(Lifetime.Singleton).AsImplementedInterfaces();
            b.Register<InjectTarget>(Lifetime.Transient);
            b.Register<MostParameters>(Lifetime.Transient);
        });
        var t = c.Resolve<InjectTarget>();
        // Construction comes first, then injected methods, with the base class ahead of the
        // derived one. Fields and the property leave no entry in Order, so they are checked
        // separately.
        Assert.Equal(new[] { "ctor(a)", "base method", "method" }, t.Order);
        Assert.Same(c.Resolve<IService>(), t.BaseField);
        Assert.Same(c.Resolve<IOther>(), t.Property);
        Assert.Same(c, t.Resolver);
        Assert.Equal(2, c.Resolve<MostParameters>().Count);

        var made = new InjectTarget();
        // Inject works on an object the container did not create: its constructor is not repeated,
        // so the log starts with "ctor()" and the members are filled afterwards.
        c.Inject(made);
        Assert.Equal(new[] { "ctor()", "base method", "method" }, made.Order);
        Assert.NotNull(made.Property);
    }

    public sealed class A(B b) { public B B { get; } = b; }
    public sealed class B(IMissing m) { public IMissing M { get; } = m; }
    public interface IMissing;
    public sealed class Loop1(Loop2 x) { public Loop2 X { get; } = x; }
    public sealed class Loop2(Loop1 x) { public Loop1 X { get; } = x; }

    [Fact]
    public void Resolution_errors_name_the_missing_type_and_the_chain()
    {
        using var c = Build(b =>
        {
            b.Register<A>(Lifetime.Transient);
            b.Register<B>(Lifetime.Transient);
            b.Register<Loop1>(Lifetime.Transient);
            b.Register<Loop2>(Lifetime.Transient);
        });
        var e = Assert.Throws<ResolutionException>(() => c.Resolve<A>());
        Assert.Equal(typeof(IMissing), e.MissingType);
        // The chain begins with the requested type and ends with the missing one. Resolving A
        // needs B, and B needs IMissing, which has no registration.
        Assert.Equal(new[] { typeof(A), typeof(B), typeof(IMissing) }, e.Chain);
        Assert.Contains("Cannot resolve IMissing", e.Message);
        Assert.Contains("A -> B -> IMissing", e.Message);

        // Coming back to a type still being resolved must give a ResolutionException, not endless
        // recursion; the repeated Loop1 closes the printed chain.
        var loop = Assert.Throws<ResolutionException>(() => c.Resolve<Loop1>());
        Assert.Contains("Circular dependency: Loop1 -> Loop2 -> Loop1", loop.Message);

        // The chain is per resolution: the failures above leave nothing behind.
        Assert.False(c.TryResolve<IMissing>(out _));
        var again = Assert.Throws<ResolutionException>(() => c.Resolve<IMissing>());
        Assert.Equal(new[] { typeof(IMissing) }, again.Chain);
    }

    [Fact]
    public void Child_scope_resolves_from_its_parent_and_its_own_registrations_win()
    {
        using var root = Build(b => b.Register<Service>(Lifetime.Singleton).As<IService>());
        using var child = root.CreateScope(b => b.Register<NeedsService>(Lifetime.Transient));
        // NeedsService is registered in the child while its IService lives in the root, so the
        // lookup falls back to the parent. It does not go the other way: the root cannot resolve
        // NeedsService.
        Assert.Same(root.Resolve<IService>(), child.Resolve<NeedsService>().Service);
        Assert.False(root.TryResolve<NeedsService>(out _));
        using var shadow = root.CreateScope(b => b.Register<Service2>(Lifetime.Singleton).As<IService>());
        Assert.IsType<Service2>(shadow.Resolve<IService>());
        Assert.Same(root, child.Parent);
    }

    private sealed class Disposer(string name, List<string> log) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// Expected order, traced: the first list creates "first" then "second", and the second list
    /// brings in the instance registered as IDisposable, so reversal gives instance, second, first,
    /// with the child ahead of them. The instance registered as its own class is absent from the
    /// log: the container leaves its disposal to the owner.
    /// </summary>
    [Fact]
    public void Disposal_runs_children_first_then_this_scope_newest_first()
    {
        var log = new List<string>();
        var registeredSelf = new Disposer("instance as self", log);
        var registeredDisposable = new Disposer("instance as IDisposable", log);
        var root = Build(b =>
        {
            b.Register(_ => new Disposer("first", log), Lifetime.Singleton).As<Disposer>().As<IDisposable>();
            b.Register(_ => new Disposer("second", log), Lifetime.Scoped).AsSelf();
            b.RegisterInstance(registeredSelf);
            b.RegisterInstance<IDisposable>(registeredDisposable);
        });
        // Factories run on demand, and a single request for Disposer would return just the last
        // registration. Asking for the lists is what creates both factory objects before disposal.
        root.Resolve<IReadOnlyList<Disposer>>();
        root.Resolve<IReadOnlyList<IDisposable>>();
        var child = root.CreateScope(b => b.Register(_ => new Disposer("child", log), Lifetime.Singleton).AsSelf());
        child.Resolve<Disposer>();
        root.Resolve<Disposer>();
        root.Dispose();
        root.Dispose();
        Assert.Equal(new[] { "child", "instance as IDisposable", "second", "first" }, log);
        Assert.Throws<ObjectDisposedException>(() => root.Resolve<Disposer>());
        Assert.Throws<ObjectDisposedException>(() => child.Resolve<Disposer>());
    }

    // A registration builder of the game's own, answering a type and its whole base chain with one shared object.
    public class ConfigBase : DataAsset, IService;
    public sealed class LeafConfig : ConfigBase, IOther;

    private sealed class SharedInstanceBuilder : RegistrationBuilder, IInstanceProvider
    {
        private readonly object _instance;
        private readonly List<Type> _types = new();
        public int Spawns;

        public SharedInstanceBuilder(object instance) : base(instance.GetType(), Lifetime.Transient)
        {
            _instance = instance;
            // Walks from the concrete type up to, but not including, DataAsset, then adds
            // interfaces, inherited ones included. LeafConfig therefore covers LeafConfig,
            // ConfigBase, IService and IOther; the null check ends the walk for a type outside
            // DataAsset's hierarchy.
            for (var t = instance.GetType(); t is not null && t != typeof(DataAsset); t = t.BaseType) _types.Add(t);
            _types.AddRange(instance.GetType().GetInterfaces());
        }

        /// <summary>
        /// Passing this as the provider routes requests to SpawnInstance. With the Transient
        /// lifetime the container keeps no instance, so four successful resolves give four Spawns
        /// although the object is the same.
        /// </summary>
        public override Registration Build() => new(ImplementationType, Lifetime.Transient, _types, this);

        public object SpawnInstance(IObjectResolver resolver)
        {
            Spawns++;
            return _instance;
        }
    }

    [Fact]
    public void Custom_registration_builder_supplies_its_types_and_instances()
    {
        var asset = new LeafConfig();
        var custom = new SharedInstanceBuilder(asset);
        using var c = Build(b => b.Register(custom));
        foreach (var t in new[] { typeof(LeafConfig), typeof(ConfigBase), typeof(IService), typeof(IOther) })
            Assert.Same(asset, c.Resolve(t));
        Assert.False(c.TryResolve<DataAsset>(out _));
        Assert.Equal(4, custom.Spawns);
    }

    [Fact]
    public void Components_cannot_be_constructed_by_the_container()
    {
        var b = new ContainerBuilder();
        b.Register<Probe>(Lifetime.Singleton);
        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("RegisterComponentInHierarchy", e.Message);
    }

    public sealed class Probe : Behaviour
    {
        [Inject] public IService? Service;
        public IService? SeenInAwake;
        /// <summary>
        /// Copies Service at the moment Awake runs, so an injection that came too late shows up as
        /// null.
        /// </summary>
        protected override void Awake() => SeenInAwake = Service;
    }

    [Fact]
    public void Inject_game_object_reaches_inactive_objects_and_instantiate_injects_before_awake()
    {
        using var c = Build(b => b.Register<Service>(Lifetime.Singleton).As<IService>());
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        var inner = hidden.AddComponent<Probe>();
        // The hidden object is an inactive child, so this works only if injection walks the
        // hierarchy without skipping inactive objects.
        c.InjectGameObject(root);
        Assert.Same(c.Resolve<IService>(), inner.Service);

        var template = SceneObject.CreateDetached("template");
        template.AddComponent<Probe>();
        var parent = new SceneObject("parent").Transform;
        // The template itself is not injected, so the copy can see a service in Awake only if
        // injection happens between cloning and Awake.
        var copy = c.Instantiate(template, parent);
        var probe = copy.GetComponent<Probe>()!;
        Assert.Same(c.Resolve<IService>(), probe.SeenInAwake);
        Assert.Same(parent, copy.Transform.Parent);

        var compCopy = c.Instantiate(probe);
        Assert.NotSame(probe, compCopy);
        Assert.NotNull(compCopy.SeenInAwake);
    }
}
