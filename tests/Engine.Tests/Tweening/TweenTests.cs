/*
 * Checks the tween engine by stepping a TestLoop with chosen frame times and comparing values with
 * ones worked out by hand. Tweens register with the running loop when made, so a test creates
 * them, calls Step or Steps, and reads the Box or transform they drive. Most use the Linear
 * helper, where progress is simply elapsed time over duration. Sequences place steps on a shared
 * timeline, and several tests rely on knowing where each step begins and ends there.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so tests don't share a loop,
    /// and Dispose closes it after the case.
    /// </summary>
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Box
    {
        public float Value;
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Linear easing keeps the expected values plain fractions. The start isn't passed in; the
    /// getter supplies it when the tween begins.
    /// </summary>
    private static Tweener<float> Linear(Box b, float end, float duration) =>
        Tweens.To(() => b.Value, v => b.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Reads the enum at run time, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends are compared exactly, because a finished tween must land on its end value
        // without rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is continuous (no jump at the endpoints).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Fact]
    public void Value_tween_reaches_its_exact_end_then_dies()
    {
        var b = new Box { Value = 2 };
        var tw = Linear(b, 10, 1f);
        // 30 frames are half of the 1 second duration: 2 + 8 * 0.5 = 6.
        _t.Steps(30, 1f / 60f);
        Assert.Equal(6f, b.Value, 3);
        // Runs 10 frames past the end, so an overshoot or a tween that stays registered would
        // show.
        _t.Steps(40, 1f / 60f);
        Assert.Equal(10f, b.Value);
        Assert.False(tw.IsActive);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void Start_value_is_captured_when_the_delay_ends_not_when_made()
    {
        var b = new Box { Value = 0 };
        Linear(b, 10, 1f).SetDelay(0.5f);
        _t.Step(0.25f);
        b.Value = 5; // changed by someone else before the tween starts
        _t.Step(0.25f); // delay over: start captured as 5
        _t.Steps(2, 0.25f);
        // Half a second has run since the delay ended: 5 + (10 - 5) * 0.5 = 7.5. A start captured
        // at creation would give 5.
        Assert.Equal(7.5f, b.Value, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1, 1f);
        Linear(unscaled, 1, 1f).SetUnscaled();
        Time.TimeScale = 0;
        _t.Steps(30, 1f / 60f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 3);
        // Scaled time resumes where it stopped, so that tween gets its first half now while the
        // unscaled one finishes.
        Time.TimeScale = 1;
        _t.Steps(30, 1f / 60f);
        Assert.Equal(0.5f, scaled.Value, 3);
        Assert.Equal(1f, unscaled.Value, 3);
    }

    [Fact]
    public void Joined_steps_start_together_appended_ones_follow()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // On the timeline the interval fills 0 to 0.5, a runs from 0.5 to 1.5, b from 0.5 to 1 and
        // c from 1.5 to 2.5. Join takes the start of the step appended before it, and the next
        // Append waits for the longer of the two.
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
    public void Joined_with_a_delay_starts_after_its_own_delay_from_where_the_value_is_then()
    {
        var a = new Box();
        var b = new Box { Value = 3 };
        Tweens.Sequence()
            .Append(Linear(a, 1, 1f))
            .Join(Linear(b, 5, 0.5f).SetDelay(0.5f));
        _t.Step(0.25f);
        Assert.Equal(3f, b.Value);
        // At t = 0.75 the joined tween is 0.25 into its 0.5 seconds, so it stands halfway from 3
        // to 5.
        _t.Steps(2, 0.25f);
        Assert.Equal(4f, b.Value, 3);
    }

    [Fact]
    public void One_step_crossing_several_callbacks_runs_them_once_each_in_timeline_order()
    {
        var log = new List<string>();
        // The callbacks sit at 0, 0.2 and 0.4, and the inserted one at 0.1. It is added last but
        // must run by its time, so the first step to 0.3 crosses three of them.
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
    public void Complete_runs_pending_callbacks_once_and_end_values_then_kill()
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
        // Called at t = 0.25 of 1.5. What is left must still happen in timeline order, with the
        // sequence's own complete and kill callbacks after its steps.
        s.Complete();
        Assert.Equal(4f, a.Value);
        Assert.Equal(new[] { "half", "delayed", "end", "complete", "kill" }, log);
        // A second Complete on the dead sequence does nothing, so the log stays at 5 entries.
        s.Complete();
        _t.Steps(5, 0.5f);
        Assert.Equal(5, log.Count);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing()
    {
        var log = new List<string>();
        var a = new Box();
        var tw = Linear(a, 1, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _t.Steps(2, 0.25f);
        tw.Kill();
        _t.Steps(2, 0.25f);
        // Kill leaves the value where two steps put it and skips OnComplete; only OnKill runs.
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(new[] { "kill" }, log);
    }

    [Fact]
    public void Tween_on_a_destroyed_target_stops_silently()
    {
        var o = new SceneObject("pop");
        var completed = false;
        var tw = o.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        var seq = Tweens.Sequence().Append(o.Transform.TweenLocalMove(Vector3.One, 1f)).AppendInterval(0.5f);
        _t.Step(0.25f);
        var scaleAtDeath = o.Transform.LocalScale;
        EngineObject.Destroy(o);
        _t.Step(0.25f); // destroyed at the end of this frame
        // 2.5 seconds are more than the 1.5 the sequence lasts, so anything still running would
        // have finished.
        _t.Steps(10, 0.25f);
        Assert.False(tw.IsActive);
        Assert.False(completed);
        Assert.NotEqual(new Vector3(2f), o.Transform.LocalScale);
        // The tween may still advance in the frame that destroys the object, so this allows one
        // more step's movement and not equality.
        Assert.True(o.Transform.LocalScale.X <= scaleAtDeath.X + 0.5f);
        Assert.False(seq.IsActive); // the sequence ran on to its end without its dead step
    }

    [Fact]
    public void Scale_tweens_without_an_explicit_link_are_killed_by_target()
    {
        var o = new SceneObject("x");
        o.Transform.TweenScale(3f, 1f);
        o.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 1f);
        // The tweens are found by the transform they act on. The result counts those killed, and
        // complete: true moves them to their end values first.
        Assert.Equal(2, Tweens.Kill(o.Transform, complete: true));
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Pulse_loop_restarts_each_cycle_from_its_beginning_and_kill_runs_on_kill()
    {
        // scale factor 1.2, cycle 1 s, 40 % growing, rest 0.5 s between pulses.
        var o = new SceneObject("pulse");
        var tr = o.Transform;
        // Growth ends at 0.4, the dip at 0.8, the return at 1.0 and the rest at 1.5, where the
        // next cycle starts. A loop count of -1 repeats until killed.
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
        // 0.2 into the new cycle is half of the 0.4 growth, from 1 towards 1.2.
        Assert.Equal(1.1f, tr.LocalScale.X, 3);
        Assert.True(seq.IsPlaying);
        // Kills in mid-growth, at 1.1, so a scale of one afterwards can come only from the OnKill
        // callback.
        seq.Kill();
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void Yoyo_loops_play_every_second_cycle_backwards()
    {
        var a = new Box();
        Linear(a, 1, 1f).SetLoops(2, LoopType.Yoyo);
        // At 1.25 the second cycle is a quarter done and runs backwards, giving 0.75. Its end is
        // the start value, 0.
        _t.Steps(5, 0.25f);
        Assert.Equal(0.75f, a.Value, 3);
        _t.Steps(4, 0.25f);
        Assert.Equal(0f, a.Value);
    }

    [Fact]
    public void Adding_steps_to_a_started_sequence_is_refused()
    {
        var s = Tweens.Sequence().AppendInterval(1f);
        _t.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        // A tween that already runs on its own can't be put in a sequence either, as its time has
        // begun outside the timeline.
        var running = Linear(new Box(), 1, 1f);
        _t.Step(0.1f);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(running));
    }

    [Fact]
    public async Task Awaiting_completion_resumes_in_the_next_update_phase_not_inline()
    {
        var a = new Box();
        var tw = Linear(a, 1, 0.5f);
        var order = new List<string>();
        // Wait runs up to its await at once, so it is already waiting when the tween completes.
        var task = Wait();
        _t.Steps(2, 0.25f); // completes in this frame's tween phase
        Assert.Empty(order);
        _t.Step(0.01f);
        Assert.Equal(new[] { "resumed" }, order);
        // Already finished by now; awaiting it brings out any exception thrown inside Wait.
        await task;

        async Task Wait()
        {
            await tw.AwaitCompletion();
            order.Add("resumed");
        }
    }

    [Fact]
    public void Tweens_made_during_the_tween_phase_start_next_frame()
    {
        var a = new Box();
        var b = new Box();
        // b is created while a's completion is being handled. It must not receive the rest of that
        // frame's time, so it is still 0 after the first step.
        Linear(a, 1, 0.1f).OnComplete(() => Linear(b, 1, 1f));
        _t.Step(0.1f);
        Assert.Equal(0f, b.Value);
        _t.Step(0.25f);
        Assert.Equal(0.25f, b.Value, 3);
    }

    [Fact]
    public void A_restarted_sequence_plays_again_from_the_values_then_once_a_frame()
    {
        var a = new Box();
        var b = new Box();
        Tweener<float> first = Linear(a, 1, 0.5f), second = Linear(b, 1, 0.5f);
        var seq = Tweens.Sequence().Append(first).Append(second);
        _t.Steps(4, 0.25f);
        Assert.False(seq.IsActive);
        Assert.Equal((1f, 1f), (a.Value, b.Value));

        // Restarted in the frame it was killed in, and again while it plays: each frame advances it once.
        first.ChangeEndValue(3);
        // first now ends at 3. On restart the start values are read again, so a moves from 1 and
        // not from its old start of 0.
        seq.Restart();
        _t.Step(0.25f);
        Assert.Equal(2f, a.Value, 3); // from 1 (read again) half way to 3
        seq.Restart();
        _t.Step(0.25f);
        Assert.Equal(2.5f, a.Value, 3); // from 2 half way to 3
        _t.Steps(2, 0.25f);
        // 0.75 seconds after the last restart, first is done and second is halfway, but it goes
        // from 1 to 1 and shows no change.
        Assert.Equal((3f, 1f), (a.Value, b.Value));
        Assert.True(seq.IsActive);
        // Restarting twice must not register the sequence twice, or a frame would advance it more
        // than once.
        Assert.Equal(1, TweenRunner.Current.ActiveCount);
        _t.Step(0.25f);
        Assert.False(seq.IsActive);
        Assert.True(seq.IsComplete);
        // A tween inside a sequence is driven by that sequence and can't be restarted on its own.
        Assert.Throws<InvalidOperationException>(() => first.Restart());
    }
}
