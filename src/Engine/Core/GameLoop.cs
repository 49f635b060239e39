/*
 * Drives the engine frame by frame and owns the state that belongs to one run: time, input,
 * scenes, services and the queues of behaviours. Step advances time, polls input, then runs the
 * fixed steps, pending Starts, Update, Animation, LateUpdate, pending destroys and end-of-frame
 * systems in that order; Render is a separate call. Behaviours enter through ActivateBehaviour,
 * wait in the start queue, and join the per-callback lists once started. Systems plug into phases
 * by order number and run around the behaviours. Exceptions from callbacks and systems are logged,
 * or propagate when Strict is set.
 */
using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>
/// The one running frame loop. Every facade (Time, Random, Input, SceneManager, Physics) reads the current
/// loop; tests create a fresh loop per test.
/// </summary>
public sealed class GameLoop : IDisposable
{
    /// <summary>
    /// The thread's own loop wins over the process-wide one, so threads that each create a loop
    /// stay apart, and a thread that never made one current falls back to the shared reference.
    /// </summary>
    [ThreadStatic] private static GameLoop? t_current;
    private static GameLoop? s_current;

    public const float FixedDeltaTime = 0.02f;
    public const float MaxRealDelta = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 5;

    private readonly BehaviourList _fixedList = new();
    private readonly BehaviourList _updateList = new();
    private readonly BehaviourList _lateList = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly Dictionary<FramePhase, SystemList> _systems = new();
    private readonly List<(EngineObject obj, float at)> _pendingDestroy = new();
    private readonly List<(EngineObject obj, float at)> _destroyBatch = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Stopwatch _realClock = Stopwatch.StartNew();
    private double _lastRealSeconds;
    /// <summary>
    /// Scaled time not yet consumed by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    private float _fixedAccumulator;
    private bool _disposed;

