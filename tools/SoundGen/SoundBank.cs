namespace SoundGen;

/// <summary>
/// The game's sounds, made from oscillators and noise. Every effect is short, normalised to one peak level and
/// faded in and out over a few milliseconds so it starts and ends without a click. The WAV files under
/// Resources/Audio are this bank's output; a test checks they match.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;

    /// <summary>Peak level of every effect; the music sits lower so effects stay on top of it.</summary>
    public const float EffectPeak = 0.8f;
    public const float MusicPeak = 0.5f;

    public static readonly IReadOnlyDictionary<string, Func<float[]>> Sounds = new Dictionary<string, Func<float[]>>
    {
        // Zombies: a soft fleshy thud when hit, a sizzle for acid, a groan at death (deeper for the big ones),
        // a wet burst when torn apart.
        ["Audio/Hit"] = () => Effect(0.18f, (t, n) => (n * 0.7f + Sin(180f * t) * 0.5f) * Decay(t, 0.04f)),
        ["Audio/AcidHit"] = () => Effect(0.3f, Sizzle()),
        ["Audio/ZombieDeath"] = () => Effect(0.6f, (t, n) => (MathF.Sin(Tau * Sweep(t, 220f, 70f, 0.6f)) * 0.6f + n * 0.15f) * Decay(t, 0.25f)),
        ["Audio/BruteDeath"] = () => Effect(0.85f, (t, n) => (MathF.Sin(Tau * Sweep(t, 120f, 38f, 0.85f)) * 0.7f
            + MathF.Sin(Tau * Sweep(t, 181f, 57f, 0.85f)) * 0.25f + n * 0.12f) * Decay(t, 0.35f)),
        ["Audio/BrutalDeath"] = () => Effect(0.4f, Splat()),
        // Towers: a clank of stone and iron when hit, a long crumbling crash when they fall.
        ["Audio/TowerHit"] = () => Effect(0.3f, (t, n) => (Sin(620f * t) * 0.5f + Sin(1130f * t) * 0.3f + Sin(1710f * t) * 0.2f + n * 0.2f) * Decay(t, 0.06f)),
        ["Audio/TowerDestroyed"] = () => Effect(1.2f, Rumble()),
        // Weapons.
        ["Audio/Shot"] = () => Effect(0.22f, (t, _) => Square(Tau * Sweep(t, 900f, 250f, 0.22f)) * 0.35f * Decay(t, 0.08f)),
        // A spitter's glob: a short wet squelch; a bow or ballista: a plucked string; arcane bolts: a bright
        // shimmer that rises.
        ["Audio/Spit"] = () => Effect(0.2f, Squelch()),
        ["Audio/Twang"] = () => Effect(0.3f, (t, n) => (Sin(196f * t) * 0.6f + Sin(392f * t) * 0.3f + Sin(588f * t) * 0.15f) * Decay(t, 0.09f) + n * 0.3f * Decay(t, 0.006f)),
        ["Audio/ArcaneShot"] = () => Effect(0.35f, (t, _) => (MathF.Sin(Tau * Sweep(t, 500f, 1500f, 0.35f)) * 0.5f
            + MathF.Sin(Tau * Sweep(t, 753f, 2260f, 0.35f)) * 0.25f) * (0.7f + 0.3f * Sin(23f * t)) * Decay(t, 0.12f)),
        ["Audio/ShellLaunch"] = () => Effect(0.35f, (t, n) => (MathF.Sin(Tau * Sweep(t, 130f, 45f, 0.35f)) * 0.8f + n * 0.25f * Decay(t, 0.02f)) * Decay(t, 0.1f)),
        ["Audio/Explosion"] = () => Effect(0.9f, LowNoise(0.25f)),
        // Interface.
        ["Audio/Click"] = () => Effect(0.05f, (t, _) => Sin(1400f * t) * 0.5f * Decay(t, 0.012f)),
        ["Audio/MusicLoop"] = Music,
    };

    private const float Tau = MathF.PI * 2f;

    private static float Sin(float cycles) => MathF.Sin(Tau * cycles);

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

    // High noise (a difference of successive samples) chopped by a fast flutter: fizzing.
    private static Func<float, float, float> Sizzle()
    {
        var last = 0f;
        return (t, n) =>
        {
            var high = n - last;
            last = n;
            var flutter = 0.6f + 0.4f * Sin(37f * t);
            return high * 0.5f * flutter * Decay(t, 0.12f);
        };
    }

    // A low thump under a burst of mid noise that dies fast.
    private static Func<float, float, float> Splat()
    {
        var y = 0f;
        return (t, n) =>
        {
            y += (n - y) * 0.3f;
            return MathF.Sin(Tau * Sweep(t, 160f, 50f, 0.4f)) * 0.6f * Decay(t, 0.09f) + y * 1.6f * Decay(t, 0.05f);
        };
    }

    // Noise through a resonance that falls in pitch: a wet, short splat.
    private static Func<float, float, float> Squelch()
    {
        float y = 0f, v = 0f;
        return (t, n) =>
        {
            var f = 900f * MathF.Exp(-t * 9f) + 150f;
            var k = Tau * f / Rate;
            v += (n - y) * k * k - v * 0.08f;
            y += v;
            return y * 0.6f * Decay(t, 0.06f);
        };
    }

    // Low noise with random crackles on top: masonry coming down.
    private static Func<float, float, float> Rumble()
    {
        var y = 0f;
        var crackle = new System.Random(11);
        return (t, n) =>
        {
            y += (n - y) * 0.04f;
            var c = crackle.NextDouble() < 0.004 ? (float)(crackle.NextDouble() * 2 - 1) : 0f;
            return (y * 4f + c * 0.6f) * Decay(t, 0.45f);
        };
    }

    /// <summary>An effect of the given length, faded at both ends and normalised to <see cref="EffectPeak"/>.</summary>
    private static float[] Effect(float seconds, Func<float, float, float> voice)
    {
        var rng = new System.Random(7);
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = voice(i / (float)Rate, (float)(rng.NextDouble() * 2 - 1));
        Fade(s, 0.0015f, 0.005f);
        return Normalise(s, EffectPeak);
    }

    private static void Fade(float[] s, float inSeconds, float outSeconds)
    {
        var fin = Math.Max(1, (int)(inSeconds * Rate));
        var fout = Math.Max(1, (int)(outSeconds * Rate));
        for (var i = 0; i < s.Length; i++)
        {
            var g = MathF.Min(1f, MathF.Min(i / (float)fin, (s.Length - 1 - i) / (float)fout));
            s[i] *= g;
        }
    }

    private static float[] Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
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
            s[i] = (pad * 0.12f * swell) + pulse * 0.1f;
        }
        return Normalise(s, MusicPeak);
    }
}
