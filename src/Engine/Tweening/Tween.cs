using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>
/// A timed animation run by the loop's tween phase (after LateUpdate): a value tween, a delayed call or a
/// sequence of them. A tween plays as soon as it is made, advances by scaled or unscaled time, and is killed
/// when it completes, when <see cref="Kill"/> is called, or when the object it is linked to is destroyed.
/// </summary>
public abstract class Tween
{
    private int _loops = 1;
    private float _elapsed;
    private int _cycle = -1;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private EngineObject? _link;
    private Action? _onUpdate, _onComplete, _onKill;
    private ContinuationList _continuations;

    internal float DelaySeconds;
    internal float DurationSeconds;
    internal LoopType LoopKind;
    internal Ease EaseKind;
    internal bool UnscaledTime;
    internal Sequence? Parent;
    // In the runner's list (a killed tween stays there until the next pass drops it).
    internal bool InRunner;

    protected Tween(Ease ease)
    {
        EaseKind = ease;
        TweenRunner.Current.Add(this);
    }

    /// <summary>Seconds of one cycle (without the delay).</summary>
    public float Duration => DurationSeconds;
    public float Delay => DelaySeconds;
    /// <summary>Number of cycles; −1 plays without end.</summary>
    public int Loops => _loops;
    public Ease Ease => EaseKind;
    public bool IsUnscaled => UnscaledTime;
    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => _elapsed;
    /// <summary>False once the tween was killed (completing kills it too).</summary>
    public bool IsActive => !_killed;
    public bool IsComplete => _complete;
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsNested => Parent is not null;
    public EngineObject? Link => _link;

    /// <summary>Delay, all cycles; infinity for an endless loop that is not nested.</summary>
    internal float Span => EffectiveLoops < 0 ? float.PositiveInfinity : DelaySeconds + DurationSeconds * EffectiveLoops;

    // A nested endless loop would make its sequence endless without ever letting later steps start: play it once.
    private int EffectiveLoops => _loops < 0 && Parent is not null ? 1 : _loops;

    internal bool LinkDead => _link is not null && !_link.Exists();

    // ---- configuration (extension methods in Tweens return the concrete type) ----

    internal void SetLoopsCore(int loops, LoopType type)
    {
        EnsureNotStarted("loops");
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopKind = type;
    }

    internal void SetDelayCore(float seconds)
    {
        EnsureNotStarted("delay");
        DelaySeconds = Math.Max(0f, seconds);
    }

    internal void SetLinkCore(EngineObject? target) => _link = target;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    internal void EnsureNotStarted(string what)
    {
        if (_started || _elapsed > 0) throw new InvalidOperationException($"Cannot change the {what} of a tween that has started.");
    }

    // ---- control ----

    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween; a fresh tween already plays.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>
    /// Jumps to the end: every pending callback of a sequence runs once, in order, then OnComplete and OnKill.
    /// An endless loop ends at the end of its current cycle.
    /// </summary>
    public void Complete()
    {
        if (_killed || Parent is not null) return;
        if (LinkDead)
        {
            Kill();
            return;
        }
        var end = EffectiveLoops < 0 ? DelaySeconds + DurationSeconds * (Math.Max(_cycle, 0) + 1) : Span;
        _elapsed = Math.Max(_elapsed, end);
        RenderAt(end, forceComplete: true);
        Kill();
    }

