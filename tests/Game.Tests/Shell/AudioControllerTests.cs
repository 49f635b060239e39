/*
 * Checks how saved volume fractions reach the two audio mixers: the test writes the static
 * settings, calls AudioController.Apply, then reads the mixer parameters back by name.
 */
using Audio;
using Bootstrap;

namespace Morrowfen.Game.Tests.Shell;

public sealed class AudioControllerTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Stored_fractions_become_decibels_on_both_mixers_and_zero_is_silence()
    {
        SettingsSaveUtils.Music = 0.5f;
        SettingsSaveUtils.Sound = 0f;
        var main = Resources.Load<AudioMixer>("Audio/MainMixer");
        var feedback = Resources.Load<AudioMixer>("Audio/FeedbackMixer");
        AudioController.Apply(main, feedback);

        Assert.True(main.GetFloat("MusicVolume", out var music));
        // A fraction of 0.5 gives 20 * log10(0.5), about -6.02 dB.
        Assert.Equal(20f * MathF.Log10(0.5f), music, 3);
        Assert.True(feedback.GetFloat("MusicVolume", out var fbMusic));
        Assert.Equal(music, fbMusic, 3);
        Assert.True(feedback.GetFloat("SfxVolume", out var sfx));
        // The logarithm of zero has no finite value, so a stored 0 has to land at or below the
        // silence level.
        Assert.True(sfx <= Decibels.SilenceDb);
        Assert.True(feedback.GetFloat("UiVolume", out var ui));
        Assert.True(ui <= Decibels.SilenceDb);
        Assert.True(main.GetFloat("SoundVolume", out var sound));
        Assert.True(sound <= Decibels.SilenceDb);
    }
}
