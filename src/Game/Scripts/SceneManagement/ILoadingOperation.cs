namespace SceneManagement;

/// <summary>One scene change, run by the loading scene against its screen.</summary>
public interface ILoadingOperation
{
    Task Execute(ILoadingProgressGetter progress);
}
