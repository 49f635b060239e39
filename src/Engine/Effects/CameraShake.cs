/*
 * Sends a camera shake, or a stop, straight to the listeners enabled at that moment whose channel
 * matches, so a shake raised while none is listening is not kept for later.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Raises camera shakes; every <see cref="CameraShakeListener"/> on the event's channel shakes.</summary>
public static class CameraShake
{
    public static void Trigger(in CameraShakeEvent e) => CameraShakeChannel.Current.Raise(e);

    public static void Trigger(float duration, float amplitude, float frequency, float amplitudeX, float amplitudeY, float amplitudeZ,
        bool infinite, int channel, bool useUnscaledTime) =>
        Trigger(new CameraShakeEvent(duration, amplitude, frequency, amplitudeX, amplitudeY, amplitudeZ, infinite, channel, useUnscaledTime));

    /// <summary>Ends every shake (endless ones too) on <paramref name="channel"/>.</summary>
    public static void StopAll(int channel = 0) => CameraShakeChannel.Current.StopAll(channel);
}

internal sealed class CameraShakeChannel
{
    public readonly List<CameraShakeListener> Listeners = new();

    /// <summary>
    /// Fetched from the current game loop on each access instead of a static field, which ties the
    /// listener list to that loop.
    /// </summary>
    public static CameraShakeChannel Current => GameLoop.Current.GetService(static _ => new CameraShakeChannel());

    public void Raise(in CameraShakeEvent e)
    {
        // Listeners add themselves in OnEnable and leave in OnDisable, so the list needs no
        // enabled check here.
        for (var i = 0; i < Listeners.Count; i++)
            if (Listeners[i].channel == e.Channel) Listeners[i].Shake(e);
    }

    public void StopAll(int channel)
    {
        for (var i = 0; i < Listeners.Count; i++)
            if (Listeners[i].channel == channel) Listeners[i].StopShake();
    }
}
