/*
 * Connects R3's time and frame abstractions to the game loop. EnsureInstalled makes the scaled
 * clock and the loop's frames R3's defaults. The providers are static, but look up the current
 * loop's Driver whenever they are used. A LoopTimer puts itself on its Driver's list through
 * Change, and frame items arrive through Register; in each update Driver.Run fires the due timers
 * first and then steps the frame items.
 */
using R3;

namespace Morrowfen.Engine;

/// <summary>
/// R3's frame and time providers, driven by the frame loop: frame-based operators step once per update
/// phase, time-based operators (Delay, Timer, Debounce...) follow scaled time by default, so a time scale
/// of 0 holds them. Pass <see cref="Unscaled"/> or <see cref="Realtime"/> to an operator to ignore the scale.
/// </summary>
public static class ReactiveTime
{
    private static int s_installed;

    public static TimeProvider Scaled { get; } = new LoopTimeProvider(TimeKind.Scaled);
    public static TimeProvider Unscaled { get; } = new LoopTimeProvider(TimeKind.Unscaled);
    public static TimeProvider Realtime { get; } = new LoopTimeProvider(TimeKind.Realtime);

    /// <summary>Steps R3 frame work items in the update phase, just before the async continuations.</summary>
    public static FrameProvider Frames { get; } = new LoopFrameProvider();

