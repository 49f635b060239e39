/*
 * Suspended routines are resumed here from fixed points of the frame loop. The constructor hooks
 * in callbacks that advance the clocks, count the phases and run the waits. A wait rents a
 * promise, stores it with its version and the current phase index, and hands the caller an
 * awaitable; a later phase completes the promise, which puts its continuation on a ready queue
 * that the same phase drains last. The queues and lists carry no lock, so other threads leave
 * posts and cancellations in an inbox that the update phase empties first. A stored version that
 * no longer matches its promise marks an entry whose promise has been recycled.
 */
namespace Morrowfen.Engine;

/// <summary>
/// The loop's async machinery: the queue of continuations drained in the update phase (step 4), fixed-step
/// continuations, yields, delays on three clocks, wait-untils and the main-thread synchronization context.
/// One per loop (a loop service), so every test's fresh loop starts clean.
/// </summary>
internal sealed class FrameScheduler : IDisposable
{
    /// <summary>Continuations a drain may run before the rest waits for the next frame (guards against a post loop).</summary>
    private const int MinDrainBudget = 100_000;
    /// <summary>
    /// Applies to the promise pool and the watcher pool separately; objects returned beyond it are
    /// left to the garbage collector.
    /// </summary>
    private const int MaxPooled = 65_536;

    /// <summary>
    /// Per-thread memory of the last lookup, so Current skips the service lookup while the loop
    /// stays the same.
    /// </summary>
    [ThreadStatic] private static GameLoop? t_lastLoop;
    [ThreadStatic] private static FrameScheduler? t_last;

    private readonly GameLoop _loop;
    private readonly int _mainThreadId;
    private readonly MainThreadContext _context;
    /// <summary>
    /// Restored by Dispose, and the receiver of posts that arrive after disposal.
    /// </summary>
    private readonly SynchronizationContext? _previousContext;
    private readonly Stack<FramePromise> _pool = new();
    private readonly WorkQueue _ready = new();
    private readonly WorkQueue _fixedReady = new();
    private readonly StampedQueue _yields = new();
    private readonly StampedQueue _fixedYields = new();
    private readonly List<Timed> _delays = new();
    private readonly List<Stamped> _waits = new();

    /// <summary>
    /// Guards both inbox lists and the changes to the flag; the flag is volatile so that a frame
    /// without posts can skip the lock.
    /// </summary>
    private readonly object _inboxGate = new();
    private readonly List<(object callback, object? state)> _inbox = new();
    private readonly List<(FramePromise promise, short version)> _cancelInbox = new();
    private volatile bool _inboxPending;

    /// <summary>
    /// Raised at the start of each update phase, and a wait ends only when its stamp is lower. With
    /// the index at 7, a yield made before the phase is stamped 7, the phase raises the index to 8
    /// and the yield resumes this frame. One made during that phase is stamped 8 and waits for 9.
    /// </summary>
    private long _updateIndex;
    private long _fixedIndex;
    private double _scaled, _unscaled, _real;
    private float _lastRealtime;
    private bool _disposed;

    /// <summary>
    /// Must run on the loop's main thread, because the current thread's id becomes the test for
    /// main-thread access.
    /// </summary>
    private FrameScheduler(GameLoop loop)
    {
        _loop = loop;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext(this);
        // Has to be read before Install replaces the current context, or Dispose would have
        // nothing older to restore.
        _previousContext = SynchronizationContext.Current;
        loop.AddSystem(FramePhase.EarlyUpdate, int.MinValue, new Call(AdvanceClocks));
        loop.AddSystem(FramePhase.FixedUpdate, int.MinValue, new Call(() => _fixedIndex++));
        loop.AddSystem(FramePhase.FixedUpdate, FrameOrder.AsyncContinuations, new Call(RunFixedStep));
        loop.AddSystem(FramePhase.Update, int.MinValue, new Call(() => _updateIndex++));
        loop.AddSystem(FramePhase.Update, FrameOrder.AsyncContinuations, new Call(RunUpdatePhase));
    }

    /// <summary>Called by every new loop: creates its scheduler and makes its context current on this thread.</summary>
    internal static void Install(GameLoop loop)
    {
        var scheduler = loop.GetService(static l => new FrameScheduler(l));
        loop.MainThreadContext = scheduler._context;
        // An await on an ordinary task captures this context, so its continuation also comes back
        // through the update-phase queue.
        SynchronizationContext.SetSynchronizationContext(scheduler._context);
        ReactiveTime.EnsureInstalled();
    }

