/*
 * Ticks the registered trails once per LateUpdate, one order step after
 * ParticleSimulation.FrameOrderEffects. Trails join and leave through their OnEnable and
 * OnDisable.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

/// <summary>The loop's trails, sampled after the tweens moved things (LateUpdate).</summary>
public sealed class TrailSystem : IFrameSystem
{
    private readonly SlotList<TrailRenderer> _trails = new();
    private readonly GameLoop _loop;

    private TrailSystem(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.LateUpdate, ParticleSimulation.FrameOrderEffects + 1, this);
    }

    public static TrailSystem Current => GameLoop.Current.GetService(static l => new TrailSystem(l));

    internal void Register(TrailRenderer t) => _trails.Add(t);

    internal void Unregister(TrailRenderer t) => _trails.Remove(t);

    public void Run()
    {
        var time = _loop.TimeState;
        // Both deltas are handed over because each trail picks its own through useUnscaledTime.
        for (var i = 0; i < _trails.Count; i++) _trails[i].Tick(time.DeltaTime, time.UnscaledDeltaTime);
    }
}
