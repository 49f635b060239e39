/*
 * Drives the timed endings of effects through a stepped loop: FadeoutObject, FadeoutParticle,
 * DestroyAfterScript and DestroyIfProductionBuild. Build assembles a fading object whose visual
 * goes off at its life time and whose root then ends, after a particle fade of half a second if it
 * has one, by being destroyed or returned to the pool. The constructor prepares one container that
 * knows the pool and one that does not, and the choice between them decides which ending is
 * possible. Expected moments are written as counts of Dt steps, so a changed Dt, life time or fade
 * length means recounting them.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils.VisualComponents;

public sealed class FadeTests : IDisposable
{
    // A power of two, so the counted time lands exactly on the tuned values.
    private const float Dt = 0.125f;

    private readonly TestLoop _t = new();
    private readonly ObjectPool _pool;
    private readonly IObjectResolver _withPool;
    private readonly IObjectResolver _withoutPool = new ContainerBuilder().Build();

    public FadeTests()
    {
        // The pool component must exist before it can be registered, and the container must be
        // built before it can inject the pool in turn.
        _pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_pool);
        _withPool = builder.Build();
        _withPool.Inject(_pool);
    }

    public void Dispose()
    {
        _withPool.Dispose();
        _withoutPool.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Particle and Particles stay null without an effect child, and Template is set only for an
    /// object taken from the pool.
    /// </summary>
    private sealed class Fixture
    {
        public required SceneObject Root;
        public required SceneObject Visual;
        public required FadeoutObject Fade;
        public FadeoutParticle? Particle;
        public ParticleSystem? Particles;
        public SceneObject? Template;
    }

    /// <summary>
    /// A fading object with a visual child and, optionally, an effect child; built inactive, then injected and
    /// switched on, or, <paramref name="fromPool"/>, built as a template and taken from the pool.
    /// </summary>
    private Fixture Build(IObjectResolver resolver, float lifeTime, bool withParticle, bool usesPool, Action<FadeoutObject>? setup = null,
        bool fromPool = false)
    {
        var root = fromPool ? SceneObject.CreateDetached("Blood") : new SceneObject("Blood");
        // Kept inactive while it is put together, so that the fade starts only after its fields
        // are set and its dependencies injected.
        root.SetActive(false);
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        // Starts switched off, so finding it on later proves that enabling the fade switched it
        // on.
        visual.SetActive(false);
        var fade = root.AddComponent<FadeoutObject>();
        fade.controlledVisual = visual;
        fade.lifeTime = lifeTime;
        fade.usesPool = usesPool;
        var f = new Fixture { Root = root, Visual = visual, Fade = fade };
        if (withParticle)
        {
            var fx = new SceneObject("Fx");
            fx.Transform.SetParent(root.Transform, false);
            f.Particles = fx.AddComponent<ParticleSystem>();
            f.Particles.playOnAwake = false;
            // Ten seconds outlasts the waits in these tests, so an object that ends does so by the
            // fade's clock and not because its particles ran out.
            f.Particles.startLifetime = 10f;
            f.Particle = fx.AddComponent<FadeoutParticle>();
            fade.fadeoutParticle = f.Particle;
        }
        // Runs before the template goes to the pool or the object is switched on, so changes made
        // here are in place for the first life.
        setup?.Invoke(fade);
        if (fromPool)
        {
            // The pool hands out an object of its own, so the references are looked up again on
            // that object. The lookups include inactive children, and the template is kept because
            // the pool is asked with it again.
            var made = _pool.Get(root, null);
            return new Fixture
            {
                Root = made,
                Visual = made.Transform.Find("Visual")!.SceneObject,
                Fade = made.GetComponent<FadeoutObject>()!,
                Particle = made.GetComponentInChildren<FadeoutParticle>(true),
                Particles = made.GetComponentInChildren<ParticleSystem>(true),
                Template = root,
            };
        }
        // Injection has to come before activation, because enabling starts the life time.
        resolver.InjectGameObject(root);
        root.SetActive(true);
        return f;
    }

    [Fact]
    public void Visual_goes_off_at_the_life_time_and_the_object_ends_after_the_particle_fade()
    {
        var f = Build(_withoutPool, lifeTime: 2f, withParticle: true, usesPool: false);
        Assert.True(f.Visual.ActiveSelf);
        Assert.True(f.Particles!.IsPlaying); // not play-on-awake: the fade started it

        _t.Steps(15, Dt); // 1.875 s
        Assert.True(f.Visual.ActiveSelf);
        _t.Step(Dt); // 2 s
        Assert.False(f.Visual.ActiveSelf);
        Assert.True(f.Fade.IsStopping);
        // The stop ends emission only; the effect object stays on so that particles already in the
        // air remain visible.
        Assert.False(f.Particles.IsEmitting);
        Assert.True(f.Particle!.SceneObject.ActiveSelf); // live particles die out meanwhile

        // The fade takes 0.5 s from the stop at 2 s, so the end falls on step 20: after 19 steps
        // the root must still exist.
        _t.Steps(3, Dt); // 2.375 s
        Assert.False(f.Root.IsDestroyed);
        _t.Step(Dt); // 2.5 s
        Assert.True(f.Root.IsDestroyed);
    }

    [Fact]
    public void Nothing_ends_at_a_time_scale_of_zero()
    {
        var f = Build(_withoutPool, lifeTime: 2f, withParticle: true, usesPool: false);
        // Ten steps count 1.25 s of the 2 s life. The 100 frozen steps would add 12.5 s if
        // unscaled time were used, and the six after them bring the count to exactly 16 steps.
        _t.Steps(10, Dt);
        Time.TimeScale = 0f;
        _t.Steps(100, Dt);
        Assert.True(f.Visual.ActiveSelf);
        Time.TimeScale = 1f;
        _t.Steps(6, Dt); // 2 s
        Assert.False(f.Visual.ActiveSelf);
        // The second freeze falls inside the particle fade, which must wait on scaled time as
        // well; its four steps are still due afterwards.
        Time.TimeScale = 0f;
        _t.Steps(100, Dt);
        Assert.False(f.Root.IsDestroyed);
        Time.TimeScale = 1f;
        _t.Steps(4, Dt);
        Assert.True(f.Root.IsDestroyed);
    }

    /// <summary>
    /// Pooling needs both the wish and a registered pool. Each row lacks one of the two and must
    /// end in destruction.
    /// </summary>
    public static TheoryData<bool, bool> DestroyCases => new()
    {
        { false, true },  // pool registered, not used
        { true, false },  // asked for a pool outside a level scope
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void Without_a_usable_pool_the_object_is_destroyed(bool usesPool, bool poolRegistered)
    {
        // With no effect child there is no fade to wait for, so the object ends at the life time
        // itself: 4 steps of 0.125 s.
        var f = Build(poolRegistered ? _withPool : _withoutPool, lifeTime: 0.5f, withParticle: false, usesPool);
        _t.Steps(4, Dt);
        Assert.True(f.Root.IsDestroyed);
    }

    [Fact]
    public void A_pooled_object_returns_as_a_scene_object_and_counts_again_when_reused()
    {
        var f = Build(_withPool, lifeTime: 0.5f, withParticle: true, usesPool: true, fromPool: true);
        _t.Steps(8, Dt); // 0.5 s life, 0.5 s fade
        Assert.False(f.Root.IsDestroyed);
        Assert.False(f.Root.ActiveSelf);

        // Asking with the same template gives back the same instance, so the references in the
        // fixture stay valid for the second life.
        var again = _pool.Get(f.Template!, null);
        Assert.Same(f.Root, again);
        Assert.True(f.Visual.ActiveSelf);
        Assert.True(f.Particle!.SceneObject.ActiveSelf);
        // Three steps are 0.375 s of the new 0.5 s life. If the count carried on from the first
        // life, the visual would already be off here.
        _t.Steps(3, Dt);
        Assert.True(f.Visual.ActiveSelf);
        _t.Step(Dt);
        Assert.False(f.Visual.ActiveSelf);
        _t.Steps(4, Dt);
        Assert.False(f.Root.ActiveSelf);
    }

    [Fact]
    public void Returned_as_a_component_it_comes_back_with_its_placement_reset()
    {
        // This object is built in the scene and not taken from the pool. Once returned, it is
        // found by component type and object name instead of by template.
        var f = Build(_withPool, lifeTime: 0.25f, withParticle: false, usesPool: true,
            fade => fade.returnToPoolAsComponent = fade);
        var t = f.Root.Transform;
        // Position, rotation and scale are all moved off their defaults so that a missed reset
        // shows. They are read after the object is fetched again, so the test does not tell
        // whether the reset happens on return or on fetch.
        t.LocalPosition = new Vector3(3, 1, -2);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        t.LocalScale = new Vector3(2, 2, 2);
        _t.Steps(2, Dt);
        Assert.False(f.Root.ActiveSelf);

        var again = _pool.Get<FadeoutObject>("Blood", null, null);
        Assert.Same(f.Fade, again);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Re_enabled_during_its_fade_it_is_not_ended_and_fades_again_later()
    {
        var f = Build(_withPool, lifeTime: 0.25f, withParticle: true, usesPool: true);
        _t.Steps(2, Dt); // stop running, particle waits 0.5 s
        Assert.True(f.Fade.IsStopping);
        // Switching off and on within one frame restarts the life time in the middle of the fade.
        f.Root.SetActive(false);
        f.Root.SetActive(true); // counts anew: the running fade is abandoned
        Assert.True(f.Visual.ActiveSelf);
        // The old fade must neither keep the object marked as stopping nor end it. It would have
        // ended on step 6 from the start; the new life ends on step 4 and its fade on step 8.
        _t.Step(Dt);
        Assert.False(f.Fade.IsStopping);
        Assert.True(f.Root.ActiveSelf);

        _t.Step(Dt); // new life time over
        Assert.False(f.Visual.ActiveSelf);
        _t.Steps(4, Dt);
        Assert.False(f.Root.ActiveSelf);
        Assert.False(f.Root.IsDestroyed);
    }

    [Fact]
    public void Activate_during_a_particle_stop_plays_again_and_keeps_the_object_on()
    {
        // The effect is used alone here, without a FadeoutObject above it and without injection.
        var fx = new SceneObject("Fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.startLifetime = 10f;
        var particle = fx.AddComponent<FadeoutParticle>();
        Assert.Same(ps, particle.ParticleSystem);
        _t.Step(Dt);

        var stop = particle.Stop();
        Assert.False(ps.IsEmitting);
        // Two steps are 0.25 s, half of the stop's wait, so Activate interrupts it while it is
        // pending.
        _t.Steps(2, Dt);
        particle.Activate();
        Assert.False(particle.IsStopping);
        Assert.True(ps.IsEmitting);
        // Eight steps are 1 s, twice the wait. A stop that was still running would have switched
        // the object off by now.
        _t.Steps(8, Dt);
        Assert.True(stop.IsCanceled);
        Assert.True(fx.ActiveSelf);

        var again = particle.Stop();
        _t.Steps(4, Dt);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Play_and_wait_switches_off_once_the_effect_and_its_children_have_died_out()
    {
        var fx = new SceneObject("Fx");
        // Inactive until PlayAndWait, which has to switch the object on itself.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.25f;
        // With no continuous emission the particles come from the burst alone, so the parent's are
        // gone after about 0.5 s and the child's after about 1.5 s. The two checks at 1 s and 1.75
        // s lie on either side of the child's end.
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst { count = 3 });
        ps.startLifetime = 0.5f;
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(fx.Transform, false);
        var childPs = child.AddComponent<ParticleSystem>();
        childPs.looping = false;
        childPs.duration = 0.25f;
        childPs.emissionRate = 0f;
        childPs.bursts.Add(new ParticleBurst { count = 2 });
        childPs.startLifetime = 1.5f;
        var particle = fx.AddComponent<FadeoutParticle>();

        var wait = particle.PlayAndWait();
        Assert.True(fx.ActiveSelf);
        _t.Steps(8, Dt); // 1 s: the parent's particles are gone, the child's live on
        Assert.False(wait.IsCompleted);
        Assert.True(fx.ActiveSelf);
        _t.Steps(6, Dt); // 1.75 s
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Play_and_wait_on_a_looping_effect_plays_one_cycle_then_lets_the_live_particles_die_out()
    {
        var fx = new SceneObject("Fx");
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 0.5f;
        // At 20 a second the 0.5 s cycle leaves several live particles. One born as emission ends
        // lives 0.75 s more, so the effect is not over when the cycle is.
        ps.emissionRate = 20f;
        ps.startLifetime = 0.75f;
        var particle = fx.AddComponent<FadeoutParticle>();

        var wait = particle.PlayAndWait();
        _t.Steps(4, Dt); // 0.5 s: one cycle
        Assert.True(ps.ParticleCount > 0);
        Assert.False(wait.IsCompleted);
        // Emission is checked one frame after the cycle's end, at 0.625 s; particles born until
        // then are gone by 1.375 s, before the check at 1.5 s.
        _t.Step(Dt);
        Assert.False(ps.IsEmitting);
        Assert.True(fx.ActiveSelf); // the live particles finish their lives
        _t.Steps(7, Dt); // 1.5 s: the last ones are gone
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Without_a_particle_system_the_effect_still_switches_off_on_time()
    {
        var fx = new SceneObject("Fx");
        var particle = fx.AddComponent<FadeoutParticle>();
        Assert.Null(particle.ParticleSystem);
        // There is nothing to stop emitting, yet the same half-second wait must run and switch the
        // object off.
        var stop = particle.Stop();
        _t.Steps(4, Dt);
        Assert.True(stop.IsCompletedSuccessfully);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_effect_cancels_its_wait()
    {
        var fx = new SceneObject("Fx");
        fx.AddComponent<ParticleSystem>();
        var particle = fx.AddComponent<FadeoutParticle>();
        var stop = particle.Stop();
        EngineObject.Destroy(fx);
        // Two steps let the destruction take effect and are only 0.25 s, so the wait cannot have
        // completed by running out.
        _t.Steps(2, Dt);
        Assert.True(stop.IsCanceled);
    }

    [Fact]
    public void Destroy_after_script_with_zero_life_ends_on_the_first_frame_and_pools_when_asked()
    {
        var doomed = new SceneObject("Shell");
        // Both settings stay at their defaults, which must mean no life time and no pool.
        doomed.AddComponent<DestroyAfterScript>();
        var template = SceneObject.CreateDetached("Casing");
        var timed = template.AddComponent<DestroyAfterScript>();
        timed.usePool = true;
        timed.lifeTime = 0.5f;
        var pooled = _pool.Get(template, null);

        _t.Step(Dt);
        Assert.True(doomed.IsDestroyed);
        // Three steps so far make 0.375 s of the pooled object's 0.5 s life; the fourth reaches
        // it.
        _t.Steps(2, Dt);
        Assert.True(pooled.ActiveSelf);
        _t.Step(Dt);
        Assert.False(pooled.ActiveSelf);
        Assert.False(pooled.IsDestroyed);
        Assert.Same(pooled, _pool.Get(template, null));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Debug_only_objects_leave_release_builds(bool developmentBuild, bool destroyed)
    {
        // The flag is static and would reach other tests, so the finally block restores it even
        // when the assertion fails.
        var was = Application.IsDevelopmentBuild;
        try
        {
            Application.IsDevelopmentBuild = developmentBuild;
            var o = new SceneObject("FpsCounter");
            o.AddComponent<DestroyIfProductionBuild>();
            _t.Step(Dt);
            Assert.Equal(destroyed, o.IsDestroyed);
        }
        finally
        {
            Application.IsDevelopmentBuild = was;
        }
    }
}
