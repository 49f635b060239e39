/*
 * Holds the clock values that Time exposes; their setters are internal, so code outside the engine
 * assembly can write only TimeScale.
 */
using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>The loop's clock. Read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeSinceStart { get; internal set; }
    public float UnscaledTimeSinceStart { get; internal set; }
    public float RealtimeSinceStartup { get; internal set; }
    public float TimeSinceSceneLoad { get; internal set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    /// <summary>
    /// While true, Time.DeltaTime returns GameLoop.FixedDeltaTime instead of the DeltaTime stored
    /// here.
    /// </summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // NaN needs its own test because NaN < 0 is false; 0 is accepted, and a rejected value
            // leaves the old scale in place.
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }
}
