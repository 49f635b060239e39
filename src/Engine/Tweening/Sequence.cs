namespace Morrowfen.Engine;

/// <summary>
/// Steps on one timeline: appended steps follow each other, a joined step starts with the step added before
/// it, inserted steps start at a given time, intervals are pauses and callbacks run at their place. Steps can
/// only be added before the sequence starts playing.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();
    private float _end;
    private float _lastStart;

    private readonly record struct Step(Tween Tween, float Start);

    internal Sequence() : base(Ease.Linear) { }

    public int StepCount => _steps.Count;

    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Starts <paramref name="tween"/> together with the step added just before it.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureNotStarted("steps");
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already a step of a sequence.", nameof(tween));
        if (tween.Started || tween.Elapsed > 0) throw new ArgumentException("A tween that has started cannot become a step.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("A killed tween cannot become a step.", nameof(tween));
        tween.Parent = this;
        TweenRunner.Current.Detach(tween);
        var start = Math.Max(0f, atSeconds);
        // Keep steps ordered by start; equal starts keep the order they were added in.
        var i = _steps.Count;
        while (i > 0 && _steps[i - 1].Start > start) i--;
        _steps.Insert(i, new Step(tween, start));
        _lastStart = start;
        var span = tween.Span;
        _end = Math.Max(_end, start + (float.IsFinite(span) ? span : 0f));
        DurationSeconds = _end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureNotStarted("steps");
        _lastStart = _end;
        _end += Math.Max(0f, seconds);
        DurationSeconds = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Insert(_end, new CallbackTween(0f, callback));

    public Sequence JoinCallback(Action callback) => Insert(_lastStart, new CallbackTween(0f, callback));

    public Sequence InsertCallback(float atSeconds, Action callback) => Insert(atSeconds, new CallbackTween(0f, callback));

    protected override void Apply(float linear, float eased, bool forceComplete)
    {
        var time = linear >= 1f || (forceComplete && linear > 0f) ? DurationSeconds : eased * DurationSeconds;
        var toEnd = forceComplete && time >= DurationSeconds;
        var steps = _steps;
        // Steps not reached yet show their start; the earliest of them wins where several drive one value.
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var s = steps[i];
            if (toEnd || time - s.Start >= s.Tween.DelaySeconds || !s.Tween.Started) continue;
            s.Tween.RenderAt(time - s.Start, false);
            if (!IsActive) return;
        }
        // Steps reached follow the playhead in start order, so the latest one wins.
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (!toEnd && time - s.Start < s.Tween.DelaySeconds) continue;
            s.Tween.RenderAt(time - s.Start, toEnd);
            if (!IsActive) return;
        }
    }

    internal override void OnCycleChange(int from, int to)
    {
        // Finish the cycle that was left, so its last steps and callbacks are not skipped.
        var leftBackward = LoopKind == LoopType.Yoyo && (from & 1) == 1;
        Apply(leftBackward ? 0f : 1f, leftBackward ? 0f : 1f, false);
        if (LoopKind == LoopType.Restart) RewindCore();
    }

    protected override void RewindCore()
    {
        for (var i = _steps.Count - 1; i >= 0; i--) _steps[i].Tween.Rewind();
    }

    internal override void KillChildren()
    {
        foreach (var s in _steps) s.Tween.Kill();
    }

    internal override void ReviveChildren()
    {
        foreach (var s in _steps) s.Tween.Revive();
    }
}
