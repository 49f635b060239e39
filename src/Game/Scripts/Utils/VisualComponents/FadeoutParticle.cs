namespace Utils;

/// <summary>
/// Plays the particle system on its object and, when stopped, lets the live particles die out for
/// <see cref="fadeOutTime"/> before switching the object off. Its waits end when the object is destroyed.
/// </summary>
public class FadeoutParticle : Behaviour, IDisposable
{
    public float fadeOutTime = 0.5f;

    private ParticleSystem? _particleSystem;
    private bool _warnedMissing;
    private CancellationTokenSource? _cancellationTokenSource;
    private bool _isStopping;

    public ParticleSystem? ParticleSystem
    {
        get
        {
            // Cached once found; a missing one is looked for again (it may be added after this component).
            if (_particleSystem is null)
            {
                _particleSystem = GetComponent<ParticleSystem>();
                if (_particleSystem is null && !_warnedMissing)
                {
                    _warnedMissing = true;
                    Log.Warning($"FadeoutParticle on '{SceneObject.Name}' has no particle system on its object.");
                }
            }
            return _particleSystem.Exists() ? _particleSystem : null;
        }
    }

    public bool IsStopping => _isStopping;

    protected override void OnEnable() => TryPlay();

    protected override void OnDestroy() => Dispose();

    /// <summary>Starts the effect unless it already plays by itself when its object becomes active.</summary>
    public void TryPlay()
    {
        var ps = ParticleSystem;
        if (ps is not null && !ps.playOnAwake) ps.Play();
    }

    /// <summary>Shows the effect again; a stop in progress is abandoned.</summary>
    public void Activate()
    {
        var wasStopping = _isStopping;
        if (wasStopping)
        {
            CancelSource();
            _isStopping = false;
        }
        EnsureSource();
        SceneObject.SetActive(true);
        TryPlay();
        // The stop ended emission and the object never went off, so play-on-awake will not restart it.
        if (wasStopping) ParticleSystem?.Play();
    }

    /// <summary>Stops emitting and switches the object off once the live particles had <see cref="fadeOutTime"/> to die out.</summary>
    public async ValueTask Stop()
    {
        _isStopping = true;
        var token = EnsureSource();
        ParticleSystem?.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
        await Async.Delay(fadeOutTime, TimeKind.Scaled, token);
        SceneObject.SetActive(false);
        _isStopping = false;
    }

    /// <summary>
    /// Shows the effect until it and its children have nothing alive, then switches the object off. A looping
    /// effect would never get there: it plays its longest cycle, stops emitting and lets the live particles die
    /// out, for at most the longest particle lifetime.
    /// </summary>
    public async ValueTask PlayAndWait()
    {
        SceneObject.SetActive(true);
        var token = EnsureSource();
        var (cycle, lifetime) = Bounds();
        var start = Time.TimeSinceStart;
        await Async.WaitUntil(() => !Alive() || Time.TimeSinceStart - start >= cycle, token);
        ParticleSystem?.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
        start = Time.TimeSinceStart;
        await Async.WaitUntil(() => !Alive() || Time.TimeSinceStart - start >= lifetime, token);
        SceneObject.SetActive(false);
        _isStopping = false;
    }

    private bool Alive() => ParticleSystem is { } ps && ps.IsAlive(withChildren: true);

    // The longest cycle (delay included) and the longest particle life of the effect and its children.
    private (float Cycle, float Lifetime) Bounds()
    {
        float cycle = 0f, lifetime = 0f;
        if (ParticleSystem is null) return (cycle, lifetime);
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            cycle = MathF.Max(cycle, ps.duration + MathF.Max(0f, ps.startDelay));
            lifetime = MathF.Max(lifetime, MathF.Max(ps.startLifetime.min, ps.startLifetime.max));
        }
        return (cycle, lifetime);
    }

    public void Dispose() => CancelSource();

    private CancellationToken EnsureSource()
    {
        _cancellationTokenSource ??= CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _cancellationTokenSource.Token;
    }

    private void CancelSource()
    {
        var cts = _cancellationTokenSource;
        if (cts is null) return;
        _cancellationTokenSource = null;
        cts.Cancel();
        cts.Dispose();
    }
}