    internal static FrameScheduler Current
    {
        get
        {
            var loop = GameLoop.Current;
            if (ReferenceEquals(loop, t_lastLoop)) return t_last!;
            var s = loop.GetService(static l => new FrameScheduler(l));
            t_lastLoop = loop;
            t_last = s;
            return s;
        }
    }

    /// <summary>
    /// Looks up the scheduler of a given loop without consulting or changing the per-thread cache.
    /// </summary>
    internal static FrameScheduler For(GameLoop loop) => loop.GetService(static l => new FrameScheduler(l));

    internal GameLoop Loop => _loop;
    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    internal SynchronizationContext Context => _context;

    /// <summary>Seconds on the given clock since the loop started (double, so long sessions keep precision).</summary>
    internal double Clock(TimeKind kind) => kind switch
    {
        TimeKind.Unscaled => _unscaled,
        TimeKind.Realtime => _real,
        _ => _scaled,
    };

    /// <summary>
    /// Also true while only cancellations from other threads are waiting; stays true until the next
    /// update phase takes the inbox.
    /// </summary>
    internal bool HasPostsFromOtherThreads => _inboxPending;

    /// <summary>Pending continuations (tests and diagnostics).</summary>
    internal int PendingCount => _ready.Count + _yields.Count + _fixedYields.Count + _delays.Count + _waits.Count;

    // ---- creating waits ----

    internal FramePromise Rent(CancellationToken token, ResumeTiming timing)
    {
        // A pooled promise had its version raised when it was recycled, so awaitables from its
        // earlier use no longer match. If the token is cancelled between the caller's check and
        // Arm, registration runs the callback at once and the promise is returned already
        // cancelled; the queues then pass over it.
        var p = _pool.Count > 0 ? _pool.Pop() : new FramePromise(this);
        p.Arm(token, timing);
        return p;
    }

    private readonly Stack<ForgetWatcher> _watchers = new();

    /// <summary>A pooled watcher that observes one forgotten routine's end and then goes back to the pool.</summary>
    internal ForgetWatcher RentWatcher() => _watchers.Count > 0 ? _watchers.Pop() : new ForgetWatcher(this);

    internal void ReturnWatcher(ForgetWatcher w)
    {
        if (!_disposed && _watchers.Count < MaxPooled) _watchers.Push(w);
    }

    /// <summary>
    /// Watches one task at a time: Watch stores the awaiter, and Ended observes its outcome after
    /// giving the watcher back.
    /// </summary>
    internal sealed class ForgetWatcher
    {
        private readonly FrameScheduler _owner;
        /// <summary>
        /// Created once per watcher, so a reused watcher needs no new delegate.
        /// </summary>
        private readonly Action _ended;
        private System.Runtime.CompilerServices.ValueTaskAwaiter _awaiter;

        public ForgetWatcher(FrameScheduler owner)
        {
            _owner = owner;
            _ended = Ended;
        }

        public void Watch(System.Runtime.CompilerServices.ValueTaskAwaiter awaiter)
        {
            _awaiter = awaiter;
            awaiter.UnsafeOnCompleted(_ended);
        }

        private void Ended()
        {
            // The awaiter is copied out first because the watcher can be rented again once it is
            // back in the pool. Returning it comes before Observe, which may rethrow in a strict
            // loop and would otherwise lose the watcher.
            var awaiter = _awaiter;
            _awaiter = default;
            _owner.ReturnWatcher(this);
            Async.Observe(awaiter);
        }
    }

    internal void ReturnToPool(FramePromise p)
    {
        // Bounded, so one burst of waits does not pin its promises for the rest of the run.
        if (!_disposed && _pool.Count < MaxPooled) _pool.Push(p);
    }

    internal FrameWait Yield(CancellationToken token)
    {
        if (token.IsCancellationRequested) return FrameWait.Canceled(token);
        var p = Rent(token, ResumeTiming.Update);
        _yields.Enqueue(new Stamped(p, _updateIndex));
        return new FrameWait(p);
    }

    internal FrameWait NextFixedStep(CancellationToken token)
    {
        if (token.IsCancellationRequested) return FrameWait.Canceled(token);
        var p = Rent(token, ResumeTiming.FixedStep);
        // Stamped with the fixed-step count, so a routine that awaits this in a loop resumes once
        // per step, even when a frame runs several.
        _fixedYields.Enqueue(new Stamped(p, _fixedIndex));
        return new FrameWait(p);
    }

