namespace Morrowfen.Engine;

/// <summary>
/// Facade over the running loop's scenes. Scene loading from assets lives beside the asset system;
/// this part holds the scene list, the active scene and the objects kept across scene changes.
/// </summary>
public static partial class SceneManager
{
    public static Scene ActiveScene => GameLoop.Current.Scenes.Active;

    /// <summary>The hidden scene whose objects survive scene changes.</summary>
    public static Scene PersistentScene => GameLoop.Current.Scenes.Persistent;

    public static IReadOnlyList<Scene> LoadedScenes => GameLoop.Current.Scenes.Loaded;

    /// <summary>Creates an empty loaded scene and makes it active (tests and code-built scenes).</summary>
    public static Scene CreateScene(string name) => GameLoop.Current.Scenes.Create(name, makeActive: true, load: true);

    /// <summary>Moves a root object into the persistent scene so it survives scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject root)
    {
        var rootObj = root.Transform.Root.SceneObject;
        rootObj.MoveToScene(PersistentScene);
    }

    public static void KeepAcrossScenes(Component c) => KeepAcrossScenes(c.SceneObject);
}

/// <summary>The loop-owned scene registry.</summary>
internal sealed class SceneRegistry
{
    private readonly GameLoop _loop;
    private readonly List<Scene> _loaded = new();
    private int _nextHandle = 1;

    public SceneRegistry(GameLoop loop)
    {
        _loop = loop;
        Persistent = new Scene("KeptAcrossScenes", 0);
        Persistent.Activate();
        Active = Create("Untitled", makeActive: false, load: true);
    }

    public Scene Persistent { get; }
    public Scene Active { get; set; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Raised after a scene became the active one (time since scene load restarts).</summary>
    public event Action<Scene>? ActiveSceneChanged;

    public Scene Create(string name, bool makeActive, bool load)
    {
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        if (load) scene.Activate();
        if (makeActive) SetActive(scene);
        return scene;
    }

    public void SetActive(Scene scene)
    {
        Active = scene;
        scene.TimeLoaded = _loop.TimeState.TimeSinceStart;
        ActiveSceneChanged?.Invoke(scene);
        // Settings are saved on every scene change so progress survives a crash in the next scene.
        Settings.Save();
    }

    public void Unload(Scene scene)
    {
        scene.Unload();
        _loaded.Remove(scene);
    }

    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Persistent.RootObjects) yield return r;
        foreach (var s in _loaded)
            foreach (var r in s.RootObjects) yield return r;
    }
}