    internal static void EnsureInstalled()
    {
        // Exchange returns the previous value, so only the first caller goes on, even if several
        // threads arrive together.
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        ObservableSystem.DefaultTimeProvider = Scaled;
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e));
    }

    /// <summary>Per-loop state: the timers and frame items of R3 operators.</summary>
    internal sealed class Driver : IFrameSystem
    {
        /// <summary>Just before the continuation drain, so a timer that completes a wait resumes it this frame.</summary>
        private const int Order = FrameOrder.AsyncContinuations - 1;

        private readonly GameLoop _loop;
        private readonly FrameScheduler _scheduler;
        /// <summary>
        /// Guards _timers and _newItems, which callers outside Run change; _dueBatch and _items are
        /// touched only by Run's own steps.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<LoopTimer> _timers = new();
        private readonly List<LoopTimer> _dueBatch = new();
        private readonly List<IFrameRunnerWorkItem> _items = new();
        private readonly List<IFrameRunnerWorkItem> _newItems = new();

        private Driver(GameLoop loop)
        {
            _loop = loop;
            _scheduler = FrameScheduler.For(loop);
            loop.AddSystem(FramePhase.Update, Order, this);
        }

        public static Driver Current => For(GameLoop.Current);
        public static Driver For(GameLoop loop) => loop.GetService(static l => new Driver(l));

        public double Clock(TimeKind kind) => _scheduler.Clock(kind);

        public void AddTimer(LoopTimer t)
        {
            // Change calls this for a timer that may already be listed; a second entry would fire
            // it twice in one pass.
            lock (_gate) if (!_timers.Contains(t)) _timers.Add(t);
        }

        public void RemoveTimer(LoopTimer t)
        {
            lock (_gate) _timers.Remove(t);
        }

        public void AddItem(IFrameRunnerWorkItem item)
        {
            lock (_gate) _newItems.Add(item);
        }

        public void Run()
        {
            RunTimers();
            RunItems();
        }

        private void RunTimers()
        {
            // Due timers are collected under the lock and fired after it is released, so a
            // callback can add or remove timers without disturbing the list being walked.
            lock (_gate)
            {
                if (_timers.Count == 0) return;
                foreach (var t in _timers)
                    if (t.IsDue(Clock(t.Kind))) _dueBatch.Add(t);
            }
            foreach (var t in _dueBatch)
            {
                // A timer disposed by an earlier callback in this batch is still reached here, and
                // Fire then ignores it. In a strict loop an exception is not caught.
                try { t.Fire(); }
                catch (Exception e) when (!_loop.Strict) { Log.Exception(e); }
            }
            _dueBatch.Clear();
        }

        private void RunItems()
        {
            lock (_gate)
            {
                // Items registered during a pass start with the next frame.
                _items.AddRange(_newItems);
                _newItems.Clear();
            }
            if (_items.Count == 0) return;
            long frame = _loop.TimeState.FrameCount;
            // Compacts the list in place, keeping its order: if B of A, B, C finishes, C moves to
            // index 1, w ends at 2 and the last slot is cut off.
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var item = _items[r];
                bool keep;
                try { keep = item.MoveNext(frame); }
                catch (Exception e) when (!_loop.Strict)
                {
                    Log.Exception(e);
                    // An item that threw is dropped, so it does not fail again each frame.
                    keep = false;
                }
                if (keep) _items[w++] = item;
            }
            _items.RemoveRange(w, _items.Count - w);
        }
    }

    private sealed class LoopFrameProvider : FrameProvider
    {
        public override long GetFrameCount() => GameLoop.Current.TimeState.FrameCount;
        public override void Register(IFrameRunnerWorkItem callback) => Driver.Current.AddItem(callback);
    }

    private sealed class LoopTimeProvider(TimeKind kind) : TimeProvider
    {
        /// <summary>
        /// Fixed start for the reported UTC time; from there it advances with the loop's clock, so
        /// scaled time can lag behind the real date.
        /// </summary>
        private static readonly DateTimeOffset Origin = DateTimeOffset.UtcNow;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        /// <summary>
        /// Seconds become ticks to match TimestampFrequency: a clock of 1.5 reads 15,000,000.
        /// </summary>
        public override long GetTimestamp() => (long)(Driver.Current.Clock(kind) * TimeSpan.TicksPerSecond);

        public override DateTimeOffset GetUtcNow() => Origin + TimeSpan.FromSeconds(Driver.Current.Clock(kind));

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // The timer stays with the driver that is current now, even if another loop becomes
            // current later.
            var timer = new LoopTimer(Driver.Current, kind, callback, state);
            timer.Change(dueTime, period);
            return timer;
        }
    }

    /// <summary>A timer fired from the update phase when its clock reaches the due time.</summary>
    internal sealed class LoopTimer : ITimer
    {
        private readonly Driver _driver;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private double _due;
        private double _period;
        private bool _disposed;

        public LoopTimer(Driver driver, TimeKind kind, TimerCallback callback, object? state)
        {
            _driver = driver;
            Kind = kind;
            _callback = callback;
            _state = state;
        }

        public TimeKind Kind { get; }

        /// <summary>
        /// The small tolerance absorbs rounding in the clock, so a timer due at 2.0 already fires
        /// at 1.9999995.
        /// </summary>
        public bool IsDue(double now) => !_disposed && now + 1e-6 >= _due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            // An infinite due time pauses the timer, and a later Change can start it again. This
            // must be tested before the clamp below, because InfiniteTimeSpan is negative and
            // would otherwise mean due now.
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                _driver.RemoveTimer(this);
                return true;
            }
            _due = _driver.Clock(Kind) + Math.Max(0, dueTime.TotalSeconds);
            // Zero stands for a one-shot timer, which is what an infinite, zero or negative period
            // gives.
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            _driver.AddTimer(this);
            return true;
        }

        public void Fire()
        {
            if (_disposed) return;
            // Counting from the due time and not from now keeps the rhythm free of drift. A late
            // timer catches up one firing per frame: due 1.0 with period 0.1 at clock 1.35 fires
            // once and is next due at 1.1. Rescheduling comes before the callback, so a Change or
            // Dispose made there has the last word.
            if (_period > 0) _due += _period;
            else _driver.RemoveTimer(this);
            _callback(_state);
        }

        public void Dispose()
        {
            // Set before the removal because the timer may already be in the batch being fired,
            // where only this flag stops it.
            _disposed = true;
            _driver.RemoveTimer(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return default;
        }
    }
}
