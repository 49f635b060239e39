using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

public static partial class SceneManager
{
    /// <summary>Scenes live in this folder: the scene "StartScene" is the asset "Scenes/StartScene".</summary>
    public const string SceneFolder = "Scenes";

    /// <summary>The asset name of a scene: a bare name is looked up in <see cref="SceneFolder"/>, a path is taken as it is.</summary>
    public static string SceneAssetName(string sceneName) => sceneName.Contains('/') ? sceneName : SceneFolder + "/" + sceneName;

    /// <summary>
    /// Replaces every loaded scene by the named one at the end of this frame (objects kept across scenes stay).
    /// The scene is read and built now, so a broken scene throws <see cref="AssetLoadException"/> here and
    /// nothing changes.
    /// </summary>
    public static void LoadScene(string sceneName) => SceneLoader.Current.LoadAtEndOfFrame(sceneName);

    /// <summary>
    /// Loads the named scene over the next frames and switches to it (single mode). The operation reports
    /// progress and is awaitable: the awaiter resumes right after the new scene's objects were created and
    /// awakened, before any of them gets Start. A broken scene fails the operation (awaiting it throws) and
    /// leaves the current scene in place.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName) => SceneLoader.Current.LoadInBackground(sceneName);

    /// <summary>
    /// Safe on any thread and without a loop: prepares what loading the named scene will need (its file read,
    /// the types it names looked up), so a later <see cref="LoadScene"/> runs sooner. Never throws.
    /// </summary>
    public static void WarmUp(string sceneName) => SceneWarmUp.Run(sceneName);
}
