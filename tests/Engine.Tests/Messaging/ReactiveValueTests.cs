/*
 * Checks how reactive values and R3 streams work with the engine loop: continuations, timers and
 * frame operators move on when TestLoop steps, not when a value is set. The tests start a local
 * async method without awaiting it, change the value, then step the loop and look at what was
 * recorded.
 */
using Morrowfen.Engine;
using R3;

namespace Morrowfen.Engine.Tests.Messaging;

public sealed class ReactiveValueTests : IDisposable
{
    private readonly TestLoop _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Waiting_for_a_value_resumes_in_the_update_phase_never_inside_the_setter()
    {
        var shown = new ReactiveProperty<bool>(true);
        // The property already holds the value, so the wait is complete at once and needs no step.
        Assert.True(shown.WaitUntilValue(true).IsCompleted);

        var log = new List<string>();
        async ValueTask WaitClosed()
        {
            await shown.WaitUntilValue(false);
            log.Add("closed seen");
        }

        // Runs as far as its await before returning, so the wait is in place when the value
        // changes.
        WaitClosed().Forget();
        shown.Value = false;
        log.Add("setter returned");
        _t.Step();
        Assert.Equal(new[] { "setter returned", "closed seen" }, log);
    }

    [Fact]
    public void Waiting_for_a_value_ends_in_cancellation_by_token_or_by_disposal()
    {
        var value = new ReactiveProperty<int>(0);
        using var cts = new CancellationTokenSource();
        var results = new List<string>();
        async ValueTask Wait(CancellationToken token, string name)
        {
            // SuppressCancellationThrow turns cancellation into a true result, so both endings can
            // be logged without a catch.
            results.Add(await value.WaitUntil(v => v > 5, token).SuppressCancellationThrow() ? $"{name} canceled" : $"{name} done");
        }

        Wait(cts.Token, "token").Forget();
        Wait(CancellationToken.None, "disposal").Forget();
        // 3 does not satisfy v > 5, so both waits go on.
        value.Value = 3;
        cts.Cancel();
        _t.Step();
        Assert.Equal(new[] { "token canceled" }, results);
        value.Dispose();
        _t.Step();
        Assert.Equal(new[] { "token canceled", "disposal canceled" }, results);
        // Ended waits must leave no subscription behind on the property.
        Assert.False(value.HasObservers);
    }

    [Fact]
    public void R3_timers_follow_scaled_time_and_frame_operators_step_with_the_loop()
    {
        var fired = 0;
        var unscaledFired = 0;
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired++);
        using var unscaled = Observable.Timer(TimeSpan.FromSeconds(0.5), ReactiveTime.Unscaled).Subscribe(_ => unscaledFired++);
        var frames = 0;
        using var everyFrame = Observable.EveryUpdate().Subscribe(_ => frames++);

        Time.TimeScale = 0;
        _t.Steps(60);
        Assert.Equal(0, fired);
        // 60 unscaled steps cover the 0.5 s, while the scaled timer has not moved because the time
        // scale is 0.
        Assert.Equal(1, unscaledFired);
        Assert.Equal(60, frames);
        Time.TimeScale = 1;
        // 29 steps of 1/60 s fall just short of 0.5 s; the next one completes it.
        _t.Steps(29);
        Assert.Equal(0, fired);
        _t.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Awaiting_an_R3_stream_resumes_on_the_loop()
    {
        var selected = new ReactiveProperty<string?>(null);
        string? seen = null;
        var frame = -1;
        async Task Routine()
        {
            // The property first sends its current value, null, to a new subscriber. Skip(1) drops
            // it, so the wait ends with the next value set.
            seen = await selected.Skip(1).FirstAsync();
            frame = Time.FrameCount;
        }

        _ = Routine();
        _t.Step();
        selected.Value = "tower";
        Assert.Null(seen);
        _t.Step();
        Assert.Equal("tower", seen);
        // The value was set after frame 1, so the code after the await runs in frame 2.
        Assert.Equal(2, frame);
    }
}
