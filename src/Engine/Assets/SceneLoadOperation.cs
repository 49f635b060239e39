using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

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
