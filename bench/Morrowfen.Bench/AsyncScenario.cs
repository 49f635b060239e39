using System.Diagnostics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>5,000 routines yielding every frame, then 5,000 routines awaiting delays, on a headless loop.</summary>
public sealed class AsyncScenario : IBenchScenario
{
    public string Name => "async";

    // Warm-up covers 2,520 frames, the least common multiple of the delay lengths, so the continuation
    // queue has reached its peak size before measuring.
    private const int Routines = 5_000, Frames = 1_000, WarmupFrames = 2_600;
    private static long s_resumes;

    private static async ValueTask YieldLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await Async.Yield(token).SuppressCancellationThrow();
            s_resumes++;
        }
    }

    private static async ValueTask DelayLoop(float seconds, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await Async.Delay(seconds, TimeKind.Scaled, token).SuppressCancellationThrow();
            s_resumes++;
        }
    }

    public void Run()
    {
        var (yieldNs, yieldResumes, yieldAlloc) = Measure(token =>
        {
            for (var i = 0; i < Routines; i++) YieldLoop(token).Forget();
        });
        var (delayNs, delayResumes, delayAlloc) = Measure(token =>
        {
            // Spread over 1 to 10 frames so a frame resumes a varying share of them.
            for (var i = 0; i < Routines; i++) DelayLoop((1 + i % 10) / 60f, token).Forget();
        });
        var ns = (yieldNs + delayNs) / (yieldResumes + delayResumes);
        var alloc = (yieldAlloc + delayAlloc) / (2.0 * Frames);
        Console.WriteLine($"async routines={Routines} ns_per_resume={BenchUtil.F(ns)} alloc_bytes_per_frame={BenchUtil.F(alloc)}");
    }

    private static (double ns, long resumes, long alloc) Measure(Action<CancellationToken> start)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        SceneManager.CreateScene("bench");
        using var cts = new CancellationTokenSource();
        start(cts.Token);
        for (var f = 0; f < WarmupFrames; f++) loop.Step(1f / 60f);
        s_resumes = 0;
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < Frames; f++) loop.Step(1f / 60f);
        });
        sw.Stop();
        var resumes = s_resumes;
        cts.Cancel();
        loop.Step(1f / 60f);
        return (sw.Elapsed.TotalMilliseconds * 1e6, resumes, alloc);
    }
}
