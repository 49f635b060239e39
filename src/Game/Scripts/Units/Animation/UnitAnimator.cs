using System.Runtime.CompilerServices;
namespace Units.Animation;

/// <summary>
/// Drives a unit's animation controller by named parameters and turns its clip events ("attack", "died") into
/// game events. Lives with the unit object and is reused across its lives: <see cref="LinkToken"/> renews the
/// wait cancellation at each initialisation.
/// </summary>
public class UnitAnimator : Behaviour, IAnimatorForAttack, IAnimatorForHealth
{
    private const float AttackTimeout = 3f;

    [SerializeField] protected Animator? animator;
    [SerializeField] protected AnimatorListener? animatorListener;
    [SerializeField] protected string attackAnimationKey = "on_attack";
    [SerializeField] protected string hitAnimationKey = "on_hit";
    [SerializeField] protected string deadAnimationKey = "on_dead";
    [SerializeField] protected string attackSpeedMultKey = "attack_speed_mult";

    private RuntimeAnimatorController? _defaultAnimator;
    private CancellationTokenSource? _cts;
    private bool _attackPlayed;
    private bool _hasDeathAnimation;
    private float _attackTime;

    public event Action OnDeathAnimationEventInvoked = static () => { };

    public bool HasAttackSpeedParameter { get; private set; }

    public AnimatorParameters AnimatorParameters { get; private set; } = null!;

    public Animator? Controller => animator;

    public AnimatorListener? Listener => animatorListener;

    public bool HasDeathAnimation => _hasDeathAnimation;

    private CancellationToken Token => _cts?.Token ?? CancellationToken.None;

    protected override void Awake()
    {
        if (animator is null)
        {
            Log.Error($"Unit animator on '{SceneObject.Name}' has no animation controller component");
            animator = SceneObject.GetComponentInChildren<Animator>(true) ?? SceneObject.AddComponent<Animator>();
        }
        _defaultAnimator = animator.Controller;
        AnimatorParameters = new AnimatorParameters(animator);
        ObserverAnimatorParameters();
        SubscribeToAnimatorEvents();
        CheckIfHasDeathAnimation();
    }

    protected virtual void ObserverAnimatorParameters() =>
        HasAttackSpeedParameter = AnimatorParameters.TryObserveAnimatorParameter<float>(attackSpeedMultKey);

    protected virtual void SubscribeToAnimatorEvents()
    {
        if (animatorListener is null) return;
        animatorListener.Subscribe("died", RaiseDeathAnimationEvent);
        animatorListener.Subscribe("attack", MarkAttackPlayed);
    }

    private void RaiseDeathAnimationEvent() => OnDeathAnimationEventInvoked();

    private void MarkAttackPlayed() => _attackPlayed = true;

    /// <summary>Looks once, at creation, for a clip named like a death ("death" in any case, or "die" in lower case).</summary>
    public void CheckIfHasDeathAnimation()
    {
        if (animator is null || !animator.HasController) return;
        foreach (var clip in animator.AnimationClips)
        {
            var name = clip.ClipName;
            if (name.Contains("death", StringComparison.OrdinalIgnoreCase) || name.Contains("die", StringComparison.Ordinal))
            {
                _hasDeathAnimation = true;
                return;
            }
        }
    }

    /// <summary>
    /// A new source linked to the unit's life. The former one is left to the collector, not disposed: a wait of the
    /// former life may still hold its token.
    /// </summary>
    public void LinkToken(CancellationToken unitToken) => _cts = CancellationTokenSource.CreateLinkedTokenSource(unitToken);

    public void SetAnimatorSpeed(float normalizedSpeed)
    {
        if (animator is not null) animator.Speed = normalizedSpeed;
    }

    public float AttackSpeed
    {
        get => AnimatorParameters.GetFloatParameter(attackSpeedMultKey, out var v) ? v : 0f;
        set => AnimatorParameters.SetParameter(attackSpeedMultKey, value);
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder<>))]
    public async ValueTask<bool> PlayAttackAnimation()
    {
        _attackPlayed = false;
        animator?.SetTrigger(attackAnimationKey);
        _attackTime = 0f;
        var token = Token;
        while (!_attackPlayed)
        {
            if (token.IsCancellationRequested || _attackTime >= AttackTimeout) break;
            await Async.Yield(token).SuppressCancellationThrow();
            _attackTime += Time.DeltaTime;
        }
        // A clip without the "attack" event counts as played after the time-out; only a cancellation is a miss.
        var result = _attackPlayed || _attackTime >= AttackTimeout;
        _attackPlayed = false;
        return result;
    }

    public ValueTask AttackFinished() => WaitForCurrentAnimationFinish();

    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public async ValueTask WaitForCurrentAnimationFinish()
    {
        var token = Token;
        while (!CurrentStatePlayedThrough())
        {
            await Async.Yield(token);
        }
    }

    private bool CurrentStatePlayedThrough() =>
        animator is null || !animator.HasController || animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f;

    public void PlayHitAnimation() => animator?.SetTrigger(hitAnimationKey);

    public virtual void PlayDeathAnimation(string? source)
    {
        if (_hasDeathAnimation) animator?.SetTrigger(deadAnimationKey);
        else OnDeathAnimationEventInvoked();
    }

    public async ValueTask PlayAndWait(string dataAnimationKey)
    {
        animator?.SetTrigger(dataAnimationKey);
        await Async.Yield(Token);
        await WaitForCurrentAnimationFinish();
    }

    public async ValueTask PlayAndWait(string dataAnimationKey, string eventName)
    {
        animator?.SetTrigger(dataAnimationKey);
        var seen = false;
        var listener = animatorListener;
        if (listener is null)
        {
            Log.Error($"Unit animator on '{SceneObject.Name}' has no listener: cannot wait for '{eventName}'");
            return;
        }
        void OnEvent()
        {
            seen = true;
            listener.Unsubscribe(eventName, OnEvent);
        }
        listener.Subscribe(eventName, OnEvent);
        await Async.WaitUntil(() => seen, Token);
    }

    public void SetOverrideController(RuntimeAnimatorController? overrideController)
    {
        if (animator is null) return;
        var target = overrideController ?? _defaultAnimator;
        if (ReferenceEquals(animator.Controller, target)) return;
        animator.Controller = target;
    }
}
