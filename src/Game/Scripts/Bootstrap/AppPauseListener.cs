namespace Bootstrap;

/// <summary>Tells its listeners when the application goes to the background (true) and comes back (false).</summary>
public class AppPauseListener : Behaviour
{
    private GameLoop? _loop;

    public event Action<bool>? PauseEvent;

    protected override void Awake()
    {
        SceneManager.KeepAcrossScenes(SceneObject);
        _loop = GameLoop.Current;
        _loop.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (_loop is not null) _loop.PauseChanged -= OnApplicationPause;
    }

    private void OnApplicationPause(bool paused) => PauseEvent?.Invoke(paused);
}
