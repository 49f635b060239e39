/*
 * GetAction plays the steps strictly one after another, starting ProcessStep for each and letting
 * the base class refresh the phrase every frame until that step's task ends. ProcessStep waits out
 * the delay, then raises the shared running total frame by frame and reports it. Cancelling the
 * token ends the wait with an exception, so later steps do not start.
 */
namespace SceneManagement;

/// <summary>The timed fake progress shown before the real load.</summary>
public sealed class FakeLoadingProgress : LoadingProgressBase
{
    private readonly FakeLoadingProgressStep[] _steps =
    {
        new(0.2f, 1.5f, 0f),
        new(0.5f, 0.25f, 0.2f),
        new(0.8f, 0.3f, 0.5f),
        new(1.0f, 0.3f, 0.2f),
    };

    /// <summary>
    /// Carried from step to step and not reset by GetAction, because each step adds its amount to
    /// it.
    /// </summary>
    private float _currentProgress;

    public FakeLoadingProgress() { }

    /// <summary>Other step tables (tests).</summary>
    public FakeLoadingProgress(FakeLoadingProgressStep[] steps) => _steps = steps;

    public float CurrentProgress => _currentProgress;

    public override async Task GetAction(ILoadingProgressGetter progressGetter, CancellationToken cancellationToken)
    {
        foreach (var step in _steps)
        {
            var task = ProcessStep(progressGetter, step, cancellationToken);
            await WaitForTaskAndUpdateLoader(task, progressGetter, cancellationToken);
        }
    }

    private async Task ProcessStep(ILoadingProgressGetter progressGetter, FakeLoadingProgressStep step, CancellationToken token)
    {
        if (step.Delay > 0) await Async.Delay(step.Delay, TimeKind.Scaled, token);
        if (step.Time <= 0f)
        {
            // A step without duration adds its amount at once instead of dividing by zero.
            _currentProgress += step.Progress;
            progressGetter.Report(_currentProgress);
            return;
        }
        var t = 0f;
        // Amount per second: 0.5 over 0.25 seconds gives 2, so a frame of 0.05 seconds adds 0.1.
        var accumulateSpeed = step.Progress / step.Time;
        while (t < step.Time)
        {
            t += Time.DeltaTime;
            await Async.Yield(token);
            _currentProgress += accumulateSpeed * Time.DeltaTime;
            progressGetter.Report(_currentProgress);
        }
    }
}
