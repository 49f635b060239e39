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

    // A wait on a clip's end or event may take twice the clip's length and a little more; then the unit goes on.
    private const float ClipTimeoutFactor = 2f;
    private const float ClipTimeoutGrace = 0.25f;

    [SerializeField] protected Animator? animator;
    [SerializeField] protected AnimatorListener? animatorListener;
    [SerializeField] protected string attackAnimationKey = "on_attack";
    [SerializeField] protected string hitAnimationKey = "on_hit";
    [SerializeField] protected string deadAnimationKey = "on_dead";
    [SerializeField] protected string attackSpeedMultKey = "attack_speed_mult";

    private RuntimeAnimatorController? _defaultAnimator;
    private CancellationTokenSource? _cts;
    // Counts the "attack" clip events: each attack wait ends at the first event after it started, overlapping ones too.
    private int _attackEvents;
    private bool _hasDeathAnimation;

    public event Action OnDeathAnimationEventInvoked = static () => { };

    public bool HasAttackSpeedParameter { get; private set; }

    public AnimatorParameters AnimatorParameters { get; private set; } = null!;

    public Animator? Controller => animator;

    public AnimatorListener? Listener => animatorListener;

    // Template fields for tools and tests that build a unit in code.
    internal Animator? ControllerComponent { get => animator; set => animator = value; }
    internal AnimatorListener? ListenerComponent { get => animatorListener; set => animatorListener = value; }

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

    private void MarkAttackPlayed() => _attackEvents++;

    /// <summary>
    /// Looks once, at creation, for a clip named like a death: a word "death" in any case, or "die" in lower case
    /// ("Zombie_Death", "die_front"; not "soldier_idle").
    /// </summary>
    public void CheckIfHasDeathAnimation()
    {
        if (animator is null || !animator.HasController) return;
        foreach (var clip in animator.AnimationClips)
        {
            if (IsDeathClipName(clip.ClipName))
            {
                _hasDeathAnimation = true;
                return;
            }
        }
    }

    /// <summary>Words are split at anything but letters and where a lower-case letter meets an upper-case one.</summary>
    public static bool IsDeathClipName(string name)
    {
        var start = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            var ends = i == name.Length || !char.IsLetter(name[i]) || (i > start && char.IsLower(name[i - 1]) && char.IsUpper(name[i]));
            if (!ends) continue;
            var word = name.AsSpan(start, i - start);
            if (word.Equals("death", StringComparison.OrdinalIgnoreCase) || word.SequenceEqual("die")) return true;
            start = i < name.Length && char.IsLetter(name[i]) ? i : i + 1;
        }
        return false;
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
        var eventsBefore = _attackEvents;
        animator?.SetTrigger(attackAnimationKey);
        var waited = 0f;
        var token = Token;
        while (_attackEvents == eventsBefore)
        {
            if (token.IsCancellationRequested || waited >= AttackTimeout) break;
            await Async.Yield(token).SuppressCancellationThrow();
            waited += Time.DeltaTime;
        }
        // A clip without the "attack" event counts as played after the time-out; only a cancellation is a miss.
        return _attackEvents != eventsBefore || waited >= AttackTimeout;
    }

    public ValueTask AttackFinished() => WaitForCurrentAnimationFinish();

    /// <summary>
    /// Until the current state of layer 0 has played through once; at once when it has no clip, and never much
    /// longer than its clip takes (a held or disabled controller would otherwise hold the unit for good).
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]
    public async ValueTask WaitForCurrentAnimationFinish()
    {
        var token = Token;
        if (animator is null || !animator.HasController) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (!(state.Length > 0f)) return;
        var limit = ClipTimeout(state.Speed > 0f ? state.Length / state.Speed : state.Length);
        for (var waited = 0f; !CurrentStatePlayedThrough() && waited < limit; waited += Time.DeltaTime)
        {
            await Async.Yield(token);
        }
    }

    private static float ClipTimeout(float clipSeconds) => clipSeconds * ClipTimeoutFactor + ClipTimeoutGrace;

    /// <summary>The clip whose events relay <paramref name="eventName"/> through the listener, if the controller has one.</summary>
    private AnimationClip? ClipRaising(string eventName)
    {
        if (animator is null || !animator.HasController) return null;
        foreach (var clip in animator.AnimationClips)
        {
            foreach (var e in clip.events)
            {
                if (e is not null && e.function == nameof(AnimatorListener.InvokeEvent) && e.argument == eventName) return clip;
            }
        }
        return null;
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
        // The event comes from a clip; without one that raises it nothing would ever end the wait.
        var clip = ClipRaising(eventName);
        if (clip is null)
        {
            Log.Warning($"Unit animator on '{SceneObject.Name}': no clip raises '{eventName}', so the wait for it ends at once");
            return;
        }
        void OnEvent() => seen = true;
        listener.Subscribe(eventName, OnEvent);
        try
        {
            var limit = ClipTimeout(clip.length);
            var token = Token;
            for (var waited = 0f; !seen && waited < limit; waited += Time.DeltaTime)
            {
                await Async.Yield(token);
            }
        }
        finally
        {
            listener.Unsubscribe(eventName, OnEvent);
        }
    }

    public void SetOverrideController(RuntimeAnimatorController? overrideController)
    {
        if (animator is null) return;
        var target = overrideController ?? _defaultAnimator;
        if (ReferenceEquals(animator.Controller, target)) return;
        animator.Controller = target;
    }
}
