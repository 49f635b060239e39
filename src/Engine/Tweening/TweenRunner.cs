namespace Morrowfen.Engine;

/// <summary>
/// The loop's tweens. Advances them in the LateUpdate phase at <see cref="FrameOrder.Tweens"/> (scaled ones by
/// the scaled delta, unscaled ones by the unscaled delta) and resumes awaiters of finished tweens in the update
/// phase with the other async continuations.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = new(256);
    private readonly List<Tween> _added = new(64);
    private readonly Queue<Action> _continuations = new();
    private readonly GameLoop _loop;
    private bool _running;

    private TweenRunner(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.LateUpdate, FrameOrder.Tweens, new AdvanceSystem(this));
        loop.AddSystem(FramePhase.Update, FrameOrder.AsyncContinuations, new ContinuationSystem(this));
    }

    public static TweenRunner Current => GameLoop.Current.GetService(static l => new TweenRunner(l));

    /// <summary>Tweens that play on their own (steps of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.IsActive && !t.IsNested) n++;
            foreach (var t in _added) if (t.IsActive && !t.IsNested) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.InRunner = true;
        (_running ? _added : _active).Add(tween);
    }

    /// <summary>A tween that became a step of a sequence is advanced by the sequence from now on.</summary>
    internal void Detach(Tween tween)
    {
        // Removal happens lazily in the next pass (nested tweens are skipped), keeping this O(1).
    }

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int KillLinkedTo(EngineObject target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++) n += KillIfLinked(_active[i], target, complete);
        for (var i = 0; i < _added.Count; i++) n += KillIfLinked(_added[i], target, complete);
        return n;
    }

    private static int KillIfLinked(Tween t, EngineObject target, bool complete)
    {
        if (!t.IsActive || t.IsNested || !ReferenceEquals(t.Link, target)) return 0;
        t.Kill(complete);
        return 1;
    }

    // Awaiters resume with the loop's other continuations (update phase, FIFO), whatever context they awaited on.
    internal void Schedule(Action continuation)
    {
        if (_loop.MainThreadContext is { } main) main.Post(static s => ((Action)s!)(), continuation);
        else _continuations.Enqueue(continuation);
    }

    private void AdvanceAll()
    {
        var time = _loop.TimeState;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        _running = true;
        try
        {
            var list = _active;
            var write = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                var keep = false;
                if (t.IsActive && !t.IsNested)
                {
                    try { keep = t.Advance(t.UnscaledTime ? unscaled : scaled); }
                    catch (Exception e) when (!_loop.Strict)
                    {
                        Log.Exception(e);
                        keep = t.IsActive;
                    }
                }
                if (keep) list[write++] = t;
                else t.InRunner = false;
            }
            list.RemoveRange(write, list.Count - write);
        }
        finally
        {
            _running = false;
            // Tweens made during this pass start moving next frame.
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    private void RunContinuations()
    {
        var guard = _continuations.Count + 1024;
        while (_continuations.Count > 0 && guard-- > 0)
        {
            var c = _continuations.Dequeue();
            _loop.Guard(c);
        }
    }

    private sealed class AdvanceSystem(TweenRunner runner) : IFrameSystem
    {
        public void Run() => runner.AdvanceAll();
    }

    private sealed class ContinuationSystem(TweenRunner runner) : IFrameSystem
    {
        public void Run() => runner.RunContinuations();
    }
}
