/*
 * Runs the analytics module against a simulated loop and reads back the JSON lines it writes to a
 * temporary folder. Time moves only through Steps, which makes the expected seconds exact.
 */
using System.Text.Json;
using Analytics;
using Bootstrap;

namespace Morrowfen.Game.Tests.Shell;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TestLoop _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-analytics").FullName;
    private readonly AppPauseListener _listener;
    private readonly JsonlAnalyticsService _service;

    /// <summary>
    /// Field initialisers run before this body, so the loop already exists when the scene object is
    /// created.
    /// </summary>
    public AnalyticsTests()
    {
        _listener = new SceneObject("AppPauseListener").AddComponent<AppPauseListener>();
        _service = new JsonlAnalyticsService(_dir);
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Clone frees each element from its JsonDocument, so it stays readable on its own.
    /// </summary>
    private List<JsonElement> Events() => File.ReadAllLines(_service.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Session_start_carries_every_common_field_one_object_per_line_and_never_the_key()
    {
        // The stored level 4 is reported as "5", and the play time as 100 + 12.9 = 112.9, cut to
        // "112".
        Settings.SetInt("CurrentLevel", 4);
        Settings.SetInt("PlayTime", 100);
        // Set before the module is created and cleared in the finally block, because environment
        // variables are shared by the whole process.
        Environment.SetEnvironmentVariable(AnalyticsModule.DevKeySetting, "Ab3dEf6hIj9kLm2nOp5qRs");
        try
        {
            _t.Steps(43, 0.3f); // 12.9 s of real time
            var m = new AnalyticsModule(_listener, _service);
            m.Start();
            // The same dictionary is sent twice on purpose: adding the common fields to it with
            // Add would throw on the second call.
            var reused = new Dictionary<string, string>();
            m.TrackEvent("level", reused);
            m.TrackEvent("level", reused);
        }
        finally { Environment.SetEnvironmentVariable(AnalyticsModule.DevKeySetting, null); }

        var events = Events();
        Assert.Equal(3, events.Count);
        var start = events[0];
        Assert.Equal("session_start", start.GetProperty("event").GetString());
        var p = start.GetProperty("params");
        Assert.Equal("0", p.GetProperty("hard_currency").GetString());
        Assert.Equal("0", p.GetProperty("soft_currency").GetString());
        Assert.Equal("5", p.GetProperty("level_number").GetString());
        Assert.Equal("", p.GetProperty("level_name").GetString());
        Assert.Equal("112", p.GetProperty("time").GetString());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", p.GetProperty("session_id").GetString());
        Assert.True(_service.HasKey);
        Assert.DoesNotContain("Ab3dEf6hIj9kLm2nOp5qRs", File.ReadAllText(_service.FilePath));
    }

    [Fact]
    public void Play_time_counts_whole_seconds_between_resume_and_pause_dropping_the_excess()
    {
        var m = new AnalyticsModule(_listener, _service);
        m.Start();
        _t.Steps(8, 0.3f);
        Assert.Equal(0, m.CumulativeTime); // the start alone does not run the counter

        _t.Loop.NotifyPause(false);
        _t.Loop.NotifyPause(false); // a second resume must not start a second counter
        // A second counter would bring this to 4 instead of 2.
        _t.Steps(8, 0.3f);
        Assert.Equal(2, m.CumulativeTime); // one second every fourth frame of 0.3 s

        _t.Loop.NotifyPause(true);
        // Pausing stores the counter in the settings, and the frames after it add nothing.
        Assert.Equal(2, Settings.GetInt("PlayTime"));
        _t.Steps(8, 0.3f);
        Assert.Equal(2, m.CumulativeTime);

        // Time since start-up is added to the time before this run, not to the running counter.
        m.TrackEvent("level", new Dictionary<string, string>());
        // Three runs of 8 × 0.3 s make 7.2 s, cut to 7. Adding the counter's 2 would give 9.
        Assert.Equal("7", Events().Last().GetProperty("params").GetProperty("time").GetString());
        m.Dispose();
    }
}
