namespace Morrowfen.Engine;

/// <summary>
/// Drives the entry points of every built scope from the frame loop: starts (sync, then async) in the first
/// update phase after the build, then ticks in the update, fixed and late phases at the tick-services order.
/// </summary>
internal sealed class EntryPointRunner
{
    private readonly GameLoop _loop;
    private readonly List<EntryPointSet> _pendingStart = new();
    private readonly List<EntryPointSet> _running = new();
    private EntryPointSet[] _snapshot = Array.Empty<EntryPointSet>();
    private bool _dirty;

    private EntryPointRunner(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.Update, FrameOrder.TickServices, new Phase(this, 0));
        loop.AddSystem(FramePhase.FixedUpdate, FrameOrder.TickServices, new Phase(this, 1));
        loop.AddSystem(FramePhase.LateUpdate, FrameOrder.TickServices, new Phase(this, 2));
    }

    public static EntryPointRunner For(GameLoop loop) => loop.GetService(static l => new EntryPointRunner(l));

    public void Add(EntryPointSet set) => _pendingStart.Add(set);

    public void Remove(ObjectResolver owner)
    {
        _pendingStart.RemoveAll(s => s.Owner == owner);
        if (_running.RemoveAll(s => s.Owner == owner) > 0) _dirty = true;
    }

    private void RunUpdate()
    {
        if (_pendingStart.Count > 0) StartPending();
        foreach (var set in Snapshot())
        {
            var ticks = set.Tickables;
            for (var i = 0; i < ticks.Length && !set.Owner.IsDisposed; i++)
            {
                // Inline guard: a delegate per tick would allocate every frame.
                try { ticks[i].Tick(); }
                catch (Exception e) when (!_loop.Strict) { Log.Exception(e); }
            }
        }
    }

    private void RunFixed()
    {
        foreach (var set in Snapshot())
        {
            var ticks = set.FixedTickables;
            for (var i = 0; i < ticks.Length && !set.Owner.IsDisposed; i++)
            {
                // Inline guard: a delegate per tick would allocate every frame.
                try { ticks[i].FixedTick(); }
                catch (Exception e) when (!_loop.Strict) { Log.Exception(e); }
            }
        }
    }

    private void RunLate()
    {
        foreach (var set in Snapshot())
        {
            var ticks = set.LateTickables;
            for (var i = 0; i < ticks.Length && !set.Owner.IsDisposed; i++)
            {
                // Inline guard: a delegate per tick would allocate every frame.
                try { ticks[i].LateTick(); }
                catch (Exception e) when (!_loop.Strict) { Log.Exception(e); }
            }
        }
    }

    private void StartPending()
    {
        // A Start may build another scope; that one starts in the next update phase.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var set in batch)
        {
            if (set.Owner.IsDisposed) continue;
            foreach (var s in set.Startables)
            {
                if (set.Owner.IsDisposed) break;
                Guard(s.Start);
            }
            var token = set.Owner.LifetimeToken;
            foreach (var a in set.AsyncStartables)
            {
                if (set.Owner.IsDisposed) break;
                Guard(() => a.StartAsync(token).Forget());
            }
            if (set.Owner.IsDisposed) continue;
            _running.Add(set);
            _dirty = true;
        }
    }

    private EntryPointSet[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _running.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    private void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) when (!_loop.Strict) { Log.Exception(e); }
    }

    private sealed class Phase(EntryPointRunner runner, int which) : IFrameSystem
    {
        public void Run()
        {
            switch (which)
            {
                case 0: runner.RunUpdate(); break;
                case 1: runner.RunFixed(); break;
                default: runner.RunLate(); break;
            }
        }
    }
}
