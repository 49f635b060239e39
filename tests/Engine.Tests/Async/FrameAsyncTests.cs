/*
 * Pins down when awaited frame waits resume and how they end. Each test starts an async routine,
 * which runs at once up to its first unfinished wait, then steps a TestLoop by hand and compares
 * frame numbers or the shared trace list. Marker systems and a probe behaviour write to that
 * trace, so the place of a resumption within the frame can be read from the order of entries. The
 * tests cover yields, delays on several clocks, conditions, cancellation, ordinary tasks, fixed
 * steps and failures of forgotten routines.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.FrameAsync;

public sealed class FrameAsyncTests : IDisposable
{
    private readonly TestLoop _t = new();
    private readonly List<string> _trace = new();

    public void Dispose() => _t.Dispose();

    // Reads a completed wait's result without awaiting (the test body is synchronous).
    private static void Take(FrameWait wait) => wait.GetAwaiter().GetResult();
    /// <summary>
    /// Gives true if the wait was cancelled and false if it completed, without throwing. Like Take,
    /// it must be used on a wait that has already finished.
    /// </summary>
    private static bool TakeSuppressed(FrameWait wait) => wait.SuppressCancellationThrow().GetAwaiter().GetResult();

    /// <summary>
    /// Leaves its text in the trace whenever its phase and order slot run, which marks that point
    /// of the frame.
    /// </summary>
    private sealed class Marker(List<string> trace, string text) : IFrameSystem
    {
        public void Run() => trace.Add(text);
    }

    private sealed class UpdateProbe : Behaviour
    {
        /// <summary>
        /// Set after AddComponent returns and left null by tests that don't trace, so Update has to
        /// cope with null.
        /// </summary>
        public List<string>? Trace;
        protected override void Update() => Trace?.Add("update");
    }

    /// <summary>
    /// Makes each stepped frame leave "update", "tick", "late" in the trace. A resumption in the
    /// expected place shows up between "tick" and "late".
    /// </summary>
    private void AddFrameMarkers()
    {
        new SceneObject("probe").AddComponent<UpdateProbe>().Trace = _trace;
        _t.Loop.AddSystem(FramePhase.Update, FrameOrder.TickServices, new Marker(_trace, "tick"));
        _t.Loop.AddSystem(FramePhase.LateUpdate, FrameOrder.Behaviours, new Marker(_trace, "late"));
    }

    [Fact]
    public void Yield_resumes_in_the_next_update_phase_after_behaviours_and_tick_services()
    {
        AddFrameMarkers();
        // Runs one frame and drops its entries, so the trace compared below covers a single frame.
        _t.Step();
        _trace.Clear();

        async ValueTask Routine()
        {
            _trace.Add("start");
            await Async.Yield();
            _trace.Add("resumed");
        }

        Routine().Forget();
        // The routine has already run to its first await inside the call, before any frame is
        // stepped.
        Assert.Equal(new[] { "start" }, _trace);
        _t.Step();
        Assert.Equal(new[] { "start", "update", "tick", "resumed", "late" }, _trace);
    }

    [Fact]
    public void Yield_made_during_the_update_phase_waits_for_the_next_frame()
    {
        var frames = new List<int>();
        async ValueTask Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                await Async.Yield();
                frames.Add(Time.FrameCount);
            }
        }

        // This step is frame 1, so the first yield resumes in frame 2. The next yield is made
        // during that frame's update phase and must wait for frame 3, rather than resume again in
        // frame 2.
        _t.Step();
        Routine().Forget();
        _t.Steps(5);
        Assert.Equal(new[] { 2, 3, 4 }, frames);
    }

    /// <summary>
    /// The delay is 0.5 s, and 30 frames at normal speed means a step of 1/60 s. Half speed doubles
    /// the scaled wait to 60 frames, and scale 0 never ends it, which leaves resumedAt at -1. The
    /// unscaled and realtime rows stay at 30 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(TimeKind.Scaled, 1f, 30)]
    [InlineData(TimeKind.Scaled, 0.5f, 60)]
    [InlineData(TimeKind.Scaled, 0f, -1)]
    [InlineData(TimeKind.Unscaled, 0f, 30)]
    [InlineData(TimeKind.Realtime, 0f, 30)]
    [InlineData(TimeKind.Unscaled, 2f, 30)]
    public void Delay_counts_on_its_clock(TimeKind kind, float timeScale, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        var resumedAt = -1;
        async ValueTask Routine()
        {
            await Async.Delay(0.5f, kind);
            resumedAt = Time.FrameCount;
        }

        Routine().Forget();
        _t.Steps(120);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void Scaled_delay_holds_while_paused_and_goes_on_after()
    {
        var done = false;
        async ValueTask Routine()
        {
            // At 1/60 s per step this takes 15 frames: 10 before the pause, none during its 100
            // frames, then 4 that are not enough and a fifth that completes it.
            await Async.Delay(0.25f);
            done = true;
        }

        Routine().Forget();
        _t.Steps(10);
        Time.TimeScale = 0;
        _t.Steps(100);
        Assert.False(done);
        Time.TimeScale = 1;
        _t.Steps(4);
        Assert.False(done);
        _t.Steps(1);
        Assert.True(done);
    }

    [Fact]
    public void Cancelled_delay_resumes_no_code_and_raises_cancellation_in_the_update_phase()
    {
        AddFrameMarkers();
        using var cts = new CancellationTokenSource();
        var after = false;
        async ValueTask Routine()
        {
            try
            {
                await Async.Delay(10f, cts.Token);
                after = true;
            }
            catch (OperationCanceledException e)
            {
                Assert.Equal(cts.Token, e.CancellationToken);
                _trace.Add("canceled");
            }
        }

        Routine().Forget();
        _t.Step();
        _trace.Clear();
        cts.Cancel();
        // Cancel must not run the routine's catch block inside its own call. The exception is
        // delivered in the next update phase, at the same point as a normal resumption.
        Assert.Empty(_trace);
        _t.Step();
        Assert.Equal(new[] { "update", "tick", "canceled", "late" }, _trace);
        // 700 frames are more than 11 s, beyond the 10 s delay, so a timer left running after the
        // cancellation would have shown itself by now.
        _t.Steps(700);
        Assert.False(after);
    }

    [Fact]
    public void Already_cancelled_token_fails_the_wait_without_suspending()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // No frame is stepped here, so the result can be read only because the wait is finished
        // from the start.
        Assert.Throws<OperationCanceledException>(() => Take(Async.Yield(cts.Token)));
        Assert.True(TakeSuppressed(Async.Delay(1, cts.Token)));
    }

    [Fact]
    public void Suppress_cancellation_throw_reports_cancellation_as_true_and_completion_as_false()
    {
        using var cts = new CancellationTokenSource();
        var results = new List<bool>();
        async ValueTask Routine()
        {
            results.Add(await Async.Yield(cts.Token).SuppressCancellationThrow());
            // The wait is created first and cancelled before it is awaited, so cancellation has to
            // be remembered by the wait itself.
            var pending = Async.Delay(5, cts.Token);
            cts.Cancel();
            results.Add(await pending.SuppressCancellationThrow());
            results.Add(await ThrowsCancel().SuppressCancellationThrow());
        }

        // Awaiting a completed task doesn't suspend, so this fails before the caller gets the task
        // back. It shows that suppression also works on a plain ValueTask, not just on frame
        // waits.
        static async ValueTask ThrowsCancel()
        {
            await Task.CompletedTask;
            throw new OperationCanceledException();
        }

        Routine().Forget();
        _t.Steps(3);
        Assert.Equal(new[] { false, true, true }, results);
    }

    [Fact]
    public void Wait_until_tests_once_per_update_phase_and_wait_while_inverts()
    {
        var flag = false;
        var tests = 0;
        var until = -1;
        var whileDone = -1;
        async ValueTask Until()
        {
            await Async.WaitUntil(() => { tests++; return flag; });
            until = Time.FrameCount;
        }

        async ValueTask While()
        {
            await Async.WaitWhile(() => !flag);
            whileDone = Time.FrameCount;
        }

        Until().Forget();
        While().Forget();
        // The condition is tested once right in the WaitUntil call, before any frame. Four steps
        // bring the count to 5, and the step after the flag is set makes the sixth and last test,
        // in frame 5.
        Assert.Equal(1, tests);
        _t.Steps(4);
        Assert.Equal(5, tests);
        flag = true;
        _t.Step();
        Assert.Equal(5, until);
        Assert.Equal(5, whileDone);
        _t.Steps(3);
        // The count stays at 6 over three more frames, so a finished wait no longer calls its
        // condition.
        Assert.Equal(6, tests);
    }

    [Fact]
    public void Wait_until_completes_at_once_when_the_condition_already_holds()
    {
        Assert.True(Async.WaitUntil(() => true).IsCompleted);
        Assert.False(Async.WaitWhile(() => true).IsCompleted);
    }

    [Fact]
    public void A_throwing_condition_fails_the_wait_with_its_exception()
    {
        var calls = 0;
        Exception? caught = null;
        async ValueTask Routine()
        {
            // The first call happens while the wait is being created and returns false. The second
            // comes from the update phase and throws, so the exception has to travel through the
            // wait to the await.
            try { await Async.WaitUntil(() => ++calls > 1 ? throw new InvalidDataException("bad") : false); }
            catch (InvalidDataException e) { caught = e; }
        }

        Routine().Forget();
        _t.Steps(2);
        Assert.Equal("bad", caught?.Message);
    }

    [Fact]
    public void Destroying_a_behaviour_cancels_work_bound_to_its_destroy_token()
    {
        var probe = new SceneObject("owner").AddComponent<UpdateProbe>();
        var ended = "";
        async ValueTask Routine(CancellationToken token)
        {
            // The delay listens to a linked source rather than to the destroy token directly, so
            // the cancellation must pass through both.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(token);
            ended = await Async.Delay(100, linked.Token).SuppressCancellationThrow() ? "canceled" : "done";
        }

        Routine(probe.DestroyCancellationToken).Forget();
        _t.Steps(2);
        EngineObject.Destroy(probe.SceneObject);
        _t.Step();
        // Destroy doesn't end the wait at once. The routine is still suspended after the first
        // step and sees the cancellation in the second.
        Assert.Equal("", ended);
        _t.Step();
        Assert.Equal("canceled", ended);
    }

    [Fact]
    public void Awaits_of_ordinary_tasks_resume_on_the_main_thread_in_the_update_phase()
    {
        AddFrameMarkers();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        using var ready = new ManualResetEventSlim();
        async Task Routine()
        {
            // Blocks a pool thread until the test sets the event, so the task can't finish before
            // the first step has passed.
            await Task.Run(() => ready.Wait());
            resumedOn = Environment.CurrentManagedThreadId;
            _trace.Add("resumed");
        }

        var task = Routine();
        _t.Step();
        ready.Set();
        // The continuation is posted from another thread at an unknown moment. Stepping before it
        // arrives would miss it, so the test waits for the post, for 5 s at most.
        SpinWait.SpinUntil(() => FrameScheduler.For(_t.Loop).HasPostsFromOtherThreads, 5000);
        _trace.Clear();
        _t.Step();
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(new[] { "update", "tick", "resumed", "late" }, _trace);
    }

    [Fact]
    public void Continuations_posted_by_continuations_run_in_the_same_drain()
    {
        // With this option SetResult doesn't run the waiter inside its own call but queues it.
        // That is why "completer" is logged first, and the queued waiter must still run in frame
        // 1.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new List<string>();
        async Task Waiter()
        {
            await tcs.Task;
            log.Add($"waiter {Time.FrameCount}");
        }

        async ValueTask Completer()
        {
            await Async.Yield();
            tcs.SetResult();
            log.Add($"completer {Time.FrameCount}");
        }

        _ = Waiter();
        Completer().Forget();
        _t.Step();
        Assert.Equal(new[] { "completer 1", "waiter 1" }, log);
    }

    [Fact]
    public void Forget_logs_failures_but_not_cancellation()
    {
        // Replaces the fixture's loop with a non-strict one for this test. Dispose runs again
        // after the test, so TestLoop has to accept a second call.
        _t.Dispose();
        using var loop = new GameLoop(new GameLoopOptions { Strict = false });
        SceneManager.CreateScene("lenient");
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }

        Log.MessageLogged += OnLog;
        var previous = Log.ConsoleLevel;
        // Raises the console threshold above Error to keep the expected failure out of the output.
        // MessageLogged still receives it. Both settings are static, hence the restore in the
        // finally block.
        Log.ConsoleLevel = LogLevel.Error + 1;
        try
        {
            static async ValueTask Fails()
            {
                await Async.Yield();
                throw new InvalidOperationException("boom");
            }

            static async ValueTask Cancels()
            {
                await Async.Yield();
                throw new OperationCanceledException();
            }

            Fails().Forget();
            Cancels().Forget();
            loop.Step(1f / 60);
            Assert.Single(errors);
            Assert.Contains("boom", errors[0]);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            Log.ConsoleLevel = previous;
        }
    }

    [Fact]
    public void Fixed_step_waits_resume_inside_fixed_steps_and_stop_at_time_scale_zero()
    {
        var fixedSteps = 0;
        _t.Loop.AddSystem(FramePhase.FixedUpdate, FrameOrder.Behaviours, new Marker(_trace, "fixed"));
        async ValueTask Routine()
        {
            while (true)
            {
                await Async.NextFixedStep();
                // The last trace entry must be the marker's, which proves that the routine resumes
                // within the fixed step, after the behaviours. A failed assert would end the
                // routine and leave the count below 10.
                Assert.Equal("fixed", _trace[^1]);
                fixedSteps++;
            }
        }

        Routine().Forget();
        // Frames of 0.02 s give one fixed step each. At time scale 0 no fixed steps run, so the
        // count stays at 10.
        _t.Steps(10, 0.02f);
        Assert.Equal(10, fixedSteps);
        Time.TimeScale = 0;
        _t.Steps(10, 0.02f);
        Assert.Equal(10, fixedSteps);
    }

    [Fact]
    public void Frame_waits_compose_with_task_combinators()
    {
        var done = -1;
        async Task Routine()
        {
            await Task.WhenAll(Async.Delay(0.1f).AsTask(), Async.Delay(0.2f).AsTask());
            done = Time.FrameCount;
        }

        _ = Routine();
        // The longer delay decides: 0.2 s at 0.01 s per frame is 20 frames, and the combined task
        // resumes in that same frame.
        _t.Steps(30, 0.01f);
        Assert.Equal(20, done);
    }

    [Fact]
    public void Awaiting_a_frame_wait_twice_is_refused()
    {
        var wait = Async.Yield();
        _t.Step();
        // Reading the result uses the wait up, so a second read must throw instead of returning a
        // result that may belong to another wait.
        Take(wait);
        Assert.Throws<InvalidOperationException>(() => Take(wait));
    }
}
