using System.Diagnostics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>
/// Splits a loop's frame into sections with marker systems at phase and order boundaries: each marker starts the
/// section named after it, and the time up to the next marker is credited to that section.
/// </summary>
public sealed class FrameSections
{
    private readonly List<string> _names = new();
    private double[] _ticks = Array.Empty<double>();
    private long[] _bytes = Array.Empty<long>();
    private int _current = -1;
    private long _last;
    private long _lastBytes;

    public FrameSections(GameLoop loop)
    {
        Mark(loop, FramePhase.EarlyUpdate, int.MinValue, "early");
        Mark(loop, FramePhase.FixedUpdate, int.MinValue, "fixed");
        Mark(loop, FramePhase.Update, int.MinValue, "update_start");
        Mark(loop, FramePhase.Update, NavWorld.StepOrder - 1, "navigation");
        Mark(loop, FramePhase.Update, NavWorld.StepOrder + 1, "update_pre");
        Mark(loop, FramePhase.Update, FrameOrder.Behaviours - 1, "behaviours");
        Mark(loop, FramePhase.Update, FrameOrder.Behaviours, "tick_services");
        Mark(loop, FramePhase.Update, FrameOrder.AsyncContinuations - 1, "async");
        Mark(loop, FramePhase.Animation, int.MinValue, "animation");
        Mark(loop, FramePhase.LateUpdate, int.MinValue, "late");
        Mark(loop, FramePhase.EndOfFrame, int.MinValue, "end");
        _ticks = new double[_names.Count];
        _bytes = new long[_names.Count];
    }

    public int Frames { get; private set; }

    /// <summary>Closes the frame's last section; call after each <see cref="GameLoop.Step"/>.</summary>
    public void EndFrame()
    {
        if (_current >= 0)
        {
            _ticks[_current] += Stopwatch.GetTimestamp() - _last;
            _bytes[_current] += GC.GetAllocatedBytesForCurrentThread() - _lastBytes;
        }
        _current = -1;
        Frames++;
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    /// <summary>The costliest sections, in ms per frame: "name=ms" joined by spaces.</summary>
    public string Top(int count)
    {
        var order = Enumerable.Range(0, _names.Count).OrderByDescending(i => _ticks[i]).Take(count);
        var frames = Math.Max(1, Frames);
        return string.Join(" ", order.Select(i =>
            $"{_names[i]}={BenchUtil.F(_ticks[i] * 1000.0 / Stopwatch.Frequency / frames)}"));
    }

    /// <summary>The sections that allocate, in bytes per frame: "name=bytes" joined by spaces.</summary>
    public string Allocating()
    {
        var frames = Math.Max(1, Frames);
        return string.Join(" ", Enumerable.Range(0, _names.Count).Where(i => _bytes[i] > 0).OrderByDescending(i => _bytes[i])
            .Select(i => $"{_names[i]}={BenchUtil.F(_bytes[i] / (double)frames)}"));
    }

    private void Mark(GameLoop loop, FramePhase phase, int order, string name)
    {
        var index = _names.Count;
        _names.Add(name);
        loop.AddSystem(phase, order, new Marker(this, index));
    }

    private sealed class Marker(FrameSections owner, int index) : IFrameSystem
    {
        public void Run()
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            if (owner._current >= 0)
            {
                owner._ticks[owner._current] += now - owner._last;
                owner._bytes[owner._current] += bytes - owner._lastBytes;
            }
            owner._current = index;
            owner._last = now;
            owner._lastBytes = bytes;
        }
    }
}