    internal FrameWait Delay(double seconds, TimeKind kind, CancellationToken token)
    {
        // Any comparison with NaN is false, so such a delay would never come due.
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay cannot be NaN.");
        if (token.IsCancellationRequested) return FrameWait.Canceled(token);
        var p = Rent(token, ResumeTiming.Update);
        // The due time is absolute on the chosen clock: at 12.5, a delay of 2 is due at 14.5.
        // Negative lengths count as zero and still wait for a later update phase.
        _delays.Add(new Timed(new Stamped(p, _updateIndex), Clock(kind) + Math.Max(0, seconds), kind));
        return new FrameWait(p);
    }

    internal FrameWait WaitUntil(Func<bool> predicate, bool resumeWhenFalse, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (token.IsCancellationRequested) return FrameWait.Canceled(token);
        // This first test runs inside the call, so an exception from it reaches the caller
        // directly; later ones fault the wait. With resumeWhenFalse unset, a true result ends the
        // wait; with it set, a false one does.
        if (predicate() != resumeWhenFalse) return FrameWait.Completed;
        var p = Rent(token, ResumeTiming.Update);
        p.Predicate = predicate;
        p.ResumeWhenFalse = resumeWhenFalse;
        _waits.Add(new Stamped(p, _updateIndex));
        return new FrameWait(p);
    }

    /// <summary>A wait completed by its owner (reactive values); the owner calls Complete on the promise.</summary>
    internal FramePromise RentManual(CancellationToken token) => Rent(token, ResumeTiming.Update);

    // ---- queueing ----

    internal void Enqueue(object callback, object? state, ResumeTiming timing)
    {
        if (!IsMainThread)
        {
            // The work queues may be touched only on the main thread. The requested timing is
            // dropped on this path: inbox work runs in the update phase.
            PostFromOtherThread(callback, state);
            return;
        }
        (timing == ResumeTiming.FixedStep ? _fixedReady : _ready).Enqueue(callback, state);
    }

    internal void Post(SendOrPostCallback callback, object? state)
    {
        if (_disposed)
        {
            // The loop is gone: hand the work to whoever ran before it rather than dropping it.
            if (_previousContext is not null) _previousContext.Post(callback, state);
            else ThreadPool.QueueUserWorkItem(static s => s.callback(s.state), (callback, state), preferLocal: false);
            return;
        }
        Enqueue(callback, state, ResumeTiming.Update);
    }

    private void PostFromOtherThread(object callback, object? state)
    {
        lock (_inboxGate)
        {
            _inbox.Add((callback, state));
            _inboxPending = true;
        }
    }

    internal void PostCancel(FramePromise promise, short version)
    {
        // The version travels along because the promise may finish and serve another wait before
        // the inbox is read.
        lock (_inboxGate)
        {
            _cancelInbox.Add((promise, version));
            _inboxPending = true;
        }
    }

    private void TakeInbox()
    {
        // A post that arrives just after this unlocked check keeps its flag set and is taken in
        // the next update phase.
        if (!_inboxPending) return;
        lock (_inboxGate)
        {
            foreach (var (cb, st) in _inbox) _ready.Enqueue(cb, st);
            _inbox.Clear();
            // Completing a promise only queues its continuation, so no awaiting routine runs while
            // the lock is held. A promise that has already ended ignores the call.
            foreach (var (p, v) in _cancelInbox)
                if (p.Version == v) p.Complete(PromiseStatus.Canceled);
            _cancelInbox.Clear();
            _inboxPending = false;
        }
    }

    // ---- the frame ----

    private void AdvanceClocks()
    {
        var t = _loop.TimeState;
        _scaled += t.DeltaTime;
        _unscaled += t.UnscaledDeltaTime;
        // The real clock grows by differences, and a backward step adds nothing: from 10.0 to 9.5
        // the clock stands still, and 9.5 becomes the new base.
        _real += Math.Max(0f, t.RealtimeSinceStartup - _lastRealtime);
        _lastRealtime = t.RealtimeSinceStartup;
    }

    private void RunFixedStep()
    {
        // Continuations completed here run in this same step. Cancelled fixed-step waits go to the
        // update queue instead.
        _fixedYields.CompleteStampedBefore(_fixedIndex);
        Drain(_fixedReady);
    }

    private void RunUpdatePhase()
    {
        // The order matters. Cancellations from other threads are applied first, so they win over
        // a wait that would come due in this phase. Then yields, delays and condition waits queue
        // their continuations in that order, and draining last means no routine resumes while the
        // lists are being scanned.
        TakeInbox();
        _yields.CompleteStampedBefore(_updateIndex);
        PromoteDelays();
        TestWaits();
        Drain(_ready);
    }

