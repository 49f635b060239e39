using System.Globalization;
using Analytics;
using Level;
using Level.Data;
using Utils;

namespace UI.Windows;

/// <summary>
/// The shared end of a level: showing the window pauses the game; its button resets the pause, stores the
/// result and leaves the level, then reports the result.
/// </summary>
public abstract class LevelResultWindow : UiWindow, IWindowPause
{
    public Button? btn;

    protected LevelPlayData? _levelPlayData;
    protected PauseManager? _pauseManager;
    protected AnalyticsModule? _analyticsModule;
    private bool _finished;

    protected abstract bool Success { get; }

    [Inject]
    public void Inject(LevelPlayData levelPlayData, PauseManager pauseManager, AnalyticsModule analyticsModule)
    {
        _levelPlayData = levelPlayData;
        _pauseManager = pauseManager;
        _analyticsModule = analyticsModule;
    }

    protected override void Start()
    {
        _pauseManager?.Pause(true);
        Time.TimeScale = 0f;
        FillTexts();
        if (btn.Exists()) btn!.OnClick.AddListener(Finish);
    }

    protected virtual void FillTexts() { }

    /// <summary>Leaves the level once: later clicks (the scene is still loading away) would finish it again.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _pauseManager?.Reset();
        _levelPlayData?.MarkFinished(Success);
        // Read after MarkFinished: the result is stored first, so a new furthest level is already counted.
        var levelId = Settings.GetInt(AnalyticsModule.CurrentLevelKey, 0) + 1;
        _analyticsModule?.TrackEvent("level_winrate", new Dictionary<string, string>
        {
            ["status"] = Success ? "win" : "lose",
            ["level_id"] = levelId.ToString(CultureInfo.InvariantCulture),
            ["level_type"] = "",
        });
    }
}
