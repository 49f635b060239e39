namespace SceneManagement;

/// <summary>A loading screen that can tell the player why loading stopped.</summary>
public interface ILoadingFailureView
{
    void ShowFailure(string message);
}