    private void PromoteDelays()
    {
        if (_delays.Count == 0) return;
        // Write position for compacting the list in place. For A, B, C with only B due, A stays at
        // 0, C moves to 1 and the last slot is cut off. Order is kept, so delays ending in the
        // same phase resume in the order they were made.
        var w = 0;
        // Only entries present now: a delay made by a continuation below waits for a later phase.
        var count = _delays.Count;
        for (var r = 0; r < count; r++)
        {
            var d = _delays[r];
            var p = d.Entry.Promise;
            // Drops entries that were cancelled or whose promise already serves another wait.
            if (p.Version != d.Entry.Version || p.Status != PromiseStatus.Pending) continue;
            // The stamp test holds back a delay made earlier in this same phase, even one of zero
            // seconds. The small tolerance absorbs rounding in the summed frame times: due at
            // 14.5, a clock of 14.4999995 counts as reached.
            if (d.Entry.Stamp < _updateIndex && Clock(d.Kind) + 1e-6 >= d.Due)
            {
                p.Complete(PromiseStatus.Succeeded);
                continue;
            }
            _delays[w++] = d;
        }
        for (var r = count; r < _delays.Count; r++) _delays[w++] = _delays[r];
        _delays.RemoveRange(w, _delays.Count - w);
    }

    private void TestWaits()
    {
        if (_waits.Count == 0) return;
        var count = _waits.Count;
        var w = 0;
        // Indexed rather than enumerated, because a predicate may append to the list, which would
        // invalidate an enumerator.
        for (var r = 0; r < count; r++)
        {
            var e = _waits[r];
            var p = e.Promise;
            if (p.Version != e.Version || p.Status != PromiseStatus.Pending) continue;
            if (e.Stamp < _updateIndex)
            {
                bool value;
                try { value = p.Predicate!(); }
                catch (Exception ex)
                {
                    // The exception is stored and thrown at the routine's await, so one failing
                    // predicate does not stop the tests of the other waits.
                    p.Complete(PromiseStatus.Faulted, ex);
                    continue;
                }
                if (value != p.ResumeWhenFalse)
                {
                    p.Complete(PromiseStatus.Succeeded);
                    continue;
                }
            }
            // A predicate that cancels its own wait can still land here; the status check drops
            // the entry in the next scan.
            _waits[w++] = e;
        }
        // A predicate may have started new waits; they were appended after the scanned range.
        for (var r = count; r < _waits.Count; r++) _waits[w++] = _waits[r];
        _waits.RemoveRange(w, _waits.Count - w);
    }

    /// <summary>Runs queued continuations FIFO until the queue is empty (continuations that post again run too).</summary>
    internal void Drain() => Drain(_ready);

    private void Drain(WorkQueue queue)
    {
        // Scales with the backlog at the start: 10 queued items allow 100,000 runs, 40,000 allow
        // 160,000. A large but finite crowd is thus not mistaken for a loop.
        var budget = Math.Max(MinDrainBudget, queue.Count * 4);
        var strict = _loop.Strict;
        while (queue.TryDequeue(out var callback, out var state))
        {
            if (--budget < 0)
            {
                // This item was already taken out, so it goes back to the front to keep its turn.
                queue.PushFront(callback, state);
                Log.Warning("Async continuations kept queueing more work; the rest runs next frame.");
                return;
            }
            // In a strict loop the filter lets the exception leave the drain, and the callbacks
            // behind it stay queued. Otherwise it is logged and the next one runs.
            try { Run(callback, state); }
            catch (Exception e) when (!strict) { Log.Exception(e); }
        }
    }

    private static void Run(object callback, object? state)
    {
        // Storing the delegate as an object lets awaiters and context posts share one queue
        // without a wrapping closure for each.
        switch (callback)
        {
            case Action a: a(); break;
            case Action<object?> s: s(state); break;
            case SendOrPostCallback p: p(state); break;
        }
    }

