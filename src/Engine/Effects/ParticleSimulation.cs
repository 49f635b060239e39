using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The loop's playing particle systems, advanced in LateUpdate after the tweens.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    public const int FrameOrderEffects = FrameOrder.Tweens + 100;

    private readonly SlotList<ParticleSystem> _systems = new(64);
    private readonly GameLoop _loop;

    private ParticleSimulation(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.LateUpdate, FrameOrderEffects, this);
    }

    public static ParticleSimulation Current => GameLoop.Current.GetService(static l => new ParticleSimulation(l));

    public int Count => _systems.Count;

    internal void Register(ParticleSystem p) => _systems.Add(p);

    internal void Unregister(ParticleSystem p) => _systems.Remove(p);

    public void Run()
    {
        var t = _loop.TimeState;
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            if (i >= _systems.Count) continue;
            var p = _systems[i];
            var keep = false;
            try { keep = !p.IsDestroyed && p.Simulate(t.DeltaTime, t.UnscaledDeltaTime); }
            catch (Exception e) when (!_loop.Strict) { Log.Exception(e, p); }
            if (!keep) Unregister(p);
        }
    }
}
