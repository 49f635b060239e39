namespace Bootstrap;

/// <summary>Tells its listeners when the application goes to the background (true) and comes back (false).</summary>
public class AppPauseListener : Behaviour
{
    private GameLoop? _loop;

    public event Action<bool>? PauseEvent;

    protected override void Awake()
    {
        // A listener under a scope's object lives as long as that scope; only a root object is moved to the kept scene.
        if (Transform.Parent is null) SceneManager.KeepAcrossScenes(SceneObject);
        _loop = GameLoop.Current;
        _loop.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (_loop is not null) _loop.PauseChanged -= OnApplicationPause;
    }

    private void OnApplicationPause(bool paused) => PauseEvent?.Invoke(paused);
}
