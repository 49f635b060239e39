/*
 * Runs async methods whose state is pooled and checks both their outcomes and their memory use.
 * Twice is the inner routine that can finish at once, wait, fail or be cancelled, and Routine
 * awaits it and counts correct answers. The allocation test starts 300 of them from a system
 * inside a frame, once to warm up and once to measure.
 */
using System.Runtime.CompilerServices;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.FrameAsync;

/// <summary>Async routines on the pooled builder: results, failures and a crowd of them that makes no garbage.</summary>
public sealed class PooledValueTaskTests : IDisposable
{
    private readonly TestLoop _t = new();
    private int _finished;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With frames at 0 the loop is skipped and the method finishes without suspending, so results
    /// and exceptions are also tested on that path.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder<>))]
    private static async ValueTask<int> Twice(int value, int frames, CancellationToken token = default)
    {
        for (var i = 0; i < frames; i++) await Async.Yield(token);
        if (value < 0) throw new InvalidOperationException("negative");
        return value * 2;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    private async ValueTask Routine(int frames)
    {
        var doubled = await Twice(frames, frames);
        if (doubled == frames * 2) _finished++;
    }

    /// <summary>
    /// Reads the result without awaiting. A pooled task may be read once, and only when it has
    /// completed.
    /// </summary>
    private static T Result<T>(ValueTask<T> task) => task.GetAwaiter().GetResult();

    [Fact]
    public void Results_failures_and_cancellations_reach_the_awaiter_whether_the_routine_waited_or_not()
    {
        Assert.Equal(6, Result(Twice(3, 0)));
        Assert.Throws<InvalidOperationException>(() => Result(Twice(-1, 0)));

        var waited = Twice(4, 2);
        var failed = Twice(-1, 1);
        using var cts = new CancellationTokenSource();
        var cancelled = Twice(5, 3, cts.Token);
        Assert.False(waited.IsCompleted);
        _t.Step();
        // After one step the routine still has two of its three yields to go, so the cancellation
        // hits it midway.
        cts.Cancel();
        _t.Step();
        _t.Step();
        Assert.Equal(8, Result(waited));
        Assert.Throws<InvalidOperationException>(() => Result(failed));
        Assert.ThrowsAny<OperationCanceledException>(() => Result(cancelled));
    }

    // Starts the wave inside a frame, as the game's units do (on the loop's own context).
    private sealed class Starter(Action start) : IFrameSystem
    {
        public bool Armed;

        public void Run()
        {
            if (!Armed) return;
            // Disarmed before the call, so one arming starts one wave however many frames follow.
            Armed = false;
            start();
        }
    }

    [Fact]
    public void A_crowd_of_forgotten_routines_run_again_allocates_nothing()
    {
        var starter = new Starter(() =>
        {
            // The waits last 1, 2 or 3 frames, 100 routines each, so pooled objects return at
            // different times. Five steps per wave are enough for the longest.
            for (var i = 0; i < 300; i++) Routine(1 + i % 3).Forget();
        });
        _t.Loop.AddSystem(FramePhase.Update, FrameOrder.Behaviours, starter);
        void Wave()
        {
            starter.Armed = true;
            for (var f = 0; f < 5; f++) _t.Step();
        }
        Wave(); // fills the pools of boxes, waits and watchers
        // Drops the warm-up wave's count, so the 300 expected below belongs to the measured wave
        // alone.
        _finished = 0;
        // This counter adds up what the thread has allocated and doesn't fall after a collection,
        // so a difference of 0 means no allocation at all.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Wave();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, _finished);
    }
}
