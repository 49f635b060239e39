namespace SceneManagement;

/// <summary>One scene change, run by the loading scene against its screen.</summary>
public interface ILoadingOperation
{
    Task Execute(ILoadingProgressGetter progress);
}

/// <summary>What the loading screen shows: the bar, the step counter and the phrase.</summary>
public interface ILoadingProgressGetter : IProgress<float>
{
    void UpdatePhrase();
    void SetStep(int i, int max);
}

/// <summary>One step of a scene change.</summary>
public abstract class LoadingProgressBase
{
    public abstract Task GetAction(ILoadingProgressGetter progressGetter, CancellationToken cancellationToken);

    /// <summary>Keeps the phrase moving, once a frame, while <paramref name="task"/> runs; a failed task passes its failure on.</summary>
    protected static async Task WaitForTaskAndUpdateLoader(Task task, ILoadingProgressGetter progressGetter, CancellationToken token)
    {
        while (!task.IsCompleted)
        {
            progressGetter.UpdatePhrase();
            await Async.Yield(token);
        }
        await task;
    }
}

/// <summary>A timed stretch of the bar: <see cref="Progress"/> is added over <see cref="Time"/> seconds after <see cref="Delay"/>.</summary>
public readonly struct FakeLoadingProgressStep
{
    public FakeLoadingProgressStep(float progress, float time, float delay)
    {
        Progress = progress;
        Time = time;
        Delay = delay;
    }

    public float Progress { get; }
    public float Time { get; }
    public float Delay { get; }
}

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

/// <summary>The real load of the target scene, replacing every loaded scene.</summary>
public sealed class SceneLoadingProgress : LoadingProgressBase
{
    private readonly string _sceneName;

    public SceneLoadingProgress(string sceneName) => _sceneName = sceneName;

    public override async Task GetAction(ILoadingProgressGetter progressGetter, CancellationToken cancellationToken)
        => await StartLoad(progressGetter, cancellationToken);

    /// <summary>
    /// Starts the load, reporting its progress and moving the phrase once a frame until it ends. Awaiting the
    /// returned operation resumes right after the new scene was awakened, before any of its Start calls.
    /// </summary>
    public SceneLoadOperation StartLoad(ILoadingProgressGetter progressGetter, CancellationToken token)
    {
        var op = SceneManager.LoadSceneAsync(_sceneName);
        ReportWhileLoading(op, progressGetter, token).Forget();
        return op;
    }

    private static async ValueTask ReportWhileLoading(SceneLoadOperation op, ILoadingProgressGetter progressGetter, CancellationToken token)
    {
        while (!op.IsDone && !token.IsCancellationRequested)
        {
            progressGetter.Report(op.Progress);
            progressGetter.UpdatePhrase();
            if (await Async.Yield(token).SuppressCancellationThrow()) return;
        }
    }
}

/// <summary>
/// A scene change: the fake progress, then the real load, then the caller's completion action. A failed
/// step stops the operation: the completion action is not run and the failure is shown and logged.
/// </summary>
public sealed class SceneLoadingOperation : ILoadingOperation
{
    private readonly LoadingProgressBase[] _steps;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly Action? _onComplete;

    public SceneLoadingOperation(string sceneName, Action? onComplete)
        : this(new LoadingProgressBase[] { new FakeLoadingProgress(), new SceneLoadingProgress(sceneName) }, onComplete) { }

    /// <summary>Other step lists (tests).</summary>
    public SceneLoadingOperation(LoadingProgressBase[] steps, Action? onComplete)
    {
        _steps = steps;
        _onComplete = onComplete;
    }

    /// <summary>The failure that stopped the operation, if any.</summary>
    public Exception? Failure { get; private set; }

    public async Task Execute(ILoadingProgressGetter progress)
    {
        CancellationToken token;
        try { token = _cancellationTokenSource.Token; }
        catch (ObjectDisposedException) { return; }

        try
        {
            for (var i = 0; i < _steps.Length; i++)
            {
                progress.Report(0);
                progress.SetStep(i, _steps.Length);
                // The scene load is awaited directly: its awaiter resumes as soon as the new scene is in place,
                // so the completion action (which builds the level) runs before the scene's Start calls.
                if (_steps[i] is SceneLoadingProgress load) await load.StartLoad(progress, token);
                else await _steps[i].GetAction(progress, token);
                token.ThrowIfCancellationRequested();
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Failure = e;
            Log.Error($"Loading failed: {e.Message}");
            if (progress is ILoadingFailureView view) view.ShowFailure(e.Message);
            return;
        }
        if (!token.IsCancellationRequested) _onComplete?.Invoke();
    }

    public void Cancel()
    {
        try
        {
            _cancellationTokenSource.Cancel();
            _cancellationTokenSource.Dispose();
        }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>A loading screen that can tell the player why loading stopped.</summary>
public interface ILoadingFailureView
{
    void ShowFailure(string message);
}
