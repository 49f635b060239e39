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
    private int _current = -1;
    private long _last;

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
    }

    public int Frames { get; private set; }

    /// <summary>Closes the frame's last section; call after each <see cref="GameLoop.Step"/>.</summary>
    public void EndFrame()
    {
        if (_current >= 0) _ticks[_current] += Stopwatch.GetTimestamp() - _last;
        _current = -1;
        Frames++;
    }

    public void Reset()
    {
        Array.Clear(_ticks);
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
            if (owner._current >= 0) owner._ticks[owner._current] += now - owner._last;
            owner._current = index;
            owner._last = now;
        }
    }
}
