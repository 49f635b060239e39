using Bootstrap;
using Level;
using Level.Data;
using SceneManagement;
using UI;
using UI.Windows;
using Units;
using Utils;

namespace Morrowfen.Autoplay;

/// <summary>
/// Plays one shipped day headless from a fresh data folder, by the road a returning player takes: the days before
/// it already won on disk, the start scene, the level choice, the start window, then the strategy pressing cards and
/// taking offers until the win or loss window, whose button stores the result and goes back to the level choice.
/// Steps are fixed (30 a second) and nothing is drawn. One run at a time: the engine's facades are process-wide.
/// </summary>
public static class DayPlayer
{
    /// <summary>How far past its level time a run may end and still count as in time: one frame.</summary>
    public const float FrameSlack = ShippedGame.FrameTime * 1.5f;

    // Offers, the start window and the end sequences pause the clock; this much real play is allowed besides.
    private const float SlackSeconds = 60f;

    /// <summary>The number of days in the shipped chapter.</summary>
    public static int ShippedDayCount()
    {
        using var loop = new GameLoop(new GameLoopOptions());
        return Resources.Load<LevelChapter>("Configs/LevelChapter").Levels.Length;
    }

    /// <summary>Plays day <paramref name="day"/> (1 for the first) once; never throws for what happens in the game.</summary>
    /// <param name="strict">Exceptions in game callbacks end the run as a failure; otherwise they are logged, as in the shipped game.</param>
    /// <param name="leaveLevel">Press the result window's button and wait for the level choice (the result reaches disk).</param>
    public static DayRunResult Play(int day, IPlayStrategy strategy, int seed, bool strict = true, bool leaveLevel = true)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(message);
        }

        var run = new Run(day, strategy, seed);
        Log.MessageLogged += OnLog;
        try
        {
            using var game = new ShippedGame(seed, "mf-autoplay", strict);
            try
            {
                run.Failure = run.PlayThrough(game, leaveLevel);
            }
            catch (Exception e)
            {
                run.Failure = $"{e.GetType().Name}: {e.Message}";
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        lock (errors) return run.Result(errors.ToArray());
    }

    private sealed class Run(int day, IPlayStrategy strategy, int seed)
    {
        private bool _won;
        private float _end;
        private float _levelTime;
        private int _towersLeft;
        private int _maxPooled;
        private bool? _stored;
        private DayPlay? _play;

        public string? Failure { get; set; }

        public DayRunResult Result(IReadOnlyList<string> errors) =>
            new(day, strategy.Name, seed, _won, _end, _levelTime, _towersLeft, _play?.CardsPlayed ?? 0, _maxPooled, _stored, errors, Failure);

        /// <summary>Null when the run reached its end; otherwise what stopped it.</summary>
        public string? PlayThrough(ShippedGame game, bool leaveLevel)
        {
            var index = day - 1;
            SettingsSaveUtils.AgreementSet = true;
            for (var i = 0; i < index; i++) Settings.SetInt(LevelProgressionController.LevelKey(i), 1);
            Settings.SetInt(LevelProgressionController.CurrentLvlKey, index);
            Settings.Save();

            game.Launch();
            if (!game.RunUntilScene("MetaScene", 20f)) return "the level choice never came";
            game.Step();
            var choice = SceneQueries.FindObjectOfType<LoadLevelWindow>();
            if (choice is null) return "the meta scene has no level choice";
            if (choice.Index != index) return $"the level choice shows day {choice.Index + 1}, not day {day}";
            if (!TapWhenReady(game, choice.start, () => true, 5f)) return "the level choice's start button cannot be pressed";

            if (!game.RunUntil(ShippedGame.InLevel, 30f))
                return "the level never loaded";
            var level = LifetimeScope.Find<LevelScope>()!.Container;
            var windows = level.Resolve<UiWindowsManager>();
            var data = level.Resolve<LevelPlayData>();
            var registry = level.Resolve<EnemiesContainer>();
            var pool = level.Resolve<ObjectPool>();
            _levelTime = level.Resolve<LevelTimelineConfig>().Time;

            var start = (StartWindow)windows.Windows[typeof(StartWindow)];
            if (!TapWhenReady(game, start.start, () => ShippedGame.Shown(start), 10f)) return "the start window's button cannot be pressed";
            if (!game.RunUntil(() => !ShippedGame.Shown(start), 10f)) return "the start window stays open";

            var towers = registry.GetEnemies().OfType<TowerUnit>().Where(t => t.MustDestroyToWin).ToList();
            var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
            var win = (WinWindow)windows.Windows[typeof(WinWindow)];
            var lose = (LoseWindow)windows.Windows[typeof(LoseWindow)];
            var blocker = windows.Windows.GetValueOrDefault(typeof(ModalBlocker));
            var play = _play = new DayPlay(level, new System.Random(seed));
            var offerTaken = false;

            var ended = game.RunUntil(() => ShippedGame.Shown(win) || ShippedGame.Shown(lose), _levelTime + SlackSeconds, () =>
            {
                _maxPooled = Math.Max(_maxPooled, pool.PooledCount);
                if (ShippedGame.Shown(blocker)) return; // it swallows every tap (a pick being confirmed, the level's end)
                if (ShippedGame.Shown(select))
                {
                    if (!offerTaken) offerTaken = TakeOffer(select, play);
                    return;
                }
                offerTaken = false;
                if (Time.TimeScale > 0f) strategy.Play(play);
            });
            _won = ShippedGame.Shown(win);
            _end = data.TimeSpend;
            _towersLeft = towers.Count(t => t.IsAlive);
            if (!ended) return $"no win or loss after {_levelTime + SlackSeconds} s";
            if (!leaveLevel) return null;

            game.Step(); // the result window starts: it arms its button
            LevelResultWindow result = _won ? win : lose;
            if (!Taps.Tap(result.btn)) return "the result window's button cannot be pressed";
            if (!game.RunUntilScene("MetaScene", 30f)) return "the level choice never came back after the level";
            var disk = new SettingsStore(game.DataFolder);
            _stored = disk.GetInt(LevelProgressionController.LevelKey(index), 0) == 1 && disk.GetInt(LevelProgressionController.CurrentLvlKey, 0) > index;
            return null;
        }

        // A tap has its effect once: the check must not tap again when the wait ends.
        private static bool TapWhenReady(ShippedGame game, Button? button, Func<bool> ready, float maxSeconds)
        {
            var tapped = false;
            return game.RunUntil(() => tapped = tapped || (ready() && Taps.Tap(button)), maxSeconds);
        }

        private bool TakeOffer(SelectCardsWindow select, DayPlay play)
        {
            var offered = select.OfferedCards;
            if (offered.Count == 0) return false;
            return Taps.PickOffer(select, Math.Clamp(strategy.PickOffer(offered, play), 0, offered.Count - 1));
        }
    }
}
