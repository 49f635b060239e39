namespace SceneManagement;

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
