/*
 * Compares the shipped sounds with what SoundBank renders, and checks the mixers' exposed
 * parameters and their effect on group gains. The sound test has a second mode, chosen by an
 * environment variable, that writes the rendered WAV files into the source tree found by RepoRoot.
 */
namespace Morrowfen.Game.Tests.Content;

/// <summary>The game's sounds and mixers as shipped.</summary>
public sealed class GameAudioTests
{
    [Fact]
    public void GameSounds_AreTheSoundBanksOutput_AndLoad()
    {
        using var loop = new TestLoop();
        var write = Environment.GetEnvironmentVariable("MORROWFEN_WRITE_SOUNDS") == "1";
        foreach (var (name, make) in SoundBank.Sounds)
        {
            var expected = Wav.Encode16(make(), 1, SoundBank.Rate);
            if (write)
            {
                var source = Path.Combine(RepoRoot(), "src", "Morrowfen", "Resources", name + ".wav");
                // Goes to the source tree, not to the copy beside the tests, so comparing in this
                // same run would read the old sounds.
                File.WriteAllBytes(source, expected);
                continue;
            }
            var clip = AudioClip.Load(name);
            Assert.NotNull(clip);
            Assert.Equal(SoundBank.Rate, clip.SampleRate);
            // Maths libraries may differ in the last bits from machine to machine: allow two steps of 16-bit.
            var want = Wav.Decode(expected, name);
            // Equal lengths are checked first because the loop indexes both arrays by the expected
            // count.
            Assert.Equal(want.Frames, clip.Frames);
            for (var i = 0; i < want.Frames; i++)
                Assert.True(MathF.Abs(want.Samples[i] - clip.Samples[i]) <= 2f / 32768f, $"{name}: sample {i} differs from the sound bank");
        }
    }

    [Fact]
    public void GameMixers_LoadWithTheParametersTheSettingsSet()
    {
        using var loop = new TestLoop();
        var main = Resources.Load<AudioMixer>("Audio/MainMixer");
        var feedback = Resources.Load<AudioMixer>("Audio/FeedbackMixer");
        Assert.Equal(new[] { "MusicVolume", "SoundVolume" }, main.ExposedParameterNames);
        Assert.Equal(new[] { "MusicVolume", "SfxVolume", "UiVolume" }, feedback.ExposedParameterNames);
        Assert.True(feedback.SetFloat("UiVolume", Decibels.FromFraction(0f)));
        // Silencing UiVolume must bring its own group to exactly zero while Sfx stays at full
        // gain.
        Assert.Equal(0f, feedback.FindGroup("Ui")!.Gain);
        Assert.Equal(1f, feedback.FindGroup("Sfx")!.Gain);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file or src/Morrowfen,
        // and throws once no parent is left.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Morrowfen.sln")) || Directory.Exists(Path.Combine(d.FullName, "src", "Morrowfen"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }
}
