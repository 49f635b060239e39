using System.Globalization;
using Bootstrap;

namespace Analytics;

/// <summary>
/// Sends named analytics events with the common fields, and counts play time (whole seconds of unscaled time
/// between a resume and the next pause notification) across runs under "PlayTime".
/// </summary>
public class AnalyticsModule : IStartable, IDisposable
{
    /// <summary>The environment setting that holds the developer key of the analytics service.</summary>
    public const string DevKeySetting = "MORROWFEN_ANALYTICS_KEY";
    public const string AppID = "";
    public const string PlayTimeKey = "PlayTime";
    public const string CurrentLevelKey = "CurrentLevel";

    private readonly AppPauseListener _pauseListener;
    private readonly IAnalyticsService _service;
    private Guid _sessionId;
    private int _cumulativeTime;
    private int _playTimeAtStart;
    private PlayTimeCounter? _subscription;
    private float _deltaTimeAccumulator;

    [Inject]
    public AnalyticsModule(AppPauseListener pauseListener) : this(pauseListener, new JsonlAnalyticsService(Application.DataPath)) { }

    public AnalyticsModule(AppPauseListener pauseListener, IAnalyticsService service)
    {
        _pauseListener = pauseListener;
        _service = service;
    }

    /// <summary>The developer key, read from the environment; empty when unset.</summary>
    private static string DevKey => Environment.GetEnvironmentVariable(DevKeySetting) ?? string.Empty;

    public int CumulativeTime => _cumulativeTime;
    public bool CounterRunning => _subscription is not null;
    public Guid SessionId => _sessionId;

    public virtual void Start()
    {
        _sessionId = Guid.NewGuid();
        _cumulativeTime = Settings.GetInt(PlayTimeKey, 0);
        _playTimeAtStart = _cumulativeTime;
        _service.Init(DevKey, AppID);
        _service.Start();
        TrackEvent("session_start", new Dictionary<string, string> { ["hard_currency"] = "0", ["soft_currency"] = "0" });
        _pauseListener.PauseEvent += OnAppPaused;
    }

    public void TrackEvent(string eventName, Dictionary<string, string> parameters)
    {
        // The caller's map may be reused for several events: the common fields are overwritten, not re-added.
        parameters["level_number"] = (Settings.GetInt(CurrentLevelKey, 0) + 1).ToString(CultureInfo.InvariantCulture);
        parameters["level_name"] = string.Empty;
        // Play before this run plus this run's whole seconds; the running counter already holds part of this
        // run, so adding the uptime to it would count those seconds twice.
        var time = (long)_playTimeAtStart + (long)MathF.Floor(Time.RealtimeSinceStartup);
        parameters["time"] = time.ToString(CultureInfo.InvariantCulture);
        parameters["session_id"] = _sessionId.ToString("D");
        _service.SendEvent(eventName, parameters);
    }

    private void OnAppPaused(bool paused)
    {
        if (paused) StopCounter();
        else StartCounter();
    }

    private void StartCounter()
    {
        // Two resume notifications in a row must not run two counters.
        if (_subscription is not null) return;
        _subscription = new PlayTimeCounter(this);
    }

    private void StopCounter()
    {
        _subscription?.Dispose();
        _subscription = null;
        Settings.SetInt(PlayTimeKey, _cumulativeTime);
        Settings.Save();
    }

    private void OnFrame(float unscaledDelta)
    {
        _deltaTimeAccumulator += unscaledDelta;
        if (_deltaTimeAccumulator < 1f) return;
        _deltaTimeAccumulator = 0f;
        _cumulativeTime++;
    }

    public virtual void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
        _pauseListener.PauseEvent -= OnAppPaused;
    }

    /// <summary>The per-frame callback of the running counter, plugged into the update phase.</summary>
    private sealed class PlayTimeCounter : IFrameSystem, IDisposable
    {
        private readonly AnalyticsModule _owner;
        private readonly GameLoop _loop;

        public PlayTimeCounter(AnalyticsModule owner)
        {
            _owner = owner;
            _loop = GameLoop.Current;
            _loop.AddSystem(FramePhase.Update, FrameOrder.TickServices, this);
        }

        public void Run() => _owner.OnFrame(Time.UnscaledDeltaTime);

        public void Dispose() => _loop.RemoveSystem(FramePhase.Update, this);
    }
}
