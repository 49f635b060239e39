/*
 * Runs particles, trails, camera shake, world text and sprite renderers headlessly and checks
 * their counts, positions and meshes. xUnit makes a new instance of the class for each test, so
 * each has its own TestLoop, which moves time by the step lengths the test chooses and is disposed
 * afterwards. Particle tests build their systems through Particles, which applies the settings
 * before the system can start. Expected numbers follow from rate, lifetime and step length, so
 * changing one of them means working out the others again.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Effects;

public sealed class EffectsTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Switches the object off, adds and configures the system, then restores the earlier active
    /// state; an object that was already inactive stays inactive.
    /// </summary>
    private static ParticleSystem Particles(SceneObject o, Action<ParticleSystem> setup)
    {
        // Configured while inactive, so play-on-awake sees the settings.
        var was = o.ActiveSelf;
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        setup(p);
        o.SetActive(was);
        return p;
    }

    [Fact]
    public void Rate_and_bursts_emit_the_right_counts_and_particles_die_at_their_lifetime()
    {
        var p = Particles(new SceneObject("fx"), p =>
        {
            p.emissionRate = 10f;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 5 });
            // Two cycles 0.1 s apart fire at 0.5 s and 0.6 s, 3 particles each, so this burst adds
            // 6.
            p.bursts.Add(new ParticleBurst { time = 0.5f, count = 3, cycles = 2, interval = 0.1f });
            p.startLifetime = 0.75f;
            p.duration = 1f;
            p.looping = false;
        });
        _t.Step(0.25f);
        // The rate gives 10 × 0.25 = 2.5, of which 2 whole particles are out, and the burst at
        // time 0 adds 5.
        Assert.Equal(5 + 2, p.ParticleCount);
        _t.Steps(2, 0.25f); // t = 0.75: 7 by rate, 5 + 6 by bursts; none died yet
        Assert.Equal(7 + 11, p.ParticleCount);
        _t.Steps(2, 0.25f); // t = 1.25: emission over, the first 0.5 s of particles are gone
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive());
        // This brings the time to 2.25 s. Emission ended at 1 s and a particle lives 0.75 s, so
        // the last one is gone by 1.75 s.
        _t.Steps(4, 0.25f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive());
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Stop_emitting_lets_live_particles_finish_clear_removes_them()
    {
        var p = Particles(new SceneObject("fx"), p => { p.emissionRate = 20f; p.startLifetime = 1f; });
        _t.Steps(2, 0.25f);
        // Only 0.5 s has passed and one more step makes 0.75 s, still under the 1 s lifetime. An
        // unchanged count therefore shows that Stop neither adds nor removes particles.
        var alive = p.ParticleCount;
        p.Stop();
        _t.Step(0.25f);
        Assert.Equal(alive, p.ParticleCount);
        Assert.True(p.IsAlive());
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Is_alive_with_children_sees_a_child_still_emitting()
    {
        var root = new SceneObject("root");
        // With a rate of 0 the parent has no particles of its own, so it can count as alive later
        // only through its child.
        var parent = Particles(root, p => { p.emissionRate = 0f; p.playOnAwake = false; });
        var childObj = new SceneObject("sparks");
        childObj.Transform.SetParent(root.Transform, false);
        var child = Particles(childObj, p => { p.emissionRate = 10f; p.playOnAwake = false; });
        Assert.False(parent.IsAlive());
        parent.Play(); // plays the child too
        _t.Step(0.25f);
        Assert.True(child.IsEmitting);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false) && parent.ParticleCount > 0);
        // The stop reaches the child as well; its live particles would otherwise keep the parent
        // alive.
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Play_on_awake_starts_when_activated_not_otherwise()
    {
        var o = new SceneObject("fx");
        var auto = Particles(o, p => p.playOnAwake = true);
        var manual = Particles(new SceneObject("fx2"), p => p.playOnAwake = false);
        // Activation alone has started the system, before any loop step.
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
        _t.Step(0.25f);
        o.SetActive(false);
        // Switching the object off drops its live particles, and switching it on again starts
        // afresh through play-on-awake.
        Assert.Equal(0, auto.ParticleCount);
        o.SetActive(true);
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void Gravity_local_or_world_space_size_and_colour_over_life()
    {
        var o = new SceneObject("fx");
        var world = Particles(o, p =>
        {
            p.emissionRate = 0f;
            p.playOnAwake = false;
            // A point shape and zero speed leave gravity as the one thing that moves the particle,
            // so X must stay at 0.
            p.shape = ParticleShape.Point;
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.sizeOverLifetimeEnd = 0f;
            p.colorOverLifetimeEnd = Color.White.WithAlpha(0f);
        });
        // Emit is enough for the particle to be simulated; the test never calls Play.
        world.Emit(1);
        o.Transform.Position = new Vector3(5, 0, 0); // world particles stay behind
        _t.Steps(4, 0.25f);
        var q = world.Particles[0];
        Assert.Equal(0f, q.Position.X, 3);
        Assert.True(q.Position.Y < -4f); // about ½ g t² with per-step integration
        // Four steps make 1 s, half of the 2 s lifetime, so size and alpha are both halfway from 1
        // to 0.
        Assert.Equal(0.5f, q.Size, 2);
        Assert.Equal(0.5f, q.Color.A, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_particles()
    {
        var p = Particles(new SceneObject("fx"), p => p.emissionRate = 10f);
        Time.TimeScale = 0;
        _t.Steps(5, 0.25f);
        // At normal speed these 1.25 s would have given about 12 particles.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Trail_records_movement_points_expire_clear_empties_it()
    {
        var o = new SceneObject("bullet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.minVertexDistance = 0.5f;
        for (var i = 0; i < 4; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            _t.Step(0.1f);
        }
        o.Transform.Position = new Vector3(3.1f, 0, 0); // too close to the last point
        _t.Step(0.1f);
        // Points were laid in steps 1 to 4, and step 5 ends at 0.5 s. That leaves x = 1, 2 and 3,
        // oldest first, so index 2 is the newest.
        Assert.Equal(3, trail.PositionCount); // the first point is older than 0.3 s
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(2));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        o.Transform.Position = new Vector3(10, 0, 0);
        _t.Step(0.1f);
        Assert.Equal(new Vector3(10, 0, 0), trail.GetPosition(0)); // no ribbon back to where it was before
    }

    [Fact]
    public void Camera_shake_stays_within_amplitude_ends_where_it_started_only_on_its_channel()
    {
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(0, 10, -5);
        var listener = cam.AddComponent<CameraShakeListener>();
        var other = new SceneObject("other").AddComponent<CameraShakeListener>();
        other.channel = 2;
        // A shake of 0.4 s with amplitude 0.3 on channel 0. The first listener keeps its default
        // channel and reacts; the other one listens on channel 2.
        CameraShake.Trigger(0.4f, 0.3f, 40f, 0f, 0f, 0f, false, 0, false);
        var maxOffset = 0f;
        for (var i = 0; i < 10; i++)
        {
            _t.Step(1f / 60f);
            var off = cam.Transform.LocalPosition - new Vector3(0, 10, -5);
            // The limit is tested on each axis by itself, not on the length of the offset, which
            // may be greater.
            maxOffset = MathF.Max(maxOffset, MathF.Max(MathF.Abs(off.X), MathF.Max(MathF.Abs(off.Y), MathF.Abs(off.Z))));
        }
        // The lower limit proves that the camera moved at all.
        Assert.InRange(maxOffset, 0.001f, 0.3f);
        Assert.False(other.IsShaking);
        // Together with the first ten steps this makes about 0.67 s, past the end of the shake.
        // The position is then compared exactly, so no offset may be left behind.
        _t.Steps(30, 1f / 60f);
        Assert.False(listener.IsShaking);
        Assert.Equal(new Vector3(0, 10, -5), cam.Transform.LocalPosition);
    }

    [Fact]
    public void Endless_shake_on_chosen_axes_runs_until_stopped_and_unscaled_ignores_pause()
    {
        var cam = new SceneObject("camera");
        var listener = cam.AddComponent<CameraShakeListener>();
        CameraShake.Trigger(new CameraShakeEvent(0.1f, 1f, 20f, 0f, 0.5f, 0f, true, 0, true));
        Time.TimeScale = 0;
        // One second passes in real steps while scaled time stands still, ten times the 0.1 s
        // given in the event, and the shake must still be running.
        _t.Steps(60, 1f / 60f);
        Assert.True(listener.IsShaking);
        Assert.Equal(0f, cam.Transform.LocalPosition.X);
        Assert.True(MathF.Abs(cam.Transform.LocalPosition.Y) <= 0.5f);
        CameraShake.StopAll();
        // StopAll puts the camera back at once, without waiting for a step.
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    [Fact]
    public void World_text_lays_out_centred_and_is_tintable()
    {
        var t = new SceneObject("pop").AddComponent<WorldText>();
        t.Text = "37";
        t.fontSize = 1f;
        Assert.True(t.Width > 0f);
        Assert.Equal(2, t.Glyphs.Count);
        Assert.InRange(t.Glyphs[0].Min.X, -t.Width / 2f, -t.Width / 2f + 0.1f); // centred, plus the first glyph's bearing
        ((ITintable)t).Tint = Color.Red;
        // A tint set through the interface lands in Color, so code that knows only ITintable can
        // recolour text.
        Assert.Equal(Color.Red, t.Color);
    }

    [Fact]
    public void Renderers_build_meshes_from_sprite_size_and_live_particles()
    {
        var tex = new Texture2D(64, 32);
        // 64 × 32 pixels at 32 pixels per unit make a sprite of 2 × 1 units. The pivot is at the
        // middle of the bottom edge, so the bounds reach from y = 0 to 1.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0f), pixelsPerUnit: 32f);
        var sr = new SceneObject("icon").AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        Assert.Equal(new Vector2(2f, 1f), sr.Size);
        var b = sr.LocalBounds;
        Assert.Equal(new Vector3(1f, 0.5f, 0f), b.Extents);
        Assert.Equal(0.5f, b.Center.Y, 4); // pivot at the bottom edge

        var o = new SceneObject("fx");
        var ps = Particles(o, p => { p.emissionRate = 0f; p.playOnAwake = false; p.startSpeed = 0f; });
        var pr = o.AddComponent<ParticleSystemRenderer>();
        // With no live particles there is no mesh at all, rather than an empty one.
        Assert.Null(pr.DrawMesh);
        ps.Emit(3);
        // Three quads; the mesh may be padded with degenerate triangles so its size holds while counts change.
        var t = pr.DrawMesh!.Triangles;
        // Counts the triangles whose neighbouring indices differ, which leaves out the padding.
        // Three quads of two triangles give 6.
        var drawn = Enumerable.Range(0, t.Length / 3).Count(i => t[3 * i] != t[3 * i + 1] && t[3 * i + 1] != t[3 * i + 2]);
        Assert.Equal(6, drawn);
    }
}
