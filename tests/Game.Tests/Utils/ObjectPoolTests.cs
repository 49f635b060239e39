/*
 * Checks the object pool's contract for whole scene objects and for components: what Get returns,
 * what state Release leaves behind, and when pooled objects die. The pool and the probes get their
 * dependencies from one small container, and the shared counter tells a new instance from a
 * re-used one, since it rises only when an injected probe wakes. Errors logged during a test are
 * collected, so a test can demand one or none. Destruction through Destroy or the pool's clearing
 * is checked only after a loop step, while DestroyImmediate needs none.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>Counts the objects the container made, and the ones it had injected before their Awake.</summary>
    private sealed class Created
    {
        public int Count;
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Still null in Awake if the object was woken before injection; the counter then stays put
        /// and InjectedAtAwake is false.
        /// </summary>
        [Inject] private Created? _created = null;
        public bool InjectedAtAwake;
        public int Awakes;

        protected override void Awake()
        {
            Awakes++;
            InjectedAtAwake = _created is not null;
            if (_created is not null) _created.Count++;
        }
    }

    private sealed class Other : Component;

    /// <summary>
    /// Field initialisers run in textual order, so the loop comes before the scene objects created
    /// further down.
    /// </summary>
    private readonly TestLoop _loop = new();
    private readonly Created _created = new();
    private readonly IObjectResolver _container;
    private readonly ObjectPool _pool;
    private readonly SceneObject _template = SceneObject.CreateDetached("Zombie");
    private readonly Probe _probeTemplate;
    private readonly Transform _parentA = new SceneObject("A").Transform;
    private readonly Transform _parentB = new SceneObject("B").Transform;
    private readonly List<string> _errors = new();

    public ObjectPoolTests()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_created);
        _container = builder.Build();
        _pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        // The pool is added as a component rather than made by the container, so it has to be
        // injected by hand before the first Get.
        _container.Inject(_pool);
        _probeTemplate = _template.AddComponent<Probe>();
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The log event is static: a handler left on it would keep this instance alive and go on
        // collecting errors from later tests.
        Log.MessageLogged -= OnLog;
        _container.Dispose();
        _loop.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    [Fact]
    public void Scene_objects_are_named_like_the_template_and_re_used()
    {
        var first = _pool.Get(_template, _parentA);
        Assert.Equal("Zombie", first.Name);
        Assert.Same(_parentA, first.Transform.Parent);
        Assert.True(first.GetComponent<Probe>()!.InjectedAtAwake);

        _pool.Release(first);
        Assert.False(first.ActiveSelf);
        // A parked object becomes an inactive root of the scene instead of staying under its last
        // parent, so it does not depend on that parent's lifetime.
        Assert.Null(first.Transform.Parent);
        Assert.Contains(first, _loop.Scene.RootObjects);

        var again = _pool.Get(_template, _parentB);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(_parentB, again.Transform.Parent);
        // One creation and one Awake after two Gets show that the second Get neither cloned the
        // template nor woke the object again.
        Assert.Equal(1, _created.Count);
        Assert.Equal(1, again.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void Components_are_named_like_the_template_and_re_used()
    {
        var first = _pool.Get(_probeTemplate, _parentA);
        Assert.Equal("Zombie", first.Name);
        Assert.True(first.InjectedAtAwake);
        _pool.Release(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Null(first.Transform.Parent);

        var again = _pool.Get(_probeTemplate, _parentB);
        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Same(_parentB, again.Transform.Parent);
        Assert.Equal(1, _created.Count);
    }

    /// <summary>
    /// Sets position, rotation and scale all away from their defaults, so both a reset and a kept
    /// placement can be told apart from an untouched transform.
    /// </summary>
    private static void Displace(Transform t)
    {
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = EngineMath.Euler(10, 20, 30);
        t.LocalScale = new Vector3(2, 2, 2);
    }

    [Fact]
    public void A_released_component_comes_back_with_its_local_placement_reset()
    {
        var probe = _pool.Get(_probeTemplate, _parentA);
        // Moves the parent off the origin so that local and world placement differ; otherwise
        // detaching with the world position kept could go unnoticed.
        _parentA.LocalPosition = new Vector3(10, 0, 0);
        Displace(probe.Transform);
        _pool.Release(probe);
        Assert.Equal(Vector3.Zero, probe.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, probe.Transform.LocalRotation);
        Assert.Equal(Vector3.One, probe.Transform.LocalScale);

        _pool.Get(_probeTemplate, _parentB);
        Assert.Equal(Vector3.Zero, probe.Transform.LocalPosition);
    }

    /// <summary>
    /// Scene objects differ from components here: the next user gets the previous user's local
    /// placement and must set its own.
    /// </summary>
    [Fact]
    public void A_released_scene_object_keeps_its_placement()
    {
        var so = _pool.Get(_template, _parentA);
        _parentA.LocalPosition = new Vector3(10, 0, 0);
        Displace(so.Transform);
        // Reads the stored quaternion back, so the later comparison is exact and does not depend
        // on converting the angles again.
        var rotation = so.Transform.LocalRotation;
        _pool.Release(so);
        // The parent is removed without keeping the world placement: the local values stay.
        Assert.Equal(new Vector3(1, 2, 3), so.Transform.LocalPosition);
        Assert.Equal(rotation, so.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), so.Transform.LocalScale);

        _pool.Get(_template, _parentB);
        Assert.Equal(new Vector3(1, 2, 3), so.Transform.LocalPosition);
    }

    /// <summary>
    /// The re-used path has to honour the flag as well: a caller that asks for an inactive
    /// component can set it up before it is switched on.
    /// </summary>
    [Fact]
    public void Get_component_without_activation_is_inactive_when_new_and_when_re_used()
    {
        var fresh = _pool.Get(_probeTemplate, _parentA, activate: false);
        Assert.False(fresh.SceneObject.ActiveSelf);
        _pool.Release(fresh);
        var reused = _pool.Get(_probeTemplate, _parentA, activate: false);
        Assert.Same(fresh, reused);
        Assert.False(reused.SceneObject.ActiveSelf);
        Assert.Same(_parentA, reused.Transform.Parent);
    }

    [Fact]
    public void New_and_re_used_scene_objects_come_out_active_also_from_an_inactive_template()
    {
        _template.SetActive(false);
        var fresh = _pool.Get(_template, _parentA);
        Assert.True(fresh.ActiveSelf);
        // The flag is set only in Awake, so true proves both that the copy of an inactive template
        // was woken and that injection came first.
        Assert.True(fresh.GetComponent<Probe>()!.InjectedAtAwake);
        _pool.Release(fresh);
        Assert.True(_pool.Get(_template, _parentA).ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_release_is_ignored_with_one_warning_so_two_gets_never_share_an_object(bool asComponent)
    {
        var warnings = new List<string>();
        // The class's own handler keeps errors only, so warnings need this second one, which the
        // finally block takes off the static event.
        void OnWarning(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnWarning;
        try
        {
            SceneObject Take() => asComponent ? _pool.Get(_probeTemplate, _parentA).SceneObject : _pool.Get(_template, _parentA);
            void Give(SceneObject o) { if (asComponent) _pool.Release(o.GetComponent<Probe>()); else _pool.Release(o); }

            var o = Take();
            Give(o);
            Give(o);
            Assert.Single(warnings);
            // Had the second release been stored, the same object would lie in the pool twice and
            // both calls would return it.
            Assert.NotSame(Take(), Take());
        }
        finally { Log.MessageLogged -= OnWarning; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_templates_of_one_name_never_hand_out_each_others_objects(bool asComponent)
    {
        // Shares its name with the first template and differs by the extra Other component, so a
        // pool that looked objects up by name alone would return the wrong kind.
        var twin = SceneObject.CreateDetached("Zombie");
        var twinProbe = twin.AddComponent<Probe>();
        twin.AddComponent<Other>();
        SceneObject From(SceneObject t) => asComponent ? _pool.Get(t == _template ? _probeTemplate : twinProbe, _parentA).SceneObject : _pool.Get(t, _parentA);
        void Give(SceneObject o) { if (asComponent) _pool.Release(o.GetComponent<Probe>()); else _pool.Release(o); }

        var mine = From(_template);
        Give(mine);
        var theirs = From(twin);
        Assert.NotSame(mine, theirs);
        Assert.NotNull(theirs.GetComponent<Other>());
        Give(theirs);
        Assert.Same(mine, From(_template));
        Assert.Same(theirs, From(twin));
    }

    [Fact]
    public void A_destroyed_entry_is_logged_once_and_replaced_and_the_rest_of_the_stack_stays()
    {
        var a = _pool.Get(_template, _parentA);
        var b = _pool.Get(_template, _parentA);
        _pool.Release(a);
        _pool.Release(b);
        // The entry released last is handed out first, so destroying b puts the dead one on top.
        // The next Get logs it and makes a replacement instead of going on to a, which the Get
        // after that returns without a second error.
        EngineObject.DestroyImmediate(b);

        var replacement = _pool.Get(_template, _parentB);
        Assert.Equal(new[] { "try get empty from pool Zombie" }, _errors);
        Assert.NotSame(a, replacement);
        Assert.Equal("Zombie", replacement.Name);
        Assert.Same(a, _pool.Get(_template, _parentB));
        Assert.Single(_errors);
    }

    [Fact]
    public void A_destroyed_component_entry_is_logged_and_replaced()
    {
        var probe = _pool.Get<Probe>("Zombie", _parentA, _probeTemplate, true);
        _pool.Release(probe);
        EngineObject.Destroy(probe.SceneObject);
        // Destroy takes effect with the loop, so without this step the entry would still be alive
        // when the pool looks at it.
        _loop.Step();

        var replacement = _pool.Get<Probe>("Zombie", _parentB, _probeTemplate, true);
        Assert.Equal(new[] { "try get empty from pool Zombie" }, _errors);
        Assert.True(replacement.Exists());
        Assert.NotSame(probe, replacement);
    }

    /// <summary>
    /// Both routes use the same template object, yet each keeps its own store: four Gets create two
    /// objects, and each released one returns only through the route it came from.
    /// </summary>
    [Fact]
    public void Scene_objects_and_components_are_pooled_apart()
    {
        var so = _pool.Get(_template, _parentA);
        _pool.Release(so);
        var probe = _pool.Get(_probeTemplate, _parentA);
        Assert.NotSame(so, probe.SceneObject);
        Assert.Equal(2, _created.Count);

        _pool.Release(probe);
        var again = _pool.Get(_template, _parentB);
        Assert.Same(so, again);
        Assert.Same(probe, _pool.Get(_probeTemplate, _parentB));
        Assert.Equal(2, _created.Count);
    }

    /// <summary>
    /// Without a prototype there is nothing to clone, so an unknown key throws. A key whose pooled
    /// entry has another type fails on the cast instead of handing back a wrong component.
    /// </summary>
    [Fact]
    public void Get_by_key_needs_a_pooled_entry_or_a_prototype_of_its_type()
    {
        Assert.Throws<NotImplementedException>(() => _pool.Get<Probe>("Nothing", _parentA, null, true));

        var other = SceneObject.CreateDetached("Mixed").AddComponent<Other>();
        _pool.Release(_pool.Get<Other>("Mixed", _parentA, other, true));
        Assert.Throws<InvalidCastException>(() => _pool.Get<Probe>("Mixed", _parentA, null, true));
    }

    [Fact]
    public void Releasing_nothing_or_a_destroyed_object_is_ignored()
    {
        var so = _pool.Get(_template, _parentA);
        EngineObject.DestroyImmediate(so);
        _pool.Release(so);
        // The casts choose the overload, so both the scene object and the component version are
        // tried with null.
        _pool.Release((SceneObject?)null);
        _pool.Release((Component?)null);
        _pool.Release(so.GetComponent<Probe>());

        _pool.Get(_template, _parentA);
        Assert.Empty(_errors);
        // One creation for each Get: the destroyed object was not stored, so the second Get had to
        // make a new one, and without logging an error.
        Assert.Equal(2, _created.Count);
    }

    [Fact]
    public void Clear_pool_destroys_everything_pooled_and_the_next_get_instantiates()
    {
        var so = _pool.Get(_template, _parentA);
        var probe = _pool.Get(_probeTemplate, _parentA);
        // Never released, so the pool does not hold it and clearing must leave it alive.
        var inUse = _pool.Get(_template, _parentA);
        _pool.Release(so);
        _pool.Release(probe);

        _pool.ClearPool();
        _loop.Step();
        Assert.False(so.Exists());
        Assert.False(probe.Exists());
        Assert.True(inUse.Exists());

        Assert.NotSame(so, _pool.Get(_template, _parentA));
        // Three Gets before the clearing and one after it, none of them served from the pool.
        Assert.Equal(4, _created.Count);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Low_memory_clears_the_pool_until_the_pool_is_destroyed()
    {
        var a = _pool.Get(_template, _parentA);
        _pool.Release(a);
        _loop.Loop.NotifyLowMemory();
        _loop.Step();
        Assert.False(a.Exists());

        var b = _pool.Get(_template, _parentA);
        _pool.Release(b);
        // The released b is a scene root and not a child of the pool, so it outlives the pool's
        // object. The second notification must find no handler left, or b would be destroyed too.
        EngineObject.Destroy(_pool.SceneObject);
        _loop.Step();
        _loop.Loop.NotifyLowMemory();
        _loop.Step();
        Assert.True(b.Exists());
    }
}