    /// <summary>Reports a failure of fire-and-forget work by the loop's error policy.</summary>
    internal void ReportFailure(Exception e)
    {
        // Rethrowing through the capture keeps the original stack trace. On another thread the
        // failure is only logged, since a throw there would not reach the loop.
        if (_loop.Strict && IsMainThread) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Log.Exception(e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first: from here on, posts are forwarded to the previous context and the pools
        // accept nothing back.
        _disposed = true;
        if (ReferenceEquals(t_last, this))
        {
            t_last = null;
            t_lastLoop = null;
        }
        // Restores only when this scheduler's context is still current, so a context installed
        // since, such as a newer loop's, stays in place.
        if (ReferenceEquals(SynchronizationContext.Current, _context))
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        _pool.Clear();
    }

    // ---- storage ----

    private readonly record struct Stamped(FramePromise Promise, short Version, long Stamp)
    {
        /// <summary>
        /// Records the promise's version at this moment, which later shows whether the entry still
        /// refers to the same wait.
        /// </summary>
        public Stamped(FramePromise promise, long stamp) : this(promise, promise.Version, stamp) { }
    }

    private readonly record struct Timed(Stamped Entry, double Due, TimeKind Kind);

    /// <summary>Entries in registration order; stamps never decrease, so completion takes a prefix.</summary>
    private sealed class StampedQueue
    {
        private Stamped[] _items = new Stamped[64];
        private int _head, _count;

        public int Count => _count;

        public void Enqueue(Stamped e)
        {
            if (_count == _items.Length)
            {
                var bigger = new Stamped[_items.Length * 2];
                // Copies from the oldest entry onward, which straightens the ring: with 4 slots
                // and the head at 3, slots 3, 0, 1, 2 become 0, 1, 2, 3.
                for (var i = 0; i < _count; i++) bigger[i] = _items[(_head + i) % _items.Length];
                _items = bigger;
                _head = 0;
            }
            _items[(_head + _count) % _items.Length] = e;
            _count++;
        }

        public void CompleteStampedBefore(long index)
        {
            while (_count > 0)
            {
                ref var e = ref _items[_head];
                // Stamps 4, 4, 5 with index 5 complete two entries and stop at the third.
                if (e.Stamp >= index) return;
                // The local e refers to the slot itself, so the entry is copied before the slot is
                // cleared to release the promise.
                var entry = e;
                e = default;
                _head = (_head + 1) % _items.Length;
                _count--;
                // A cancelled promise that is not yet recycled still matches here, but Complete
                // ignores it.
                if (entry.Promise.Version == entry.Version) entry.Promise.Complete(PromiseStatus.Succeeded);
            }
        }
    }

    /// <summary>
    /// First-in, first-out ring over two parallel arrays of equal length, so one index finds both a
    /// callback and its state.
    /// </summary>
    private sealed class WorkQueue
    {
        private object[] _callbacks = new object[256];
        private object?[] _states = new object?[256];
        private int _head, _count;

        public int Count => _count;

        public void Enqueue(object callback, object? state)
        {
            if (_count == _callbacks.Length) Grow();
            var i = (_head + _count) % _callbacks.Length;
            _callbacks[i] = callback;
            _states[i] = state;
            _count++;
        }

        public void PushFront(object callback, object? state)
        {
            if (_count == _callbacks.Length) Grow();
            // The length is added first because the remainder of a negative number is negative in
            // C#: from head 0 with 256 slots this gives 255.
            _head = (_head - 1 + _callbacks.Length) % _callbacks.Length;
            _callbacks[_head] = callback;
            _states[_head] = state;
            _count++;
        }

        public bool TryDequeue(out object callback, out object? state)
        {
            if (_count == 0)
            {
                callback = null!;
                state = null;
                return false;
            }
            callback = _callbacks[_head];
            state = _states[_head];
            // Cleared so that the ring does not keep finished callbacks and their captured objects
            // alive.
            _callbacks[_head] = null!;
            _states[_head] = null;
            _head = (_head + 1) % _callbacks.Length;
            _count--;
            return true;
        }

        /// <summary>
        /// Called only when the ring is full; doubles both arrays together and moves the oldest
        /// item to slot 0.
        /// </summary>
        private void Grow()
        {
            var n = _callbacks.Length * 2;
            var c = new object[n];
            var s = new object?[n];
            for (var i = 0; i < _count; i++)
            {
                c[i] = _callbacks[(_head + i) % _callbacks.Length];
                s[i] = _states[(_head + i) % _callbacks.Length];
            }
            _callbacks = c;
            _states = s;
            _head = 0;
        }
    }

    /// <summary>
    /// Adapts a delegate to the interface the loop schedules.
    /// </summary>
    private sealed class Call(Action action) : IFrameSystem
    {
        public void Run() => action();
    }
}

/// <summary>Sends every post made on the main thread (or to it) to the update-phase queue.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly FrameScheduler _scheduler;

    public MainThreadContext(FrameScheduler scheduler) => _scheduler = scheduler;

    internal FrameScheduler Scheduler => _scheduler;

    public override void Post(SendOrPostCallback d, object? state) => _scheduler.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Waiting here would deadlock, since the queue is drained by this very thread.
        if (_scheduler.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _scheduler.Post(_ =>
        {
            // The exception is carried back to the sending thread instead of reaching the drain,
            // and the event is set on failure too, so the sender is always released once the
            // callback has run.
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>
    /// Returning the same object keeps the reference comparison in Dispose valid wherever the
    /// context has been copied.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;
}
