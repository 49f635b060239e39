/*
 * Checks the settings-save warning through its state, its line wrapping and its pixels. A real
 * SettingsStore is built over a temporary folder that is made per test and deleted in Dispose. The
 * failing store comes from StoreWhosePathIsAFolder, which the timing and drawing tests share, and
 * the drawing test needs a display and a GL window or returns early.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Render.Tests.Host;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-notice").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SaveNoticeTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A directory is created under the settings file's own name, so the store finds a folder where
    /// it needs a file. The console level is raised out of the way only while the store is built,
    /// and the finally block restores it because the setting is static and shared.
    /// </summary>
    private SettingsStore StoreWhosePathIsAFolder()
    {
        Directory.CreateDirectory(Path.Combine(_dir, SettingsStore.FileName));
        var old = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)99;
        try { return new SettingsStore(_dir); }
        finally { Log.ConsoleLevel = old; }
    }

    [Fact]
    public void The_notice_says_where_progress_cannot_be_saved_once_a_run_for_a_few_seconds()
    {
        // This healthy store must come first: the helper below puts the blocking folder into the
        // same _dir.
        var quiet = new SaveNotice();
        quiet.Update(new SettingsStore(_dir), 0.1f);
        Assert.False(quiet.Visible);

        var store = StoreWhosePathIsAFolder();
        var notice = new SaveNotice();
        notice.Update(store, 1f / 60f);
        Assert.True(notice.Visible);
        Assert.Contains("Progress cannot be saved", notice.Text);
        Assert.Contains(Path.Combine(_dir, SettingsStore.FileName), notice.Text);

        // Half-second steps run past ShownSeconds, so the notice expires. The failed save
        // afterwards must not bring it back.
        for (var t = 0f; t < SaveNotice.ShownSeconds + 1f; t += 0.5f) notice.Update(store, 0.5f);
        Assert.False(notice.Visible);
        store.SetInt("CurrentLevel", 2);
        Assert.False(store.Save());
        notice.Update(store, 0.5f);
        Assert.False(notice.Visible);
    }

    [Theory]
    [InlineData("Progress cannot be saved: /home/player/.local/share/morrowfen/settings.json is a folder, not a file.")]
    [InlineData("Progress cannot be saved: /a/very/long/path/without/any/space/in/it/at/all/settings.json")]
    public void Wrapping_keeps_every_line_within_the_width_and_loses_no_character(string text)
    {
        // At 9 pixels a character, 200 pixels hold 22 characters (198). The unbroken path in the
        // second case is longer, so it has to be split inside a word.
        var lines = SaveNotice.Wrap(text, 200, s => s.Length * 9);
        Assert.All(lines, l => Assert.True(l.Length * 9 <= 200, l));
        // Spaces are dropped on both sides because a line break may take the place of one.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void The_notice_is_drawn_at_the_top_of_the_window()
    {
        if (!GameHost.HasDisplay() || !Rendering.GlWindow.Available(_output)) return;
        var notice = new SaveNotice();
        notice.Update(StoreWhosePathIsAFolder(), 0f);
        var w = RL.GetScreenWidth();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        notice.Draw(w, RL.GetScreenHeight());
        // Raylib batches its draws, so the batch is flushed before the screen is read back.
        Rlgl.DrawRenderBatchActive();
        var shot = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            var text = 0;
            for (var y = SaveNotice.Margin; y < SaveNotice.Margin + 60; y++)
            for (var x = 0; x < w; x++)
            {
                var c = RL.GetImageColor(shot, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 150) text++;
            }
            Assert.True(text > 100, $"{text} text pixels in the notice");
            var border = RL.GetImageColor(shot, w / 2, SaveNotice.Margin);
            Assert.True(border.R > 200 && border.G > 140 && border.B < 100, $"border {border.R},{border.G},{border.B}");
            var below = RL.GetImageColor(shot, w / 2, 300);
            Assert.True(below.R < 10 && below.G < 10, "nothing is drawn below the notice");
        }
        finally { RL.UnloadImage(shot); }
    }
}
