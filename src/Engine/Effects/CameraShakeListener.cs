using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Shakes its object's local position on camera-shake events of its channel. The offset is smooth noise at the
/// event's frequency; with all three axis amplitudes zero every axis uses the event's amplitude, otherwise
/// each axis uses its own. It fades out over the duration unless the shake is endless. Applied in LateUpdate on
/// top of wherever the object was put this frame.
/// </summary>
public sealed class CameraShakeListener : Behaviour
{
    public int channel;

    private CameraShakeEvent _event;
    private bool _shaking;
    private float _elapsed;
    private float _phase;
    private Vector3 _applied;

    public bool IsShaking => _shaking;
    public Vector3 CurrentOffset => _applied;

    protected override void OnEnable() => CameraShakeChannel.Current.Listeners.Add(this);

    protected override void OnDisable()
    {
        CameraShakeChannel.Current.Listeners.Remove(this);
        StopShake();
    }

    internal void Shake(in CameraShakeEvent e)
    {
        if (!e.Infinite && !(e.Duration > 0f)) return;
        _event = e;
        _shaking = true;
        _elapsed = 0f;
        _phase = GameLoop.Current.Random.Range(0f, 100f);
    }

    internal void StopShake()
    {
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
        _shaking = false;
    }

    protected override void LateUpdate()
    {
        if (!_shaking) return;
        // Remove last frame's offset first, so the shake never drifts the camera.
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
        var e = _event;
        _elapsed += e.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!e.Infinite && _elapsed >= e.Duration)
        {
            _shaking = false;
            return;
        }
        var fade = e.Infinite ? 1f : 1f - _elapsed / e.Duration;
        var axes = e.AmplitudeX == 0f && e.AmplitudeY == 0f && e.AmplitudeZ == 0f
            ? new Vector3(e.Amplitude)
            : new Vector3(e.AmplitudeX, e.AmplitudeY, e.AmplitudeZ);
        var t = _elapsed * e.Frequency;
        var noise = new Vector3(Noise(t, _phase), Noise(t, _phase + 31.7f), Noise(t, _phase + 77.3f));
        _applied = noise * axes * fade;
        Transform.LocalPosition += _applied;
    }

    // Smooth value noise in −1..1 (hashed lattice, cosine interpolation).
    private static float Noise(float t, float phase)
    {
        var i = MathF.Floor(t);
        var f = t - i;
        var a = Hash(i + phase);
        var b = Hash(i + 1f + phase);
        var k = (1f - MathF.Cos(f * MathF.PI)) * 0.5f;
        return a + (b - a) * k;
    }

    private static float Hash(float n)
    {
        var s = MathF.Sin(n * 12.9898f) * 43758.5453f;
        return (s - MathF.Floor(s)) * 2f - 1f;
    }
}
