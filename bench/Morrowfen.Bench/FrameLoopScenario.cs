/*
 * Times the frame loop with 10,000 behaviours whose update only increments a counter, so the
 * loop's own cost dominates. Fifty unmeasured steps come first; time and allocation are then taken
 * over the same 1,000 steps.
 */
using System.Diagnostics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

public sealed class FrameLoopScenario : IBenchScenario
{
    public string Name => "frameloop";

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    public void Run()
    {
        const int behaviours = 10_000, frames = 1_000;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        SceneManager.CreateScene("bench");
        for (var i = 0; i < behaviours; i++) new SceneObject("b" + i).AddComponent<Counter>();
        for (var i = 0; i < 50; i++) loop.Step(1f / 60f);

        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) loop.Step(1f / 60f);
        });
        sw.Stop();
        // Milliseconds become nanoseconds, shared among 10,000 × 1,000 updates: 50 ms in total
        // would give 5 ns each.
        var ns = sw.Elapsed.TotalMilliseconds * 1e6 / (behaviours * (double)frames);
        Console.WriteLine($"frameloop behaviours={behaviours} ns_per_behaviour_update={BenchUtil.F(ns)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }
}
