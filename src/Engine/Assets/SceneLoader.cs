using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>The loop's queue of scene switches, run at the end of the frame.</summary>
internal sealed class SceneLoader : IFrameSystem
{
    private readonly GameLoop _loop;
    private readonly Queue<Request> _queue = new();

    private sealed class Request
    {
        public required string Name;
        public List<SceneObject>? Roots;
        public SceneLoadOperation? Operation;
    }

    private SceneLoader(GameLoop loop)
    {
        _loop = loop;
        loop.AddSystem(FramePhase.EndOfFrame, FrameOrder.SceneSwitch, this);
    }

    public static SceneLoader Current => GameLoop.Current.GetService(static l => new SceneLoader(l));

    public void LoadAtEndOfFrame(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        _queue.Enqueue(new Request { Name = sceneName, Roots = Build(sceneName) });
    }

    public SceneLoadOperation LoadInBackground(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var op = new SceneLoadOperation(sceneName);
        _queue.Enqueue(new Request { Name = sceneName, Operation = op });
        return op;
    }

    /// <summary>Builds the scene's objects, detached: nothing runs until they are moved into the new scene.</summary>
    internal static List<SceneObject> Build(string sceneName)
    {
        var db = AssetDatabase.Current;
        var assetName = SceneManager.SceneAssetName(sceneName);
        return db.Run(assetName, () =>
        {
            var asset = db.LoadScene(assetName);
            return new TreeBuilder(db, asset.File).BuildScene(asset.Roots);
        });
    }

    public void Run()
    {
        // One step a frame: an asynchronous load is built in one frame and switched to in the next,
        // so a loading screen gets a frame that shows the progress.
        if (_queue.Count == 0) return;
        var request = _queue.Peek();
        if (request.Roots is null)
        {
            try
            {
                request.Roots = Build(request.Name);
                request.Operation!.Progress = 0.9f;
            }
            catch (AssetLoadException e)
            {
                // Whatever went wrong, this request is over: a request left at the head would fail every frame.
                _queue.Dequeue();
                Log.Exception(e);
                request.Operation!.Finish(null, e);
            }
            return;
        }
        _queue.Dequeue();
        Scene scene;
        try
        {
            scene = Switch(request.Name, request.Roots);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The waiter (a loading screen, the host) hears of it like of a broken asset.
            var db = AssetDatabase.Current;
            var error = AssetDatabase.Unexpected(db.DisplayFileOf(SceneManager.SceneAssetName(request.Name)), "switching to the scene failed", e);
            db.Report(error);
            if (request.Operation is null) throw error;
            Log.Exception(error);
            request.Operation.Finish(null, error);
            return;
        }
        request.Operation?.Finish(scene, null);
    }

    private Scene Switch(string sceneName, List<SceneObject> roots)
    {
        var registry = _loop.Scenes;
        var old = registry.Loaded.ToArray();
        var slash = sceneName.LastIndexOf('/');
        var scene = registry.Create(slash < 0 ? sceneName : sceneName[(slash + 1)..], makeActive: false, load: false);
        foreach (var root in roots) root.MoveToScene(scene);
        foreach (var s in old) registry.Unload(s);
        registry.SetActive(scene);
        scene.Activate();
        return scene;
    }
}
