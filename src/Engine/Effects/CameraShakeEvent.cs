using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>The fields of a camera-shake event, in the order the game sends them.</summary>
public readonly record struct CameraShakeEvent(
    float Duration,
    float Amplitude,
    float Frequency,
    float AmplitudeX,
    float AmplitudeY,
    float AmplitudeZ,
    bool Infinite,
    int Channel,
    bool UseUnscaledTime);
