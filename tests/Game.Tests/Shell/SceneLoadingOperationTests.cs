/*
 * Checks a scene load from the fake progress through the real one to the completion callback,
 * including failure and cancellation. A test starts Execute, which returns a task, and then steps
 * the game loop by hand, since the task advances with the frames. Screen records what the
 * operation reports, and StartProbe, placed in the target scene, records how far the scene's own
 * start-up has come.
 */
using SceneManagement;

namespace Morrowfen.Game.Tests.Shell;

public sealed class StartProbe : Behaviour
{
    /// <summary>
    /// The list is static because the scene loader creates the probe, so the test has no instance
    /// to ask; the test constructor clears it to keep runs apart.
    /// </summary>
    public static readonly List<string> Events = new();
    protected override void Awake() => Events.Add("Awake");
    protected override void Start() => Events.Add("Start");
}

public sealed class SceneLoadingOperationTests : IDisposable
{
    private readonly TempResources _f = new();

    private sealed class Screen : ILoadingProgressGetter, ILoadingFailureView
    {
        public readonly List<float> Reports = new();
        public readonly List<string> Steps = new();
        public int Phrases;
        public string? Failure;
        public void Report(float value) => Reports.Add(value);
        public void UpdatePhrase() => Phrases++;
        /// <summary>
        /// The index counts from 0, so step 0 of 2 is recorded as "1/2".
        /// </summary>
        public void SetStep(int i, int max) => Steps.Add($"{i + 1}/{max}");
        public void ShowFailure(string message) => Failure = message;
    }

    public SceneLoadingOperationTests()
    {
        StartProbe.Events.Clear();
        _f.Write("Scenes/Target.json", """[ { "name": "Thing", "components": [ { "$type": "Morrowfen.Game.Tests.Shell.StartProbe" } ] } ]""");
    }

    public void Dispose() => _f.Dispose();

    private int RunUntil(Func<bool> done, int maxFrames = 2000, float dt = 1f / 30f)
    {
        // Returns the number of frames stepped before the condition held; the limit turns a task
        // that hangs into a failure.
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            _f.Loop.Step(dt);
        }
        throw new TimeoutException("the operation did not finish");
    }

    [Fact]
    public void Full_operation_shows_both_steps_takes_the_fake_time_and_completes_after_load_before_start()
    {
        var screen = new Screen();
        var completed = false;
        var sawAtCompletion = "";
        var op = new SceneLoadingOperation("Target", () =>
        {
            completed = true;
            // The state is captured inside the callback, because by the time RunUntil returns
            // Start may have run as well.
            sawAtCompletion = string.Join(",", StartProbe.Events) + "|" + SceneManager.ActiveScene.Name;
        });
        var task = op.Execute(screen);
        var frames = RunUntil(() => task.IsCompleted);

        Assert.True(completed);
        Assert.Equal("Awake|Target", sawAtCompletion);
        Assert.Equal(new[] { "1/2", "2/2" }, screen.Steps);
        // At 30 frames a second 3.25 s needs 98 frames (98 / 30 = 3.27); the small tolerance
        // absorbs float rounding.
        Assert.True(frames * (1f / 30f) >= 3.25f - 1e-3f, $"fake progress took only {frames} frames");
        Assert.True(screen.Phrases > 0);
        // The running value passes 1 (the bar clamps it), and the real load starts again from 0.
        Assert.True(screen.Reports.Max() > 2f);
        // The last 0 marks where the real load begins; an index above 0 proves that fake reports
        // came before it.
        var realStart = screen.Reports.LastIndexOf(0f);
        Assert.True(realStart > 0);
        Assert.All(screen.Reports.Skip(realStart), v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void A_failed_load_does_not_run_the_completion_and_shows_the_failure()
    {
        var screen = new Screen();
        var completed = false;
        var old = Log.ConsoleLevel;
        // The console level is static, so the finally block puts it back for later tests even when
        // an assert throws.
        Log.ConsoleLevel = (LogLevel)99;
        try
        {
            var op = new SceneLoadingOperation(new LoadingProgressBase[] { new SceneLoadingProgress("Missing") }, () => completed = true);
            var task = op.Execute(screen);
            RunUntil(() => task.IsCompleted);
            Assert.False(completed);
            Assert.NotNull(op.Failure);
            Assert.Contains("Missing", screen.Failure);
        }
        finally { Log.ConsoleLevel = old; }
    }

    [Fact]
    public void A_cancelled_operation_stops_at_the_next_wait_without_completion()
    {
        var screen = new Screen();
        var completed = false;
        var op = new SceneLoadingOperation("Target", () => completed = true);
        var task = op.Execute(screen);
        // Ten frames are about 0.33 s, well inside the fake time, so the target scene has not been
        // loaded and the probe stays silent.
        _f.Loop.Steps(10);
        op.Cancel();
        RunUntil(() => task.IsCompleted, 10);
        Assert.False(completed);
        Assert.Empty(StartProbe.Events);
    }

    [Fact]
    public void A_fake_step_without_duration_adds_its_amount_at_once()
    {
        var screen = new Screen();
        // The first step has a duration of 0, where a plain division by the duration would give a
        // value that is not finite.
        var fake = new FakeLoadingProgress(new[] { new FakeLoadingProgressStep(0.5f, 0f, 0f), new FakeLoadingProgressStep(0.25f, 0.1f, 0f) });
        var task = fake.GetAction(screen, CancellationToken.None);
        RunUntil(() => task.IsCompleted);
        Assert.All(screen.Reports, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0.5f, screen.Reports[0]);
        // The amounts add up to 0.75. One frame of the second step is worth about 0.083 (0.25 /
        // 0.1 / 30), so the upper bound leaves room for a single frame of overshoot.
        Assert.InRange(fake.CurrentProgress, 0.74f, 0.85f);
    }
}
