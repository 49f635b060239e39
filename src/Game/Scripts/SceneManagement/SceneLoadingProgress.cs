namespace SceneManagement;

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
