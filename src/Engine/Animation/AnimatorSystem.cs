using System.Numerics;
using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>The loop's enabled animators, advanced once a frame in <see cref="FramePhase.Animation"/>.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new(256);
    private readonly GameLoop _loop;

    private AnimatorSystem(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.Animation, 0, this);
    }

    public static AnimatorSystem Current => GameLoop.Current.GetService(static l => new AnimatorSystem(l));

    public int Count => _animators.Count;

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        var i = a.SystemIndex;
        if (i < 0) return;
        // Order is kept (creation order), so removal shifts; animators leave rarely compared with frames.
        _animators.RemoveAt(i);
        for (var k = i; k < _animators.Count; k++) _animators[k].SystemIndex = k;
        a.SystemIndex = -1;
    }

    public void Run()
    {
        var time = _loop.TimeState;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        // An event may enable or disable animators: walk by index and re-check.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            var count = _animators.Count;
            if (i + 3 < count) _animators[i + 3].PrefetchSelf();
            if (i + 2 < count) _animators[i + 2].PrefetchState();
            if (i + 1 < count) _animators[i + 1].PrefetchPose();
            try { a.Advance(scaled, unscaled); }
            catch (Exception e) when (!_loop.Strict) { Log.Exception(e, a); }
            if (i < _animators.Count && !ReferenceEquals(_animators[i], a)) i--;
        }
    }
}
