namespace Utils;

/// <summary>
/// Shows a visual for <see cref="lifeTime"/> seconds of scaled time, then switches it off, lets the optional
/// particle effect die out and ends the object: back to the level's pool when it uses one, destroyed otherwise.
/// </summary>
public class FadeoutObject : Behaviour
{
    public SceneObject? controlledVisual;
    public FadeoutParticle? fadeoutParticle;
    public float lifeTime;
    public bool usesPool;
    public Component? returnToPoolAsComponent;

    private ObjectPool? _pool;
    private float _activeTime;
    private bool _isStopping;

    // Optional: objects outside a level scope (no pool registered) simply destroy themselves.
    [Inject]
    private void Construct(IObjectResolver resolver) => _pool = resolver.ResolveOrDefault<ObjectPool>();

    public bool IsStopping => _isStopping;

    protected override void OnEnable()
    {
        _activeTime = lifeTime;
        if (controlledVisual.Exists()) controlledVisual.SetActive(true);
        if (fadeoutParticle.Exists()) fadeoutParticle.Activate();
    }

    protected override void Update()
    {
        _activeTime -= Time.DeltaTime;
        if (_activeTime <= 0f && !_isStopping) Stop().Forget();
    }

    public async ValueTask Stop()
    {
        _isStopping = true;
        if (controlledVisual.Exists()) controlledVisual.SetActive(false);
        if (fadeoutParticle.Exists())
        {
            // Cancelled when the effect is activated again (this object was re-enabled and counts anew)
            // or destroyed: the object must not be ended then, and must be able to fade again.
            if (await fadeoutParticle.Stop().SuppressCancellationThrow())
            {
                _isStopping = false;
                return;
            }
        }
        _isStopping = false;
        if (IsDestroyed) return;
        if (usesPool && _pool.Exists())
        {
            if (returnToPoolAsComponent.Exists()) _pool.Release(returnToPoolAsComponent);
            else _pool.Release(SceneObject);
        }
        else Destroy(SceneObject);
    }
}
