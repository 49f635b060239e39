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
        var state = loop.Options.RandomState;
        Random = new RandomSource(state is { } seed ? unchecked(seed * 31 + 17) : null);
        loop.AddSystem(FramePhase.LateUpdate, FrameOrderEffects, this);
    }

    public static ParticleSimulation Current => GameLoop.Current.GetService(static l => new ParticleSimulation(l));

    public int Count => _systems.Count;

    /// <summary>
    /// The particles' own random stream: how many sparks an effect throws never shifts the draws the game's
    /// rules make from the loop's stream, so tuning a look cannot change a fight.
    /// </summary>
    internal RandomSource Random { get; }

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
