/*
 * Checks the path of level progress: a finished LevelPlayData goes to StoreResult, which writes a
 * Level_n flag and CurrentLevel to the settings, and LoadLevelWindow picks its day and its start
 * button or won mark from those values. Level indexes start at 0, while the day labels start at 1.
 * The tests share the static Settings.Store, so the constructor points it at a temporary folder
 * before any progress is stored.
 */
using Level;
using Level.Data;
using SceneManagement;
using UI;

namespace Morrowfen.Game.Tests.Shell;

public sealed class ProgressionTests : IDisposable
{
    private readonly TestLoop _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-progress").FullName;

    public ProgressionTests() => Settings.Store = new SettingsStore(_dir);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    private static LevelPlayData Finished(int index, bool success)
    {
        var d = new LevelPlayData(index, 0);
        d.MarkFinished(success);
        return d;
    }

    [Fact]
    public void First_win_stores_the_level_and_raises_the_furthest_level_on_disk_and_nothing_else_does()
    {
        LevelProgressionController.StoreResult(Finished(0, true));
        // A second store over the same folder reads what reached the disk, not the values held in
        // memory by Settings.Store.
        var onDisk = new SettingsStore(_dir);
        Assert.Equal(1, onDisk.GetInt("Level_0"));
        Assert.Equal(1, onDisk.GetInt("CurrentLevel"));

        // The 7 works as a marker: a repeated win that stored 0 + 1 again would pull it down to 1.
        Settings.SetInt("CurrentLevel", 7);
        LevelProgressionController.StoreResult(Finished(0, true)); // won before: nothing new
        Assert.Equal(7, Settings.GetInt("CurrentLevel"));

        LevelProgressionController.StoreResult(Finished(1, false));
        Assert.Equal(0, Settings.GetInt("Level_1"));

        // Winning index 2 would make 3 the furthest level, which is below the stored 5, so only
        // the level's own flag is written.
        Settings.SetInt("CurrentLevel", 5);
        LevelProgressionController.StoreResult(Finished(2, true));
        Assert.Equal(1, Settings.GetInt("Level_2"));
        Assert.Equal(5, Settings.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void Play_data_has_a_refresh_limit_only_for_positive_counts(int count, int expected)
    {
        var d = new LevelPlayData(3, count);
        // An expected 0 stands for a disabled limit, in which case the value is not read.
        Assert.Equal(expected > 0, d.RefreshEffectCountLeft.Enabled);
        if (expected > 0) Assert.Equal(expected, d.RefreshEffectCountLeft.Value);
        var exits = 0;
        d.SetExitAction(() => exits++);
        d.MarkFinished(true);
        Assert.True(d.FinishedSuccess);
        Assert.Equal(1, exits);
    }

    private LoadLevelWindow Picker(int levels)
    {
        var chapter = new LevelChapter { Levels = Enumerable.Range(0, levels).Select(i => new LevelConfig { Name = "Day" + i }).ToArray() };
        var o = new SceneObject("Picker");
        // The object stays inactive until its references are set and Construct has run, so the
        // window does not become active half wired.
        o.SetActive(false);
        var w = o.AddComponent<LoadLevelWindow>();
        w.currentDay = new SceneObject("Day").AddComponent<Text>();
        w.btn = new SceneObject("Start");
        w.wonMark = new SceneObject("Won");
        w.Construct(new LevelProgressionController(new SceneLoader()), chapter);
        o.SetActive(true);
        _t.Step();
        return w;
    }

    [Fact]
    public void Level_choice_opens_on_the_furthest_day_and_steps_only_within_reach()
    {
        Settings.SetInt("CurrentLevel", 3);
        var w = Picker(10);
        Assert.Equal("Day 4", w.currentDay!.Value);
        // Six steps down from 3 go past the start, so the index has to stop at 0.
        for (var i = 0; i < 6; i++) w.Index--;
        Assert.Equal(0, w.Index);
        Assert.Equal("Day 1", w.currentDay.Value);
        for (var i = 0; i < 6; i++) w.Index++;
        // The chapter has indexes up to 9, but the stored progress of 3 is the lower limit and
        // wins.
        Assert.Equal(3, w.Index);
    }

    [Fact]
    public void Level_choice_stops_at_the_last_level_marks_won_days_instead_of_start_and_survives_an_empty_chapter()
    {
        Settings.SetInt("CurrentLevel", 12);
        Settings.SetInt("Level_2", 1);
        var w = Picker(3);
        // The stored 12 lies outside three levels, so the index is held at 3 - 1 = 2, the day
        // marked as won above.
        Assert.Equal(2, w.Index);
        Assert.False(w.btn!.ActiveSelf);
        Assert.True(w.wonMark!.ActiveSelf);
        w.Index = 1;
        Assert.True(w.btn.ActiveSelf);
        Assert.False(w.wonMark.ActiveSelf);

        var empty = Picker(0);
        // With no levels the label falls back to index 0, and neither the start button nor the
        // mark may show.
        Assert.Equal("Day 1", empty.currentDay!.Value);
        Assert.False(empty.btn!.ActiveSelf);
        Assert.False(empty.wonMark!.ActiveSelf);
    }
}
