/*
 * Covers the settings file through normal saves, corrupt content, a blocked path and an
 * interrupted write, then the choice of data folder and the opening of addresses. Tests of the
 * store put a file or folder in place, construct a SettingsStore on a private temporary directory
 * and usually construct a second one to read back what reached the disk. Quietly collects the log
 * messages of one level while the console is silent, and other test classes use it as well.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-settings").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_save_and_reload_with_defaults_for_missing_keys()
    {
        var s = new SettingsStore(_dir);
        s.SetInt("CurrentLevel", 2);
        s.SetFloat("SoundSetting", 0.25f);
        s.SetString("Name", "Зомби");
        Assert.True(s.Save());
        // A completed save must not leave its temporary file behind.
        Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName + ".tmp")));

        // A second store on the same folder can only know these values from disk, not from the
        // first one's memory.
        var r = new SettingsStore(_dir);
        Assert.Equal(2, r.GetInt("CurrentLevel"));
        Assert.Equal(0.25f, r.GetFloat("SoundSetting", 1f));
        Assert.Equal("Зомби", r.GetString("Name"));
        Assert.Equal(7, r.GetInt("Missing", 7));
        Assert.Equal(1f, r.GetFloat("MusicSetting", 1f));
    }

    /// <summary>
    /// In order: cut-off JSON, bytes that are not UTF-8, a root that is not an object, a nested
    /// value, and numbers out of range. 1e300 fits a double but not a float, whose largest value is
    /// about 3.4e38.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        System.Text.Encoding.UTF8.GetBytes("{\"CurrentLevel\": 3, \"Sound"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x88, 0x91, 0xC3, 0x28 },
        System.Text.Encoding.UTF8.GetBytes("[1, 2, 3]"),
        System.Text.Encoding.UTF8.GetBytes("{\"a\": {\"nested\": true}}"),
        // numbers no setting can hold: beyond a double, or beyond the float every number setting is
        System.Text.Encoding.UTF8.GetBytes("{\"SoundSetting\": 1e999, \"CurrentLevel\": 3}"),
        System.Text.Encoding.UTF8.GetBytes("{\"SoundSetting\": -1e999}"),
        System.Text.Encoding.UTF8.GetBytes("{\"SoundSetting\": 1e300}"),
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_gives_defaults_one_warning_and_is_kept_aside(byte[] content)
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllBytes(path, content);
        SettingsStore s = null!;
        var warnings = Quietly(() => s = new SettingsStore(_dir));

        Assert.Single(warnings);
        // One bad number rejects the whole file: the 1e999 case also holds a valid CurrentLevel of
        // 3, yet 0 is expected here.
        Assert.Equal(0, s.GetInt("CurrentLevel"));
        Assert.NotNull(s.CorruptFileKeptAt);
        // The bytes set aside must be identical to the damaged input, so nothing the player had is
        // lost.
        Assert.Equal(content, File.ReadAllBytes(s.CorruptFileKeptAt!));
        // Corruption at start must not block later saves.
        s.SetInt("CurrentLevel", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new SettingsStore(_dir).GetInt("CurrentLevel"));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_reported_at_start_and_every_save_fails_quietly_without_throwing()
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        // A folder occupying the file's name makes every save fail, on any platform and without
        // changing permissions.
        Directory.CreateDirectory(path);
        SettingsStore s = null!;
        var warnings = Quietly(() =>
        {
            s = new SettingsStore(_dir);
            Assert.Contains(path, s.SaveProblem);
            for (var i = 0; i < 3; i++)
            {
                s.SetInt("CurrentLevel", i + 1);
                Assert.False(s.Save());
            }
        });

        // One construction and three failed saves together produce a single warning, so a game
        // that saves often does not flood the log.
        Assert.Contains(path, Assert.Single(warnings));
        Assert.True(Directory.Exists(path));
        // The failed saves must leave no temporary file either.
        Assert.Empty(Directory.GetFiles(_dir));

        // Once the folder is gone, progress is kept again.
        Directory.Delete(path);
        // No value is set again before this save, so the 3 read back below is the one the store
        // kept in memory through the failures.
        Assert.True(s.Save());
        Assert.Null(s.SaveProblem);
        Assert.Equal(3, new SettingsStore(_dir).GetInt("CurrentLevel"));
    }

    [Fact]
    public void A_stale_temporary_from_a_save_that_was_cut_is_removed_at_start_and_the_settings_kept()
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, "{\"CurrentLevel\": 2}");
        // The temporary holds half a document, so the complete settings file is the one to trust,
        // and nothing counts as corrupt.
        File.WriteAllText(path + ".tmp", "{\"CurrentLev");
        var s = new SettingsStore(_dir);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(2, s.GetInt("CurrentLevel"));
        Assert.Null(s.CorruptFileKeptAt);
    }

    /// <summary>The warnings <paramref name="body"/> logs, kept off the console.</summary>
    internal static List<string> Quietly(Action body, LogLevel level = LogLevel.Warning)
    {
        var logged = new List<string>();
        // The level must match exactly: a test counting warnings does not see errors, and must ask
        // for LogLevel.Error to get them.
        void OnLog(LogLevel l, string m) { if (l == level) logged.Add(m); }
        Log.MessageLogged += OnLog;
        var old = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)99;
        try { body(); }
        finally { Log.MessageLogged -= OnLog; Log.ConsoleLevel = old; }
        return logged;
    }

    [Fact]
    public void Data_folder_prefers_the_option_then_the_environment()
    {
        // The option is found behind an unrelated one and its value.
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolder.Resolve(new[] { "--frames", "3", "--data-dir", "/tmp/x" }));
        // The environment belongs to the whole process, so the old value is put back afterwards.
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvVariable, "/tmp/env-dir");
            Assert.Equal("/tmp/env-dir", DataFolder.Resolve(Array.Empty<string>()));
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.EnvVariable, old); }
    }
}

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The case with a line break begins as a valid https address, so a check of the scheme alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:team@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm -rf /", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string address, bool opened)
    {
        var seen = new List<string>();
        // Stands in for the real opener, so an accepted address is recorded here and no browser
        // starts.
        UrlOpener.Override = seen.Add;
        var old = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)99;
        try
        {
            Assert.Equal(opened, UrlOpener.Open(address));
            // The return value and the actual call must agree: a refused address never reaches the
            // opener.
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally
        {
            UrlOpener.Override = null;
            Log.ConsoleLevel = old;
        }
    }

    [Fact]
    public void A_refused_address_is_logged_on_one_short_line_that_forges_nothing()
    {
        var forged = "https://example.org/\n[error] forged line\r\u202Eevil";
        // The address is 21 characters, plus 70,000, plus the line break: 70,022, the count
        // expected in the log line below. The line break is what gets it refused.
        var huge = "https://example.org/?" + new string('a', 70_000) + "\n";
        var logged = SettingsStoreTests.Quietly(() =>
        {
            Assert.False(UrlOpener.Open(forged));
            Assert.False(UrlOpener.Open(huge));
        });

        Assert.Equal(2, logged.Count);
        Assert.All(logged, m => Assert.DoesNotContain(m, char.IsControl));
        // U+202E reverses the display direction but is a format character, not a control
        // character, so the check above would miss it.
        Assert.DoesNotContain('\u202E', logged[0]);
        Assert.Contains("forged line", logged[0]);
        Assert.True(logged[1].Length < 400, $"{logged[1].Length} characters logged");
        Assert.Contains("70022 characters", logged[1]);
    }
}
