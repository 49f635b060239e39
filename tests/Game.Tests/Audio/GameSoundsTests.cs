/*
 * Compares each sound listed in SoundBank with the clip shipped under the same name, so a
 * generator changed without writing its files again is noticed. It then checks the shipped clip's
 * loudness and, for effects, its length and its edges.
 */
using SoundGen;

namespace Morrowfen.Game.Tests.Audio;

public sealed class GameSoundsTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Shipped_sounds_are_the_generators_output_short_normalised_and_click_free()
    {
        foreach (var (name, make) in SoundBank.Sounds)
        {
            var clip = AudioClip.Load(name);
            Assert.NotNull(clip);
            Assert.Equal(SoundBank.Rate, clip.SampleRate);
            // Maths libraries may differ in the last bits from machine to machine: allow two steps of 16-bit.
            var want = Wav.Decode(Wav.Encode16(make(), 1, SoundBank.Rate), name);
            // The generated samples have been through 16-bit encoding and back, so they carry the
            // same rounding as a shipped file. Equal lengths are required first because the loop
            // below uses one index for both clips.
            Assert.Equal(want.Frames, clip.Frames);
            for (var i = 0; i < want.Frames; i++)
                Assert.True(MathF.Abs(want.Samples[i] - clip.Samples[i]) <= 2f / 32768f, $"{name}: sample {i} differs from the generator; run `dotnet run --project tools/SoundGen`");

            var s = clip.Samples;
            var peak = 0f;
            foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
            var music = name.EndsWith("MusicLoop", StringComparison.Ordinal);
            Assert.InRange(peak, (music ? SoundBank.MusicPeak : SoundBank.EffectPeak) - 0.01f, (music ? SoundBank.MusicPeak : SoundBank.EffectPeak) + 0.01f);
            // Music is held only to its peak level; the limit of 1.5 seconds and the near-silent
            // first and last samples apply to effects.
            if (music) continue;
            Assert.True(clip.Frames <= 1.5f * clip.SampleRate, $"{name} lasts {clip.Frames / (float)clip.SampleRate:0.00} s");
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends away from silence (a click)");
        }
    }
}
