using Bootstrap;
using Level;
using Level.Data;
using Level.TestLevelEnv;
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
    public static DayRunResult Play(int day, IPlayStrategy strategy, int seed, bool strict = true, bool leaveLevel = true) =>
        Record(new Run(day, strategy, seed), strict, (run, game) => run.PlayThrough(game, leaveLevel));

    /// <summary>
    /// Plays the shipped test level (Scenes/TestLevelScene) once, opened on its own: no start or meta scene. The result
    /// window's button must bring the same scene back, freshly loaded; <see cref="DayRunResult.ProgressStored"/> tells
    /// whether any level progress reached disk. Reported as day 0.
    /// </summary>
    public static DayRunResult PlayTestLevel(IPlayStrategy strategy, int seed, bool strict = true) =>
        Record(new Run(0, strategy, seed), strict, (run, game) => run.PlayTestLevel(game));

    private static DayRunResult Record(Run run, bool strict, Func<Run, ShippedGame, string?> play)
    {
        ArgumentNullException.ThrowIfNull(run.Strategy);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(message);
        }

        Log.MessageLogged += OnLog;
        try
        {
            using var game = new ShippedGame(run.Seed, "mf-autoplay", strict);
            try
            {
                run.Failure = play(run, game);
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

    private const string TestLevelScene = "TestLevelScene";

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
        public IPlayStrategy Strategy => strategy;
        public int Seed => seed;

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
            var result = PlayLevel(game, LifetimeScope.Find<LevelScope>()!.Container);
            if (result is not LevelResultWindow window) return (string?)result;
            if (!leaveLevel) return null;

            game.Step(); // the result window starts: it arms its button
            if (!Taps.Tap(window.btn)) return "the result window's button cannot be pressed";
            if (!game.RunUntilScene("MetaScene", 30f)) return "the level choice never came back after the level";
            var disk = new SettingsStore(game.DataFolder);
            _stored = disk.GetInt(LevelProgressionController.LevelKey(index), 0) == 1 && disk.GetInt(LevelProgressionController.CurrentLvlKey, 0) > index;
            return null;
        }

        public string? PlayTestLevel(ShippedGame game)
        {
            SettingsSaveUtils.AgreementSet = true;
            Settings.Save();
            game.Launch(TestLevelScene);
            TestLevelScope? Scope() => SceneManager.ActiveScene.Name == TestLevelScene && LifetimeScope.Find<TestLevelScope>() is { IsBuilt: true } s ? s : null;
            if (!game.RunUntil(() => Scope() is not null, 10f)) return "the test level never loaded";
            var first = Scope()!;
            var result = PlayLevel(game, first.Container);
            if (result is not LevelResultWindow window) return (string?)result;

            game.Step(); // the result window starts: it arms its button
            if (!Taps.Tap(window.btn)) return "the result window's button cannot be pressed";
            if (!game.RunUntil(() => Scope() is { } s && s != first, 10f)) return "the test level did not load again after its end";
            var disk = new SettingsStore(game.DataFolder);
            _stored = disk.HasKey(LevelProgressionController.LevelKey(0)) || disk.HasKey(LevelProgressionController.CurrentLvlKey);
            return null;
        }

        // Plays the loaded level until its win or loss window: that window, or what stopped the run.
        private object? PlayLevel(ShippedGame game, IObjectResolver level)
        {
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
            return _won ? win : lose;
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
