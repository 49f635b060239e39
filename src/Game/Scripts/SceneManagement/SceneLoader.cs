/*
 * Both public methods store a scene operation in a static field and then load the loading scene,
 * which runs it.
 */
namespace SceneManagement;

/// <summary>Every scene change after start-up goes through the loading scene.</summary>
public class SceneLoader
{
    public const string LoadingScene = "LoadingScene";
    public const string MetaScene = "MetaScene";
    public const string LevelScene = "LevelScene";

    public void LoadMetaScene() => InvokeLoadScene(MetaScene, null);

    public void LoadLevel(Action? onLoadComplete) => InvokeLoadScene(LevelScene, onLoadComplete);

    private static void InvokeLoadScene(string sceneName, Action? callback)
    {
        // Must be set before the load, because the loading scene's Start reads it and does nothing
        // when it is null.
        LoadingSceneContext.Operation = new SceneLoadingOperation(sceneName, callback);
        SceneManager.LoadScene(LoadingScene);
    }
}
