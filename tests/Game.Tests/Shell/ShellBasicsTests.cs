/*
 * Checks three small services that the shell relies on: the pause manager, the typed settings
 * properties and the loading phrases. The pause tests go through the static Time.TimeScale, while
 * the phrases depend on real time, which the test loop moves forward step by step.
 */
using Bootstrap;
using Level;
using SceneManagement;

namespace Morrowfen.Game.Tests.Shell;

public sealed class ShellBasicsTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Pause_manager_remembers_one_scale_and_one_resume_undoes_any_pauses()
    {
        Time.TimeScale = 0.3f;
        var pm = new PauseManager();
        // Creating the manager sets the scale to 1, whatever it was before.
        Assert.Equal(1f, Time.TimeScale);

        Time.TimeScale = 0.5f;
        pm.Pause(true);
        Assert.Equal(0f, Time.TimeScale);
        // A second pause must not remember the current 0, or the single resume below would leave
        // the game stopped.
        pm.Pause(true);
        pm.Pause(false);
        Assert.Equal(0.5f, Time.TimeScale);

        pm.Reset();
        Time.TimeScale = 0.25f;
        pm.Pause(false);
        // After Reset the resume gives 1, neither the 0.5 remembered earlier nor the 0.25 set just
        // now.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Settings_save_utils_defaults_and_stored_forms()
    {
        Assert.Equal(1f, SettingsSaveUtils.Sound);
        Assert.Equal(1f, SettingsSaveUtils.Music);
        Assert.True(SettingsSaveUtils.DmgPopUp);
        Assert.False(SettingsSaveUtils.AgreementSet);

        // The flag is stored as a number and defaults to true; a stored 2 reads as false.
        Settings.SetInt("DmgPopUpSetting", 2);
        Assert.False(SettingsSaveUtils.DmgPopUp);
        SettingsSaveUtils.AgreementSet = true;
        Assert.Equal(1, Settings.GetInt("AgreementSet"));
        SettingsSaveUtils.Sound = 0.4f;
        Assert.Equal(0.4f, Settings.GetFloat("SoundSetting"));
    }

    [Fact]
    public void Phrases_first_is_index_zero_then_change_at_most_once_per_real_second_each_once_per_cycle()
    {
        var p = new LoadingPhrasesProvider(new System.Random(7));
        Assert.Equal("Zombies wake up...", p.GetNextPhrase());

        // Time scale does not matter: the phrase runs on real time.
        Time.TimeScale = 0f;
        _t.Steps(20, 0.04f); // 0.8 s
        Assert.Equal("Zombies wake up...", p.GetNextPhrase());

        // Past one second a new phrase is drawn, and it then holds for a whole second.
        _t.Steps(6, 0.05f);
        var drawn = p.GetNextPhrase();
        // 18 steps of 0.05 s make 0.9 s, just short of the next change.
        for (var i = 0; i < 18; i++)
        {
            _t.Step(0.05f);
            Assert.Equal(drawn, p.GetNextPhrase());
        }

        var bag = new LoadingPhrasesProvider(new System.Random(3));
        for (var cycle = 0; cycle < 4; cycle++)
        {
            var draws = new[] { bag.GetNextPhraseIndex(), bag.GetNextPhraseIndex(), bag.GetNextPhraseIndex() };
            // Sorted before comparing, because the order within a cycle is free; only a repeat or
            // a gap among the three fails.
            Assert.Equal(new[] { 0, 1, 2 }, draws.Order());
        }
    }
}