    /// <summary>Stops the tween where it is (or completes it first); OnKill runs, awaiters resume.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null)
        {
            Complete();
            return;
        }
        _killed = true;
        KillChildren();
        try { _onKill?.Invoke(); }
        finally { _continuations.Release(); }
    }

    /// <summary>
    /// Plays a top-level tween again from its start, with the settings and steps it has, as a new one would: value
    /// tweens read their start again. Lets an effect that repeats keep one tween instead of making one each time.
    /// A playing tween is killed first.
    /// </summary>
    public void Restart()
    {
        if (Parent is not null) throw new InvalidOperationException("A step restarts with its sequence.");
        if (LinkDead) return;
        Kill();
        Revive();
        if (!InRunner) TweenRunner.Current.Add(this);
    }

    internal void Revive()
    {
        _killed = false;
        _paused = false;
        _started = false;
        _complete = false;
        _elapsed = 0f;
        _cycle = -1;
        ReviveChildren();
    }

    internal virtual void ReviveChildren() { }

    /// <summary>Awaitable that completes when the tween is completed or killed.</summary>
    public TweenAwaitable AwaitCompletion() => new(this);

    // ---- playback ----

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds; returns false once it should leave the runner.</summary>
    internal bool Advance(float dt)
    {
        if (_killed) return false;
        if (LinkDead)
        {
            Kill();
            return false;
        }
        if (_paused) return true;
        _elapsed += dt;
        RenderAt(_elapsed, false);
        if (_complete && !_killed) Kill();
        return !_killed;
    }

    /// <summary>
    /// Shows the tween at <paramref name="time"/> seconds since its span began (delay included). Any time may be
    /// given: a sequence moves its steps back and forth. Callbacks fire once per completion.
    /// </summary>
    internal void RenderAt(float time, bool forceComplete)
    {
        if (_killed) return;
        if (LinkDead)
        {
            // A step whose target is gone drops out quietly; its sequence plays on.
            Kill();
            return;
        }
        if (time < DelaySeconds && !forceComplete)
        {
            if (!_started) return;
            // Before its start again (its sequence plays backwards or restarted): show the start, not complete.
            RewindCore();
            _complete = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        var t = Math.Max(0f, time - DelaySeconds);
        var loops = EffectiveLoops;
        int cycle;
        float fraction;
        bool done;
        if (DurationSeconds <= 0f)
        {
            cycle = 0;
            fraction = 1f;
            done = true;
        }
        else if (forceComplete)
        {
            cycle = loops < 0 ? Math.Max(_cycle, 0) : loops - 1;
            fraction = 1f;
            done = true;
        }
        else if (loops >= 0 && t >= DurationSeconds * loops)
        {
            cycle = loops - 1;
            fraction = 1f;
            done = true;
        }
        else
        {
            cycle = (int)(t / DurationSeconds);
            if (loops >= 0) cycle = Math.Min(cycle, loops - 1);
            fraction = Math.Clamp((t - cycle * DurationSeconds) / DurationSeconds, 0f, 1f);
            done = false;
        }

        if (_cycle >= 0 && cycle != _cycle) OnCycleChange(_cycle, cycle);
        _cycle = cycle;
        var backward = LoopKind == LoopType.Yoyo && (cycle & 1) == 1;
        var p = backward ? 1f - fraction : fraction;
        Apply(p, Easing.Evaluate(EaseKind, p), forceComplete);
        if (_killed) return;
        _onUpdate?.Invoke();
        if (done && !_complete)
        {
            _complete = true;
            OnCompleted();
            _onComplete?.Invoke();
        }
        else if (!done && _complete)
        {
            // Played back over its end inside a looping sequence: it may complete again next cycle.
            _complete = false;
        }
    }

    /// <summary>Called once when the tween first leaves its delay: value tweens capture their start here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows linear progress <paramref name="linear"/> (0..1 within a cycle) eased to <paramref name="eased"/>.</summary>
    protected abstract void Apply(float linear, float eased, bool forceComplete);

    /// <summary>Called when the tween first completes, before OnComplete.</summary>
    protected virtual void OnCompleted() { }

    /// <summary>Called when playback passes from one cycle to another.</summary>
    internal virtual void OnCycleChange(int from, int to) { }

    internal virtual void KillChildren() { }

    /// <summary>Shows the start of the tween again (a restarting sequence rewinds its steps).</summary>
    internal void Rewind()
    {
        if (!_started) return;
        RewindCore();
        _complete = false;
        _cycle = -1;
    }

    /// <summary>Shows the state before the tween's first frame.</summary>
    protected virtual void RewindCore() => Apply(0f, 0f, false);

    internal bool Started => _started;

    internal void AddContinuation(Action continuation)
    {
        if (_killed)
        {
            TweenRunner.Current.Schedule(continuation);
            return;
        }
        _continuations.Add(continuation);
    }

    /// <summary>Awaiters of one tween; resumed from the frame loop's update phase, never inside the code that completed the tween.</summary>
    private struct ContinuationList
    {
        private Action? _one;
        private List<Action>? _more;

        public void Add(Action a)
        {
            if (_one is null) _one = a;
            else (_more ??= new List<Action>()).Add(a);
        }

        public void Release()
        {
            if (_one is null) return;
            var runner = TweenRunner.Current;
            runner.Schedule(_one);
            _one = null;
            if (_more is null) return;
            foreach (var a in _more) runner.Schedule(a);
            _more = null;
        }
    }
}
