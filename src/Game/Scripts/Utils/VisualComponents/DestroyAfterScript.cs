namespace Utils;

/// <summary>Ends its object <see cref="lifeTime"/> seconds of scaled time after it is enabled.</summary>
public class DestroyAfterScript : Behaviour
{
    public float lifeTime;
    public bool usePool;

    private ObjectPool? _pool;
    private float _lifeTime;

    // Optional: outside a level scope there is no pool and the object is destroyed.
    [Inject]
    private void Construct(IObjectResolver resolver) => _pool = resolver.ResolveOrDefault<ObjectPool>();

    protected override void OnEnable() => _lifeTime = lifeTime;

    protected override void Update()
    {
        _lifeTime -= Time.DeltaTime;
        if (_lifeTime > 0f) return;
        if (usePool && _pool.Exists()) _pool.Release(SceneObject);
        else Destroy(SceneObject);
    }
}
