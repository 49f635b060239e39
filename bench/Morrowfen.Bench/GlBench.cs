using System.Diagnostics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>What the scenarios that draw in a window share: the window itself and the timing of drawn frames.</summary>
internal static class GlBench
{
    /// <summary>Opens the window and runs <paramref name="body"/>; without a display, prints that the scenario was skipped.</summary>
    public static void InWindow(string name, int width, int height, Action body)
    {
        if (!GameHost.HasDisplay())
        {
            Console.WriteLine($"{name} skipped=no_display");
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, $"Morrowfen {name} bench");
        try { body(); }
        finally { RL.CloseWindow(); }
    }

    /// <summary>
    /// Milliseconds per frame (the GPU waited for) and bytes allocated per frame by the loop's step and drawing,
    /// over <paramref name="frames"/> frames after <paramref name="warmup"/>; <paramref name="beforeStep"/> runs
    /// inside the timing, before each step.
    /// </summary>
    public static (double Ms, double Alloc) TimeFrames(GameLoop loop, int warmup, int frames, Action<int>? beforeStep = null)
    {
        double total = 0;
        long allocated = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            var sw = Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            RL.BeginDrawing();
            beforeStep?.Invoke(f);
            loop.Step(1f / 60f);
            loop.Render();
            if (f >= warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            RL.EndDrawing();
            Gl.WaitIdle();
            if (f >= warmup) total += sw.Elapsed.TotalMilliseconds;
        }
        return (total / frames, allocated / (double)frames);
    }
}
