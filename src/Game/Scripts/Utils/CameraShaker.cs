/*
 * Unpacks a designer's shake settings into one CameraShake.Trigger call, using channel 0 when none
 * is enabled.
 */
namespace Utils;

public static class CameraShaker
{
    public static void TriggerShake(CameraShakeProperties p) =>
        CameraShake.Trigger(p.duration, p.amplitude, p.frequency, p.amplitudeAxis.X, p.amplitudeAxis.Y, p.amplitudeAxis.Z, p.infinite,
            p.channelData.Enabled ? p.channelData.Value : 0, p.useUnscaledTime);
}
