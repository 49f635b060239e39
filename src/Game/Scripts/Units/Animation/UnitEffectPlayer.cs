using Data.Weapon;
using Units.UnitHealth;
using Utils;

namespace Units.Animation;

/// <summary>
/// A unit's pooled visual effects (hit, acid hit, brutal hit, death, after-death, spawn) and its body's
/// visibility. Hit and after-death effects share one real-time interval, so a burst of hits shows one effect.
/// </summary>
public class UnitEffectPlayer : Behaviour, IEffectPlayerForHealth
{
    public const float HitInterval = 0.5f;

    [SerializeField] protected SceneObject? body;
    [SerializeField] protected SceneObject[] hitEffectTemplates = [];
    [SerializeField] protected SceneObject[] spawnTemplates = [];
    [SerializeField] protected SceneObject[] brutalHitEffect = [];
    [SerializeField] protected SceneObject[] acidHitEffectTemplates = [];
    [SerializeField] protected SceneObject[] deathEffect = [];
    [SerializeField] protected SceneObject[] afterDeathEffect = [];

    private Renderer? _renderer;
    private Color _originalColor = Color.White;
    private float _lastTimeHitPlayed = float.NegativeInfinity;

    public SceneObject? Body => body;

    // Template fields for tools and tests that build an effect player in code.
    internal SceneObject[] SpawnTemplates { get => spawnTemplates; set => spawnTemplates = value; }
    internal SceneObject[] HitEffectTemplates { get => hitEffectTemplates; set => hitEffectTemplates = value; }
    internal SceneObject[] AfterDeathEffectTemplates { get => afterDeathEffect; set => afterDeathEffect = value; }
    internal SceneObject[] BrutalHitEffectTemplates { get => brutalHitEffect; set => brutalHitEffect = value; }

    protected override void Awake()
    {
        if (body is not null && body.GetComponent<Renderer>() is { } r)
        {
            _renderer = r;
            if (r.SharedMaterial is { } m) _originalColor = m.Color;
        }
    }

    public void Enable()
    {
        body?.SetActive(true);
        if (_renderer?.Material is { } m) m.Color = _originalColor;
    }

    public void PlayHitEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon) => TryCreateEffect(hitEffectTemplates, pool, true);

    public void PlayBrutalHitEffect(ObjectPool? pool)
    {
        if (brutalHitEffect is not { Length: > 0 }) return;
        body?.SetActive(false);
        TryCreateEffect(brutalHitEffect, pool, false);
    }

    public void PlayAcidHitEffect(ObjectPool? pool) => TryCreateEffect(acidHitEffectTemplates, pool, false);

    public void PlayDeathEffect(ObjectPool? pool, BaseWeaponCharacteristics? weapon) => TryCreateEffect(deathEffect, pool, false);

    public void PlayAfterDeathEffect(ObjectPool? pool) => TryCreateEffect(afterDeathEffect, pool, true);

    /// <returns>The spawn effect placed at the unit, or null when there is none.</returns>
    public SceneObject? PlaySpawnEffect(ObjectPool? pool)
    {
        if (spawnTemplates is not { Length: > 0 } || pool is null) return null;
        return SpawnEffect(spawnTemplates[Random.Range(0, spawnTemplates.Length)], pool);
    }

    public void TryCreateEffect(SceneObject[]? templates, ObjectPool? pool, bool useInterval)
    {
        if (useInterval)
        {
            var now = Time.RealtimeSinceStartup;
            if (now - _lastTimeHitPlayed < HitInterval) return;
            _lastTimeHitPlayed = now;
        }
        if (templates is not { Length: > 0 } || pool is null) return;
        var template = templates[Random.Range(0, templates.Length)];
        if (template is null) return;
        SpawnEffect(template, pool);
    }

    /// <summary>An instance from the pool, unparented, at the position and rotation of this component's parent.</summary>
    public SceneObject SpawnEffect(SceneObject template, ObjectPool pool)
    {
        var instance = pool.Get(template, null);
        var anchor = Transform.Parent ?? Transform;
        instance.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        return instance;
    }
}
