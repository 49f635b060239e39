namespace Morrowfen.Game.Tests.Content;

/// <summary>
/// The game's sounds, made from oscillators and noise. The WAV files under Resources/Audio are this bank's
/// output; run the tests with MORROWFEN_WRITE_SOUNDS=1 to write them again after a change.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;

    public static readonly IReadOnlyDictionary<string, Func<float[]>> Sounds = new Dictionary<string, Func<float[]>>
    {
        ["Audio/Hit"] = () => Render(0.18f, (t, n) => (n * 0.7f + MathF.Sin(Tau * 180f * t) * 0.5f) * Decay(t, 0.04f)),
        ["Audio/Shot"] = () => Render(0.22f, (t, _) => Square(Tau * Sweep(t, 900f, 250f, 0.22f)) * 0.35f * Decay(t, 0.08f)),
        ["Audio/Explosion"] = () => Render(0.9f, LowNoise(0.25f)),
        ["Audio/ZombieDeath"] = () => Render(0.6f, (t, n) => (MathF.Sin(Tau * Sweep(t, 220f, 70f, 0.6f)) * 0.6f + n * 0.15f) * Decay(t, 0.25f)),
        ["Audio/Click"] = () => Render(0.05f, (t, _) => MathF.Sin(Tau * 1400f * t) * 0.5f * Decay(t, 0.012f)),
        ["Audio/MusicLoop"] = Music,
    };

    private const float Tau = MathF.PI * 2f;

    private static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    // Phase of a tone gliding exponentially from f0 to f1 over d seconds.
    private static float Sweep(float t, float f0, float f1, float d)
    {
        var k = MathF.Log(f1 / f0) / d;
        return f0 * (MathF.Exp(k * t) - 1f) / k;
    }

    private static float Square(float phase) => MathF.Sin(phase) >= 0 ? 1f : -1f;

    private static Func<float, float, float> LowNoise(float tau)
    {
        var y = 0f;
        return (t, n) =>
        {
            y += (n - y) * 0.08f;
            return y * 3f * Decay(t, tau);
        };
    }

    private static float[] Render(float seconds, Func<float, float, float> voice)
    {
        var rng = new System.Random(7);
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var edge = MathF.Min(1f, (n - i) / (Rate * 0.005f)); // 5 ms fade-out against clicks
            s[i] = Math.Clamp(voice(t, (float)(rng.NextDouble() * 2 - 1)) * edge, -1f, 1f);
        }
        return s;
    }

    // Four bars of a minor progression with a soft pulse: loops seamlessly (whole cycles, no tail).
    private static float[] Music()
    {
        float[] chords = [110f, 87.31f, 130.81f, 98f];
        const float bar = 1f;
        var n = (int)(bar * chords.Length * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var root = chords[(int)(t / bar) % chords.Length];
            var inBar = t % bar;
            var beat = t % (bar / 4f);
            var pad = MathF.Sin(Tau * root * t) + 0.5f * MathF.Sin(Tau * root * 1.2f * t) + 0.4f * MathF.Sin(Tau * root * 1.5f * t);
            var pulse = MathF.Sin(Tau * root * 4f * t) * Decay(beat, 0.05f);
            var swell = 0.6f + 0.4f * MathF.Sin(MathF.PI * inBar / bar);
            s[i] = Math.Clamp((pad * 0.12f * swell) + pulse * 0.1f, -1f, 1f);
        }
        return s;
    }
}
