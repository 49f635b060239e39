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
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoadOperation
{
    private List<Action>? _continuations;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 when asked, 0.9 once the scene is built, 1 when it is the active scene.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>The new scene, once the load completed.</summary>
    public Scene? Scene { get; private set; }
    /// <summary>Why the load failed, or null.</summary>
    public AssetLoadException? Error { get; private set; }

    /// <summary>Raised when the load completed or failed, right where awaiters resume.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(Scene? scene, AssetLoadException? error)
    {
        if (IsDone) return;
        Scene = scene;
        Error = error;
        if (error is null) Progress = 1f;
        IsDone = true;
        var loop = GameLoop.Current;
        var handlers = Completed;
        if (handlers is not null) loop.Guard(() => handlers(this));
        var list = _continuations;
        _continuations = null;
        if (list is null) return;
        foreach (var c in list) loop.Guard(c);
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly SceneLoadOperation _op;

        internal Awaiter(SceneLoadOperation op) => _op = op;

        public bool IsCompleted => _op.IsDone;

        public void GetResult()
        {
            if (!_op.IsDone) throw new InvalidOperationException("The scene load has not completed.");
            if (_op.Error is not null) throw _op.Error;
        }

        public void OnCompleted(Action continuation)
        {
            if (_op.IsDone)
            {
                // Nothing to wait for: the scene is already in place.
                continuation();
                return;
            }
            (_op._continuations ??= new List<Action>()).Add(continuation);
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}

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
        return db.Run(() =>
        {
            var asset = db.LoadScene(SceneManager.SceneAssetName(sceneName));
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
            catch (Exception e)
            {
                // Whatever went wrong, this request is over: a request left at the head would fail every frame.
                _queue.Dequeue();
                var error = e as AssetLoadException ?? new AssetLoadException(
                    "Resources/" + SceneManager.SceneAssetName(request.Name), "$", $"building the scene failed: {e.Message}", e);
                Log.Error(error.Message);
                request.Operation!.Finish(null, error);
            }
            return;
        }
        _queue.Dequeue();
        var scene = Switch(request.Name, request.Roots);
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
