/*
 * Keeps a pool of particles in which the first _count array entries are alive, in no fixed order.
 * Play resets the clock and registers the system with ParticleSimulation, which calls Simulate
 * every LateUpdate and drops the system once that returns false. A step first ages and moves the
 * living particles, then emits new ones through Emitting, EmitBetween and Spawn. _emitting means
 * new particles may come, while _playing lasts until the remaining ones have died as well. Code
 * that changes the particles must raise Version, since the renderer compares it to decide on a
 * rebuild.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Emits and simulates particles on the CPU (rate and bursts, lifetime, speed, size and colour over life,
/// gravity, local or world space). Advanced after the tweens in LateUpdate. A renderer on the same object
/// (<see cref="ParticleSystemRenderer"/>) turns the particles into camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    public const float Gravity = 9.81f;

    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    /// <summary>
    /// Waited once after each Play, not at every cycle; a negative value counts as zero.
    /// </summary>
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public Color startColor = Color.White;
    public float gravityModifier;
    /// <summary>Share of its speed a particle loses per second (dust and smoke slow down and hang).</summary>
    public float drag;
    /// <summary>Start turn and turning speed, in degrees (and per second), drawn per particle.</summary>
    public ParticleRange startRotation = 0f;
    public ParticleRange rotationSpeed = 0f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.5f;
    public float shapeAngle = 25f;
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;
    public Color colorOverLifetimeStart = Color.White;
    public Color colorOverLifetimeEnd = Color.White;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    /// <summary>
    /// The fraction of a particle that the rate has earned but not yet spawned, carried from step
    /// to step and across cycles.
    /// </summary>
    private float _emitCarry;
    /// <summary>
    /// One flag per burst repeat, laid out flat in the order of the bursts list and cleared at each
    /// new cycle.
    /// </summary>
    private bool[] _burstFired = Array.Empty<bool>();
    private int _cycle;
    int ISlotted.Slot { get; set; } = -1;
    private readonly List<ParticleSystem> _scratch = new();

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    /// <summary>
    /// A view of the live array, not a copy. Take it anew after a step or an Emit, which may
    /// reorder the entries or move them to a larger array.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Bumped whenever the particles change (renderers rebuild their mesh then).</summary>
    internal int Version;

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForEach(withChildren, static p => { p.StopSelf(); p.ClearSelf(); });
        else ForEach(withChildren, static p => p.StopSelf());
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.ClearSelf());

    /// <summary>True while emitting or while any particle lives, here or (with children) below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(_scratch, includeInactive: false);
        // The search can return this system as well, which was already checked above.
        foreach (var p in _scratch)
            if (!ReferenceEquals(p, this) && (p._emitting || p._count > 0)) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn(0f);
        // Registers even when not playing, because the new particles need Simulate to age and die.
        // Simulate keeps the system listed while any are alive.
        if (count > 0 && IsActiveAndEnabled) ParticleSimulation.Current.Register(this);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        // Lists are lent from a small stack, not made per call: an effect played at every hit makes no garbage.
        var list = s_lists.Count > 0 ? s_lists.Pop() : new List<ParticleSystem>();
        try
        {
            // Only active children are reached. The list belongs to this call alone until it is
            // returned, so an action that calls ForEach again borrows another one.
            SceneObject.GetComponentsInChildren(list, includeInactive: false);
            foreach (var p in list) action(p);
        }
        finally
        {
            // Done in finally so that a throwing action still returns the list, and emptied so the
            // stack holds no references to systems.
            list.Clear();
            s_lists.Push(list);
        }
    }

    [ThreadStatic] private static Stack<List<ParticleSystem>>? t_lists;
    /// <summary>
    /// Created on first use per thread, because a field initialiser on a thread-static field runs
    /// for one thread only.
    /// </summary>
    private static Stack<List<ParticleSystem>> s_lists => t_lists ??= new Stack<List<ParticleSystem>>();

    private void PlaySelf()
    {
        // Playing a system that already emits changes nothing. One that is only running out starts
        // its clock again and keeps its living particles.
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        // The delay is a negative start time: a delay of 2 begins at -2, and Emitting spawns
        // nothing until the clock reaches zero.
        _time = -Math.Max(0f, startDelay);
        _emitCarry = 0f;
        Array.Clear(_burstFired);
        _cycle = 0;
        if (IsActiveAndEnabled) ParticleSimulation.Current.Register(this);
    }

    private void StopSelf()
    {
        _emitting = false;
        // With particles still alive, _playing stays set and Simulate clears it when the last one
        // dies.
        if (_count == 0) _playing = false;
    }

    private void ClearSelf()
    {
        _count = 0;
        Version++;
        if (!_emitting) _playing = false;
    }

    protected override void OnEnable()
    {
        // With playOnAwake off, a system that was set playing or given particles while inactive
        // joins the simulation here.
        if (playOnAwake) PlaySelf();
        else if (_playing || _count > 0) ParticleSimulation.Current.Register(this);
    }

    protected override void OnDisable()
    {
        // A switched-off effect shows nothing when it comes back, unless it plays again.
        _emitting = false;
        _playing = false;
        _count = 0;
        Version++;
        ParticleSimulation.Current.Unregister(this);
    }

    /// <summary>One simulation step; false once nothing is left to do (the system leaves the simulation list).</summary>
    internal bool Simulate(float scaledDelta, float unscaledDelta)
    {
        var dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        // While time stands still nothing moves and Version stays as it is, but the system keeps
        // its place in the list.
        if (dt <= 0f) return _playing || _count > 0;
        // Particles are stepped before new ones are spawned, so a fresh particle keeps age zero
        // and its spawn position until the next step.
        UpdateParticles(dt);
        if (_emitting) Emitting(dt);
        if (!_emitting && _count == 0) _playing = false;
        return _playing || _count > 0;
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0) return;
        var g = new Vector3(0, -Gravity * gravityModifier, 0);
        // Local particles have velocities in the object's frame, so gravity is turned into that
        // frame to keep pulling down in the world when the object is tilted.
        if (simulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        // Exponential decay gives the same slowdown however the time is split into steps. A drag
        // of 1 leaves about 37% of the speed after one second.
        var keep = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Fills the gap with the last living particle, which avoids shifting the rest.
                // Stepping i back makes the loop visit that slot again, since the moved particle
                // has not been stepped yet.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes first and the position then uses the new velocity; drag also
            // applies to the gravity just added.
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            Dress(ref p);
        }
        Version++;
    }

    private void Dress(ref Particle p)
    {
        var k = p.NormalizedAge;
        // The over-life values are multipliers on the start size: a start size of 2 going from 1
        // to 0 gives 1.5 at a quarter of the lifetime.
        p.Size = p.StartSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * k);
        p.Color = p.StartColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, k);
    }

    private void Emitting(float dt)
    {
        var before = _time;
        _time += dt;
        if (_time < 0f) return;
        // The floor keeps the loop below finite for a zero or negative duration, as each pass must
        // subtract something.
        var cycleLength = Math.Max(0.0001f, duration);
        // On the step that ends the delay, only the part after zero counts: from -0.1 with a step
        // of 0.3, emission covers 0 to 0.2.
        var from = Math.Max(0f, before);
        var to = _time;
        // A step may cross one or more cycle ends. With a duration of 1, going from 0.9 by 0.3
        // emits for 0.9 to 1, then for 0 to 0.2 of the next cycle.
        while (true)
        {
            var end = MathF.Min(to, cycleLength);
            EmitBetween(from, end);
            if (to < cycleLength) break;
            if (!looping)
            {
                // A one-shot system rests at the end of its cycle and stops emitting; its living
                // particles play on.
                _time = cycleLength;
                _emitting = false;
                return;
            }
            // Next cycle: bursts fire again.
            to -= cycleLength;
            from = 0f;
            _time = to;
            Array.Clear(_burstFired);
            _cycle++;
            // The step ended exactly on the cycle boundary, so the new cycle's first emission is
            // left to the next step.
            if (to <= 0f) break;
        }
    }

    private void EmitBetween(float from, float to)
    {
        // An empty span is skipped, except at exactly zero, where bursts set for the start of the
        // cycle must still fire.
        if (to <= from && !(from == 0f && to == 0f)) return;
        if (emissionRate > 0f && float.IsFinite(emissionRate))
        {
            // At a rate of 10 and steps of 0.016, each step adds 0.16; the seventh reaches 1.12,
            // spawns one particle and carries 0.12.
            _emitCarry += emissionRate * (to - from);
            var n = (int)_emitCarry;
            _emitCarry -= n;
            for (var i = 0; i < n; i++) Spawn(0f);
        }
        // Each (burst, repeat) fires once per cycle, when its time has come.
        var total = 0;
        // Must count just as the loop below walks: null bursts take no flags and fewer than one
        // cycle counts as one, or the index would run past the array.
        foreach (var b in bursts) if (b is not null) total += Math.Max(1, b.cycles);
        if (_burstFired.Length < total) _burstFired = new bool[total];
        var index = 0;
        foreach (var b in bursts)
        {
            if (b is null) continue;
            var cycles = Math.Max(1, b.cycles);
            // The index runs on across bursts, so bursts with 2 and 3 cycles use flags 0 to 1 and
            // 2 to 4.
            for (var k = 0; k < cycles; k++, index++)
            {
                if (_burstFired[index]) continue;
                var at = b.time + k * Math.Max(0f, b.interval);
                // Only the end of the span is tested, and the flag prevents a second firing. As
                // the span never passes the cycle's end, a repeat timed later than the duration
                // does not fire.
                if (at > to) continue;
                _burstFired[index] = true;
                for (var i = 0; i < b.count; i++) Spawn(0f);
            }
        }
    }

    private void Spawn(float age)
    {
        var cap = Math.Max(0, maxParticles);
        // At the cap the request is dropped silently. Lowering maxParticles removes no living
        // particle, it only blocks new ones.
        if (_count >= cap) return;
        // Grows 16, 32, 64 and so on, but never beyond the cap; as the count is below the cap
        // here, there is room for at least one more.
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(cap, Math.Max(16, _particles.Length * 2)));
        var rnd = ParticleSimulation.Current.Random;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                pos = rnd.InsideUnitSphere * shapeRadius;
                // The direction points from the centre through the spawn point. Too close to the
                // centre it cannot be normalised reliably, so a random one is drawn.
                dir = pos.LengthSquared() > 1e-10f ? Vector3.Normalize(pos) : rnd.OnUnitSphere;
                break;
            case ParticleShape.Cone:
                var disc = rnd.InsideUnitCircle * shapeRadius;
                pos = new Vector3(disc.X, disc.Y, 0f);
                // The clamp keeps the tangent finite, as it grows without bound towards 90
                // degrees.
                var spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * EngineMath.Deg2Rad);
                // Particles lean outwards in proportion to their distance from the axis: straight
                // ahead at the centre, the full angle at the rim. With almost no radius that ratio
                // is unusable, so the lean is drawn at random.
                var off = shapeRadius > 1e-6f ? disc / shapeRadius * spread : rnd.InsideUnitCircle * spread;
                dir = Vector3.Normalize(new Vector3(off.X, off.Y, 1f));
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        var speedValue = startSpeed.Pick(rnd);
        // World particles are converted once, at birth, so the object can move on without carrying
        // them along.
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        ref var p = ref _particles[_count++];
        p = new Particle
        {
            Position = pos,
            Velocity = dir * speedValue,
            Age = age,
            Lifetime = Math.Max(0.0001f, startLifetime.Pick(rnd)),
            StartSize = Math.Max(0f, startSize.Pick(rnd)),
            StartColor = startColor,
            Rotation = startRotation.Pick(rnd) * EngineMath.Deg2Rad,
            Spin = rotationSpeed.Pick(rnd) * EngineMath.Deg2Rad,
        };
        // Sets the current size and colour now, because the particle can be drawn before its first
        // update.
        Dress(ref p);
        Version++;
    }
}
