using Analytics;
using Level.Data;
using Level.Data.LevelEvents;
using UI;
using UI.Cards;
using UI.LevelProgress;
using UI.Windows;
using Units.AI;

namespace Level;

/// <summary>
/// Conducts one level run: the start window, then one pass per frame that enters at most one due timeline
/// point, advances the level clock on scaled time, ticks the resources and counts the boss card down, until the
/// time is used up (lost), <see cref="LevelFinished"/> arrives, or the scope is disposed.
/// </summary>
public class LevelScenario : IAsyncStartable, IDisposable
{
    private readonly LevelTimelineConfig _levelTimelineConfig;
    private readonly LevelEventsHandler _levelEventsHandler;
    private readonly UiWindowsManager _uiWindowsManager;
    private readonly LevelProgressUI? _levelProgressUI;
    private readonly LevelResourceTicker _levelResourceTicker;
    private readonly CardDeckUI _cardDeckUI;
    private readonly LevelPlayData _levelPlayData;
    private readonly AnalyticsModule _analyticsModule;
    private readonly IReadOnlyList<LevelTimelinePoint> _sortedPoints;
    private readonly List<LevelTimelinePoint> _usedBosses = new();
    private CancellationTokenSource? _cancellationTokenSource;
    private IDisposable? _sub;
    private float _globalTimeProgress;
    private float _timePassed;
    private int _currentPointIndex;
    private float _lastBossEnterTime;
    private LevelTimelinePoint? _nextBossPoint;
    private bool _finished;

    public LevelScenario(IObjectResolver objectResolver, UiWindowsManager uiWindowsManager, LevelTimelineConfig config,
        ISubscriber<LevelFinished> levelFinished, CardDeckUI cardDeckUI, LevelPlayData playData, AnalyticsModule analyticsModule)
    {
        _levelTimelineConfig = config;
        _uiWindowsManager = uiWindowsManager;
        _levelEventsHandler = new LevelEventsHandler();
        _levelResourceTicker = new LevelResourceTicker();
        _levelProgressUI = FirstActive(uiWindowsManager.SceneObject.GetComponentsInChildren<LevelProgressUI>(includeInactive: true));
        // OrderBy is stable: points with equal time stamps keep their configuration order.
        _sortedPoints = (config.Points ?? []).Where(static p => p is not null).OrderBy(static p => p.TimeStamp).ToArray();
        if (!(config.Time > 0f))
            Log.Error($"Timeline '{config.Name}' has a level time of {config.Time}: the level ends on its first frame");
        _cardDeckUI = cardDeckUI;
        _levelPlayData = playData;
        _analyticsModule = analyticsModule;
        _sub = levelFinished.Subscribe(m => OnLevelFinished(m.Success, false));
        objectResolver.Inject(_levelEventsHandler);
        objectResolver.Inject(_levelResourceTicker);
    }

    public CancellationToken Token => _cancellationTokenSource?.Token ?? new CancellationToken(true);

    /// <summary>The level clock: seconds of scaled time since the loop began.</summary>
    public float TimePassed => _timePassed;

    public float GlobalTimeProgress => _globalTimeProgress;

    /// <summary>Index of the next timeline point to enter.</summary>
    public int CurrentPointIndex => _currentPointIndex;

    public IReadOnlyList<LevelTimelinePoint> SortedPoints => _sortedPoints;

    public LevelEventsHandler EventsHandler => _levelEventsHandler;

    public LevelResourceTicker ResourceTicker => _levelResourceTicker;

