/*
 * Loads both shipped mixers and checks their exposed parameter names, order included, and that
 * turning one volume down leaves another group alone.
 */
namespace Morrowfen.Game.Tests.Audio;

/// <summary>The game's mixers as shipped.</summary>
public sealed class GameMixerTests
{
    [Fact]
    public void Game_mixers_load_with_the_parameters_the_settings_set()
    {
        using var loop = new TestLoop();
        var main = Resources.Load<AudioMixer>("Audio/MainMixer");
        var feedback = Resources.Load<AudioMixer>("Audio/FeedbackMixer");
        Assert.Equal(new[] { "MusicVolume", "SoundVolume" }, main.ExposedParameterNames);
        Assert.Equal(new[] { "MusicVolume", "SfxVolume", "UiVolume" }, feedback.ExposedParameterNames);
        Assert.True(feedback.SetFloat("UiVolume", Decibels.FromFraction(0f)));
        // A fraction of 0 passes through decibels and must still end as a gain of exactly 0.
        Assert.Equal(0f, feedback.FindGroup("Ui")!.Gain);
        Assert.Equal(1f, feedback.FindGroup("Sfx")!.Gain);
    }
}