    public GameLoop(GameLoopOptions? options = null)
    {
        Options = options ?? new GameLoopOptions();
        // Gives each phase its list up front, so later lookups by phase need no missing-key check.
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) _systems[p] = new SystemList();
        var previous = s_current;
        // Must come before the members below are built, so that code they call can already read
        // Current.
        MakeCurrent();
        try
        {
            Random = new RandomSource(Options.RandomState);
            Input = new InputState(Options.Input ?? NullInputBackend.Instance);
            Scenes = new SceneRegistry(this);
            Scenes.ActiveSceneChanged += s => TimeState.TimeSinceSceneLoad = 0;
            Layers = LayerTable.LoadDefault();
            // Async continuations, the main-thread context and the reactive clocks exist from the first frame.
            FrameScheduler.Install(this);
        }
        catch
        {
            // Puts the earlier loop back, so a failed constructor does not leave a half-built one
            // as Current.
            s_current = previous;
            t_current = previous;
            throw;
        }
    }

    public GameLoopOptions Options { get; }
    public bool Strict => Options.Strict;
    public TimeState TimeState { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; }
    internal SceneRegistry Scenes { get; }
    public LayerTable Layers { get; }

    /// <summary>True while a window draws frames (the host then calls <see cref="Render"/> after each step).</summary>
    public bool HasWindow { get; set; }

    /// <summary>Raised when the application loses or regains the foreground (true = paused).</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised on a low-memory notification.</summary>
    public event Action? LowMemory;
    /// <summary>Raised once when the loop shuts down (before disposal of services).</summary>
    public event Action? Quitting;

    public static bool HasCurrent => (t_current ?? s_current) is { _disposed: false };

    public static GameLoop Current
    {
        get
        {
            var c = t_current ?? s_current;
            if (c is null || c._disposed) throw new InvalidOperationException("No game loop is running. Create a GameLoop first.");
            return c;
        }
    }

    public void MakeCurrent()
    {
        s_current = this;
        t_current = this;
        // Skips the call when the context is already installed, since Step comes through here each
        // frame; before the scheduler sets a context there is nothing to install.
        if (MainThreadContext is { } context && !ReferenceEquals(SynchronizationContext.Current, context))
            SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>The context that queues awaits on this thread to the update phase (set by the async scheduler).</summary>
    internal SynchronizationContext? MainThreadContext { get; set; }

    // ---- per-loop services: subsystems keep their state here so a fresh loop starts clean ----

    public T GetService<T>(Func<GameLoop, T> create) where T : class
    {
        // The key is the type argument, not the runtime type of the instance, so callers must ask
        // with the same T. The result is stored only after create returns; if it throws, the next
        // call tries again.
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create(this);
        _services[typeof(T)] = created;
        return created;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(FramePhase phase, int order, IFrameSystem system) => _systems[phase].Add(order, system);
    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Remove(system);

    /// <summary>How many systems are plugged into a phase (the host draws a plain screen while Render has none).</summary>
    public int SystemCount(FramePhase phase) => _systems[phase].Count;

    // ---- lifecycle plumbing ----

    internal void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Set before the call, so an activation triggered from inside Awake does not run Awake
            // again. Awake does not depend on Enabled; only OnEnable does.
            b.Awoken = true;
            Invoke(b, static x => x.CallAwake());
            // Awake may have destroyed the behaviour or deactivated its object, and then OnEnable
            // must not follow.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.EnabledCallbacksOn) return;
        // Set before OnEnable, so a behaviour that disables itself in there passes the check in
        // DeactivateBehaviour and gets its matching OnDisable. The test after the call then keeps
        // it out of the queues.
        b.EnabledCallbacksOn = true;
        Invoke(b, static x => x.CallOnEnable());
        if (!b.EnabledCallbacksOn || b.IsDestroyed) return;
        if (!b.Started)
        {
            // Disabling does not take a behaviour out of the start queue, so this flag prevents a
            // second entry when it is switched off and on again before its Start.
            if (!b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
        }
        else AddToLists(b);
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        // OnDisable runs only as the counterpart of an earlier OnEnable, so repeated calls do
        // nothing.
        if (!b.EnabledCallbacksOn) return;
        b.EnabledCallbacksOn = false;
        if (b.Started) RemoveFromLists(b);
        Invoke(b, static x => x.CallOnDisable());
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        // Deactivation comes first so that OnDisable precedes OnDestroy. A behaviour that was
        // never awakened gets no OnDestroy, but its destroy token is still cancelled.
        DeactivateBehaviour(b);
        if (b.PendingStart)
        {
            b.PendingStart = false;
            _pendingStart.Remove(b);
        }
        if (b.Awoken) Invoke(b, static x => x.CallOnDestroy());
        b.CancelDestroyToken();
    }

    private void AddToLists(Behaviour b)
    {
        var f = b.Callbacks;
        if (f.FixedUpdate) _fixedList.Add(b);
        if (f.Update) _updateList.Add(b);
        if (f.LateUpdate) _lateList.Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        var f = b.Callbacks;
        if (f.FixedUpdate) _fixedList.Remove(b);
        if (f.Update) _updateList.Remove(b);
        if (f.LateUpdate) _lateList.Remove(b);
    }

    private void Invoke(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) when (!Strict) { Log.Exception(e, b); }
    }

    /// <summary>Runs one piece of frame work with the loop's error policy.</summary>
    public void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) when (!Strict) { Log.Exception(e); }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // Only undelayed requests set the flag and are merged. A delayed one leaves it clear, so a
        // later immediate Destroy still works, and the delayed entry is skipped when it falls due.
        if (obj.DestroyPending && delay <= 0) return;
        if (delay <= 0) obj.DestroyPending = true;
        // Due times count in scaled time, so delayed destroys stand still while TimeScale is 0;
        // undelayed ones are due in the same frame.
        _pendingDestroy.Add((obj, TimeState.TimeSinceStart + Math.Max(0, delay)));
    }

    // ---- the frame ----

    /// <summary>Runs one frame using the real clock for the delta.</summary>
    public void Frame()
    {
        var now = _realClock.Elapsed.TotalSeconds;
        var dt = (float)(now - _lastRealSeconds);
        _lastRealSeconds = now;
        Step(dt);
    }

    /// <summary>Runs one frame with the given real delta in seconds (headless stepping).</summary>
    public void Step(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameLoop));
        MakeCurrent();
        var t = TimeState;
        // Negative deltas become 0 and long stalls count as a third of a second, so even the
        // unscaled clocks can fall behind real time.
        var real = Math.Clamp(realDelta, 0f, MaxRealDelta);
        t.UnscaledDeltaTime = real;
        t.DeltaTime = real * t.TimeScale;
        t.UnscaledTimeSinceStart += real;
        t.TimeSinceStart += t.DeltaTime;
        t.TimeSinceSceneLoad += t.DeltaTime;
        t.RealtimeSinceStartup += real;
        t.FrameCount++;
        Input.Poll();
        RunSystems(FramePhase.EarlyUpdate);

        if (t.TimeScale > 0)
        {
            _fixedAccumulator += t.DeltaTime;
            var steps = 0;
            // At scale 1 a 0.05 s frame runs two steps and keeps 0.01 s. A frame of 1/3 s stops
            // after five steps, with about 0.23 s left over to be dropped below.
            while (_fixedAccumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= FixedDeltaTime;
                steps++;
                t.InFixedStep = true;
                t.FixedTime += FixedDeltaTime;
                RunPhase(FramePhase.FixedUpdate, _fixedList, FrameCallback.FixedUpdate);
                t.InFixedStep = false;
            }
            // Drop what the cap could not catch up, so a long stall does not snowball.
            if (steps == MaxFixedStepsPerFrame && _fixedAccumulator >= FixedDeltaTime) _fixedAccumulator = 0;
        }

        // Runs after the fixed steps and before Update, so a behaviour gets its first Update in
        // the same frame as Start, but its first FixedUpdate in a later frame at the earliest.
        RunPendingStarts();
        RunPhase(FramePhase.Update, _updateList, FrameCallback.Update);
        RunSystems(FramePhase.Animation);
        RunPhase(FramePhase.LateUpdate, _lateList, FrameCallback.LateUpdate);
        RunPendingDestroys();
        RunSystems(FramePhase.EndOfFrame);
    }

    /// <summary>Runs the render phase; the host calls it after <see cref="Step"/> inside its drawing frame.</summary>
    public void Render()
    {
        MakeCurrent();
        RunSystems(FramePhase.Render);
    }

    private void RunPhase(FramePhase phase, BehaviourList behaviours, FrameCallback callback)
    {
        var systems = _systems[phase];
        // The upper bound is exclusive: systems with a negative order run before the behaviours,
        // those at 0 or above after them.
        systems.RunRange(int.MinValue, FrameOrder.Behaviours, Strict);
        behaviours.Run(callback, Strict);
        systems.RunRange(FrameOrder.Behaviours, int.MaxValue, Strict);
    }

    private void RunSystems(FramePhase phase) => _systems[phase].RunRange(int.MinValue, int.MaxValue, Strict);

    private void RunPendingStarts()
    {
        // Behaviours enabled during a Start get theirs in the same pass.
        var guard = 0;
        // Stops after 64 passes, so Starts that keep enabling new behaviours cannot hang the
        // frame; what remains waits for the next one.
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            // Works on a copy, because a Start may add to the pending list during the loop.
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                // Destroying a behaviour earlier in this batch clears its flag, which is how its
                // copied entry gets skipped.
                if (!b.PendingStart) continue;
                b.PendingStart = false;
                // A behaviour disabled before its Start leaves the queue here without being
                // started, and enabling it later queues it again.
                if (b.IsDestroyed || !b.EnabledCallbacksOn) continue;
                b.Started = true;
                if (b.Callbacks.Start) Invoke(b, static x => x.CallStart());
                if (b.EnabledCallbacksOn && !b.IsDestroyed) AddToLists(b);
            }
            _startBatch.Clear();
        }
    }

    private void RunPendingDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        var now = TimeState.TimeSinceStart;
        _destroyBatch.Clear();
        // Walking backwards lets RemoveAt leave the unvisited indexes alone. The batch comes out
        // reversed, so the second loop also runs backwards to restore request order: with A and C
        // due, it collects C, A and destroys A, C.
        for (var i = _pendingDestroy.Count - 1; i >= 0; i--)
        {
            if (_pendingDestroy[i].at <= now + 1e-6f)
            {
                _destroyBatch.Add(_pendingDestroy[i]);
                _pendingDestroy.RemoveAt(i);
            }
        }
        for (var i = _destroyBatch.Count - 1; i >= 0; i--)
        {
            var obj = _destroyBatch[i].obj;
            // Cleared before the destroy runs. Requests made by its callbacks go to the pending
            // list, not this batch, so they wait for the next frame.
            obj.DestroyPending = false;
            if (obj.IsDestroyed) continue;
            try { EngineObject.DestroyCore(obj); }
            catch (Exception e) when (!Strict) { Log.Exception(e); }
        }
        _destroyBatch.Clear();
    }

    // ---- application notifications ----

    public void NotifyPause(bool paused) => PauseChanged?.Invoke(paused);
    public void NotifyLowMemory() => LowMemory?.Invoke();

    public void Dispose()
    {
        if (_disposed) return;
        // Quitting handlers and service disposal run before _disposed is set, so they can still
        // use Current. Errors are logged even in strict mode, so one failure does not stop the
        // remaining clean-up.
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        foreach (var s in _services.Values)
        {
            if (s is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        _services.Clear();
        _disposed = true;
        // Clears only references to this loop, so a newer current loop stays. Another thread may
        // still hold this one, which is why Current also checks _disposed.
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    /// <summary>
    /// Keeps the systems of one phase sorted by order and runs them from a snapshot. Adding or
    /// removing during a run takes effect at the next RunRange, which within a behaviour phase can
    /// be the half after the behaviours.
    /// </summary>
    private sealed class SystemList
    {
        private readonly List<(int order, IFrameSystem system)> _items = new();
        private (int order, IFrameSystem system)[] _snapshot = Array.Empty<(int, IFrameSystem)>();
        private bool _dirty;

        public int Count => _items.Count;

        public void Add(int order, IFrameSystem system)
        {
            // Searches from the end and stops at an equal order, so ties run in the order they
            // were added: a new 100 among 0, 100, 200 lands at index 2.
            var i = _items.Count;
            while (i > 0 && _items[i - 1].order > order) i--;
            _items.Insert(i, (order, system));
            _dirty = true;
        }

        public void Remove(IFrameSystem system)
        {
            // Removes one registration; a system added twice to the phase needs two calls.
            var i = _items.FindIndex(x => ReferenceEquals(x.system, system));
            if (i >= 0)
            {
                _items.RemoveAt(i);
                _dirty = true;
            }
        }

        /// <summary>Runs the systems with lo &lt;= order &lt; hi (hi = int.MaxValue means no upper bound).</summary>
        public void RunRange(int lo, int hi, bool strict)
        {
            if (_dirty)
            {
                _snapshot = _items.ToArray();
                _dirty = false;
            }
            var snap = _snapshot;
            for (var i = 0; i < snap.Length; i++)
            {
                var (order, system) = snap[i];
                // Behaviours sit at order 0: systems below 0 run before them, 0 and above after.
                if (order < lo || (order >= hi && hi != int.MaxValue)) continue;
                try { system.Run(); }
                catch (Exception e) when (!strict) { Log.Exception(e); }
            }
        }
    }
}