    public async ValueTask StartAsync(CancellationToken cancellation)
    {
        if (_finished) return;
        PrepareLevel();
        _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var token = _cancellationTokenSource.Token;

        var window = _uiWindowsManager.ShowWindow<StartWindow, StartWindow.ShowData>(new StartWindow.ShowData(_levelTimelineConfig.Time));
        if (window is not null)
        {
            try { await window.WaitUntilShownAndClosed(token); }
            catch (OperationCanceledException) { return; }
        }
        else Log.Error($"The level scene has no {nameof(StartWindow)}: the level starts at once");

        // The window may close from outside the frame's update (a click handler): the loop's first pass belongs
        // to the next update, so that pass adds that frame's time and no other.
        if (await Async.Yield(token).SuppressCancellationThrow()) return;

        // One pass a frame, inside this method: a pass of its own would be a new async call, and garbage, every frame.
        while (_globalTimeProgress < 1f && _cancellationTokenSource is { IsCancellationRequested: false })
        {
            await TryProcessPoint();
            if (_cancellationTokenSource is not { IsCancellationRequested: false } source) break;
            OnLevelRunning();
            await Async.Yield(source.Token).SuppressCancellationThrow();
        }

        if (_cancellationTokenSource is { IsCancellationRequested: false }) OnLevelFinished(false, true);
    }

    private void PrepareLevel()
    {
        _timePassed = 0f;
        _currentPointIndex = 0;
        _levelProgressUI?.SetSegments(_levelPlayData.IndexInChapter + 1, _sortedPoints, _levelTimelineConfig.Time, _levelTimelineConfig.SegmentsCount);
        _nextBossPoint = _sortedPoints.FirstOrDefault(static p => p.Event is LevelBossSpawnPointEvent);
        UpdateBossCard();
        _analyticsModule.TrackEvent("level", new Dictionary<string, string>());
    }

    private void OnLevelRunning()
    {
        _timePassed += Time.DeltaTime;
        // A level time of 0 or less (or not a number) would never end the loop: it ends at once instead.
        _globalTimeProgress = _levelTimelineConfig.Time > 0f ? _timePassed / _levelTimelineConfig.Time : 1f;
        _levelProgressUI?.UpdateProgress(_timePassed);
        _levelResourceTicker.Tick();
        UpdateBossCard();
    }

    private async ValueTask TryProcessPoint()
    {
        if (_currentPointIndex >= _sortedPoints.Count) return;
        var point = _sortedPoints[_currentPointIndex];
        if (_timePassed < point.EnterTime) return;
        try
        {
            await _levelEventsHandler.ProcessTimelinePoint(point.Event, Token);
        }
        catch (OperationCanceledException)
        {
            // The run ended while the point played; it stays unprocessed.
            return;
        }
        _currentPointIndex++;
    }

    private void UpdateBossCard()
    {
        if (_nextBossPoint is null) return;
        var enter = _nextBossPoint.EnterTime;
        var timeLeft = enter - _timePassed;
        var span = enter - _lastBossEnterTime;
        // A boss at the previous one's time (or at 0 s) has no interval to count down: show it as run out.
        var delta = span > 0f ? timeLeft / span : 0f;
        var bossCard = _cardDeckUI.BossCard;
        if (bossCard.Exists()) bossCard.UpdateTimer(timeLeft, delta);
        if (timeLeft > 0f) return;

        _usedBosses.Add(_nextBossPoint);
        _lastBossEnterTime = enter;
        _nextBossPoint = _sortedPoints.FirstOrDefault(p => p.Event is LevelBossSpawnPointEvent && !_usedBosses.Contains(p));
        if (_nextBossPoint is null && bossCard.Exists()) bossCard.SetInteractable(true);
    }

    private void OnLevelFinished(bool success, bool showKill)
    {
        if (_finished) return;
        _finished = true;
        Dispose();
        _levelProgressUI?.OnTimeEnd();
        _levelPlayData.SetTimeSpend(_timePassed);
        if (success) _levelEventsHandler.ProcessLevelFinished().Forget();
        else if (showKill) _levelEventsHandler.ProcessLevelFailed().Forget();
        else _uiWindowsManager.ShowWindow<LoseWindow>();
    }

    public void Dispose()
    {
        if (_cancellationTokenSource is { } source)
        {
            _cancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
        }
        _sub?.Dispose();
        _sub = null;
        ApplyEffectAIState.ClearData();
    }

    private static T? FirstActive<T>(T[] components) where T : Component
    {
        foreach (var c in components)
            if (c.SceneObject.ActiveInHierarchy) return c;
        return null;
    }
}
