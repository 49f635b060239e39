using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Box
    {
        public float Value;
        public readonly List<string> Log = new();
    }

    private static Tweener<float> Linear(Box b, float end, float duration) =>
        Tweens.To(() => b.Value, v => b.Value = v, end, duration).SetEase(Ease.Linear);

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is continuous (no jump at the endpoints).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Fact]
    public void ValueTween_ReachesItsExactEnd_ThenDies()
    {
        var b = new Box { Value = 2 };
        var tw = Linear(b, 10, 1f);
        _t.Steps(30, 1f / 60f);
        Assert.Equal(6f, b.Value, 3);
        _t.Steps(40, 1f / 60f);
        Assert.Equal(10f, b.Value);
        Assert.False(tw.IsActive);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void StartValue_IsCapturedWhenTheDelayEnds_NotWhenMade()
    {
        var b = new Box { Value = 0 };
        Linear(b, 10, 1f).SetDelay(0.5f);
        _t.Step(0.25f);
        b.Value = 5; // changed by someone else before the tween starts
        _t.Step(0.25f); // delay over: start captured as 5
        _t.Steps(2, 0.25f);
        Assert.Equal(7.5f, b.Value, 3);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledTweens_ButNotUnscaledOnes()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1, 1f);
        Linear(unscaled, 1, 1f).SetUnscaled();
        Time.TimeScale = 0;
        _t.Steps(30, 1f / 60f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 3);
        Time.TimeScale = 1;
        _t.Steps(30, 1f / 60f);
        Assert.Equal(0.5f, scaled.Value, 3);
        Assert.Equal(1f, unscaled.Value, 3);
    }

    [Fact]
    public void JoinedSteps_StartTogether_AppendedOnesFollow()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(a, 1, 1f))
            .Join(Linear(b, 1, 0.5f))
            .Append(Linear(c, 1, 1f));
        _t.Steps(2, 0.25f);
        Assert.Equal((0f, 0f, 0f), (a.Value, b.Value, c.Value));
        _t.Step(0.25f);
        Assert.Equal(0.25f, a.Value, 3);
        Assert.Equal(0.5f, b.Value, 3);
        _t.Steps(2, 0.25f); // t = 1.25: b done, a at 0.75, c waits for a
        Assert.Equal(0.75f, a.Value, 3);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0f, c.Value);
        _t.Steps(2, 0.25f); // t = 1.75: a done at 1.5, c 0.25 in
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.25f, c.Value, 3);
    }

    [Fact]
    public void JoinedWithADelay_StartsAfterItsOwnDelay_FromWhereTheValueIsThen()
    {
        var a = new Box();
        var b = new Box { Value = 3 };
        Tweens.Sequence()
            .Append(Linear(a, 1, 1f))
            .Join(Linear(b, 5, 0.5f).SetDelay(0.5f));
        _t.Step(0.25f);
        Assert.Equal(3f, b.Value);
        _t.Steps(2, 0.25f);
        Assert.Equal(4f, b.Value, 3);
    }

    [Fact]
    public void OneStepCrossingSeveralCallbacks_RunsThemOnceEach_InTimelineOrder()
    {
        var log = new List<string>();
        var s = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("a"))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("b"))
            .InsertCallback(0.1f, () => log.Add("early"))
            .OnComplete(() => log.Add("complete"));
        _t.Step(0.3f);
        Assert.Equal(new[] { "start", "early", "a" }, log);
        _t.Step(0.2f);
        Assert.Equal(new[] { "start", "early", "a", "b", "complete" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Complete_RunsPendingCallbacksOnce_AndEndValues_ThenKill()
    {
        var log = new List<string>();
        var a = new Box();
        var s = Tweens.Sequence()
            .Append(Linear(a, 4, 1f))
            .AppendCallback(() => log.Add("half"))
            .Append(Tweens.DelayedCall(0.5f, () => log.Add("delayed")))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _t.Step(0.25f);
        s.Complete();
        Assert.Equal(4f, a.Value);
        Assert.Equal(new[] { "half", "delayed", "end", "complete", "kill" }, log);
        s.Complete();
        _t.Steps(5, 0.5f);
        Assert.Equal(5, log.Count);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Kill_StopsWhereItIs_WithoutCompleting()
    {
        var log = new List<string>();
        var a = new Box();
        var tw = Linear(a, 1, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _t.Steps(2, 0.25f);
        tw.Kill();
        _t.Steps(2, 0.25f);
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(new[] { "kill" }, log);
    }

    [Fact]
    public void TweenOnADestroyedTarget_StopsSilently()
    {
        var o = new SceneObject("pop");
        var completed = false;
        var tw = o.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        var seq = Tweens.Sequence().Append(o.Transform.TweenLocalMove(Vector3.One, 1f)).AppendInterval(0.5f);
        _t.Step(0.25f);
        var scaleAtDeath = o.Transform.LocalScale;
        EngineObject.Destroy(o);
        _t.Step(0.25f); // destroyed at the end of this frame
        _t.Steps(10, 0.25f);
        Assert.False(tw.IsActive);
        Assert.False(completed);
        Assert.NotEqual(new Vector3(2f), o.Transform.LocalScale);
        Assert.True(o.Transform.LocalScale.X <= scaleAtDeath.X + 0.5f);
        Assert.False(seq.IsActive); // the sequence ran on to its end without its dead step
    }

    [Fact]
    public void ScaleTweensWithoutAnExplicitLink_AreKilledByTarget()
    {
        var o = new SceneObject("x");
        o.Transform.TweenScale(3f, 1f);
        o.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 1f);
        Assert.Equal(2, Tweens.Kill(o.Transform, complete: true));
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void PulseLoop_RestartsEachCycleFromItsBeginning_AndKillRunsOnKill()
    {
        // scale factor 1.2, cycle 1 s, 40 % growing, rest 0.5 s between pulses.
        var o = new SceneObject("pulse");
        var tr = o.Transform;
        var seq = Tweens.Sequence()
            .Append(tr.TweenScale(1.2f, 0.4f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(0.8f, 0.6f * 2f / 3f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(1f, 0.6f / 3f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .OnKill(() => tr.LocalScale = Vector3.One);
        _t.Steps(2, 0.2f);
        Assert.Equal(1.2f, tr.LocalScale.X, 3);
        _t.Steps(2, 0.2f);
        Assert.Equal(0.8f, tr.LocalScale.X, 3);
        _t.Step(0.2f);
        Assert.Equal(1f, tr.LocalScale.X, 3);
        _t.Steps(2, 0.25f); // rest over: cycle 2 begins
        _t.Step(0.2f);
        Assert.Equal(1.1f, tr.LocalScale.X, 3);
        Assert.True(seq.IsPlaying);
        seq.Kill();
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void YoyoLoops_PlayEverySecondCycleBackwards()
    {
        var a = new Box();
        Linear(a, 1, 1f).SetLoops(2, LoopType.Yoyo);
        _t.Steps(5, 0.25f);
        Assert.Equal(0.75f, a.Value, 3);
        _t.Steps(4, 0.25f);
        Assert.Equal(0f, a.Value);
    }

    [Fact]
    public void AddingStepsToAStartedSequence_IsRefused()
    {
        var s = Tweens.Sequence().AppendInterval(1f);
        _t.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        var running = Linear(new Box(), 1, 1f);
        _t.Step(0.1f);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(running));
    }

    [Fact]
    public async Task AwaitingCompletion_ResumesInTheNextUpdatePhase_NotInline()
    {
        var a = new Box();
        var tw = Linear(a, 1, 0.5f);
        var order = new List<string>();
        var task = Wait();
        _t.Steps(2, 0.25f); // completes in this frame's tween phase
        Assert.Empty(order);
        _t.Step(0.01f);
        Assert.Equal(new[] { "resumed" }, order);
        await task;

        async Task Wait()
        {
            await tw.AwaitCompletion();
            order.Add("resumed");
        }
    }

    [Fact]
    public void TweensMadeDuringTheTweenPhase_StartNextFrame()
    {
        var a = new Box();
        var b = new Box();
        Linear(a, 1, 0.1f).OnComplete(() => Linear(b, 1, 1f));
        _t.Step(0.1f);
        Assert.Equal(0f, b.Value);
        _t.Step(0.25f);
        Assert.Equal(0.25f, b.Value, 3);
    }
}
