namespace SceneManagement;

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
            // A broken asset is one line the host prints once; anything else keeps its own words.
            if (e is IOneLineError) Log.Exception(e);
            else Log.Error($"Loading failed: {e.Message}");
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
