/*
 * Plays the pulse and appear animations by stepping time by hand and compares the resulting scales
 * with worked values. The pulse is read on the object that carries the component, the appear on a
 * separate content child. xunit builds a new instance of the class for a test case, so the step
 * loop and the clock in _now start afresh and Dispose ends the loop afterwards.
 */
using UI.Animation;

namespace Morrowfen.Game.Tests.Interface;

public sealed class AnimationTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, 0.4f, 1.0f)]   // grow for 0.4 s, shrink for 0.6 s
    [InlineData(0.5f, 0.4f, 0.8f)] // grow 0.4 s, shrink 0.4 s, back to 1 in 0.2 s, rest 0.5 s
    public void Pulse_grows_then_shrinks_to_the_mirrored_scale(float delay, float topAt, float lowAt)
    {
        var o = new SceneObject("Pulse");
        var p = o.AddComponent<AnimatePulseUI>();
        // Enabling starts the animation, so the settings go in while the component is off.
        p.Enabled = false;
        p.scaleFactor = 1.2f;
        p.cycleDuration = 1f;
        p.scaleDurationRatio = 0.4f;
        p.delayBetweenCycles = delay;
        p.scaleUpEase = p.scaleDownEase = Ease.Linear;
        p.Enabled = true;
        // The rest is part of the running animation: 1 s of cycle plus 0.5 s of delay gives 1.5 s.
        Assert.Equal(delay > 0 ? 1.5f : 1f, p.Running!.Duration, 3);
        StepTo(topAt);
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 2);
        // The low point mirrors the peak around 1: 1.2 is 0.2 above, so 0.8 is 0.2 below.
        StepTo(lowAt);
        Assert.Equal(0.8f, o.Transform.LocalScale.X, 2);
        p.Enabled = false;
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Time already stepped, kept between calls so that StepTo takes absolute times.
    /// </summary>
    private float _now;

    private void StepTo(float time)
    {
        const float dt = 0.01f;
        // The half step absorbs float rounding, so reaching 0.4 takes 40 steps and not 41.
        while (_now + dt / 2 < time)
        {
            _t.Step(dt);
            _now += dt;
        }
    }

    [Fact]
    public void Pulse_stands_still_while_the_game_is_paused()
    {
        var o = new SceneObject("Pulse");
        var p = o.AddComponent<AnimatePulseUI>();
        p.scaleFactor = 1.2f;
        Time.TimeScale = 0f;
        _t.Steps(30);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Appear_restarts_from_07_on_reactivation_and_runs_while_paused()
    {
        var o = new SceneObject("Panel");
        var content = new SceneObject("Content");
        content.Transform.SetParent(o.Transform, false);
        // Inactive until content is assigned, because activation starts the animation.
        o.SetActive(false);
        var a = o.AddComponent<AnimateAppear>();
        a.content = content.Transform;
        Time.TimeScale = 0f;
        o.SetActive(true);
        Assert.Equal(0.7f, content.Transform.LocalScale.X, 3);
        // 30 steps of 0.02 s make 0.6 s, enough to finish although the time scale is zero.
        _t.Steps(30, 0.02f);
        Assert.Equal(1f, content.Transform.LocalScale.X, 3);

        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(0.7f, content.Transform.LocalScale.X, 3);
    }
}
