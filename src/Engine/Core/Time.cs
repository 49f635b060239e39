using System.Diagnostics;

namespace Morrowfen.Engine;

/// <summary>Facade over the current loop's clock.</summary>
public static class Time
{
    private static TimeState S => GameLoop.Current.TimeState;

    /// <summary>Scaled seconds of this frame (the fixed delta inside a fixed step).</summary>
    public static float DeltaTime => S.InFixedStep ? GameLoop.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameLoop.FixedDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTime => S.UnscaledTimeSinceStart;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float TimeSinceLevelLoad => S.TimeSinceSceneLoad;
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }
}
