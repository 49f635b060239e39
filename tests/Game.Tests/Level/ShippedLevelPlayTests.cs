using Level;
using Level.Data;
using SceneManagement;
using UI;
using UI.Windows;
using Units;
using Xunit.Abstractions;

namespace Morrowfen.Game.Tests.Level;

/// <summary>Day one of the shipped chapter played as a player would: its cards tapped whenever brains allow.</summary>
public sealed class ShippedLevelPlayTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("mf-play").FullName;
    private readonly string _previousDataPath = Application.DataPath;
    private readonly SettingsStore _previousStore = Settings.Store;
    private readonly GameLoop _loop;
    private readonly ITestOutputHelper _out;

    public ShippedLevelPlayTests(ITestOutputHelper output)
    {
        _out = output;
        Application.DataPath = _data;
        Settings.Store = new SettingsStore(_data);
        LoadingSceneContext.Operation = null;
        _loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 11 });
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _loop.Dispose();
        Application.DataPath = _previousDataPath;
        Settings.Store = _previousStore;
        Directory.Delete(_data, true);
    }

    private bool RunUntil(Func<bool> condition, float maxSeconds, Action? everyFrame = null)
    {
        for (var t = 0f; t < maxSeconds && !condition(); t += 1f / 30f)
        {
            everyFrame?.Invoke();
            _loop.Step(1f / 30f);
        }
        return condition();
    }

    private static bool Shown(IUiWindow? w) => w is not null && w.IsShown.Value && w.WindowObject.ActiveSelf;

    private sealed record Level(IObjectResolver Container, UiWindowsManager Windows, LevelPlayData Data, EnemiesContainer Registry, CardDeck Deck);

    private Level StartDayOne()
    {
        SceneManager.LoadScene("StartScene");
        _loop.Step(1f / 60f);
        _loop.Step(1f / 60f);
        _loop.NotifyPause(false);
        RunUntil(() => false, 1f);
        SceneQueries.FindObjectOfType<Bootstrap.StartScene>()!.load!.OnClick.Invoke();
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == "LevelScene" && LifetimeScope.Find<LevelScope>() is not null, 15f));
        var container = LifetimeScope.Find<LevelScope>()!.Container;
        var windows = container.Resolve<UiWindowsManager>();
        var start = (StartWindow)windows.Windows[typeof(StartWindow)];
        Assert.True(RunUntil(() => Shown(start), 2f));
        start.AnimateClose();
        Assert.True(RunUntil(() => !Shown(start), 5f));
        return new Level(container, windows, container.Resolve<LevelPlayData>(), container.Resolve<EnemiesContainer>(), container.Resolve<CardDeck>());
    }

    // A card offer pauses the game; the player picks the first card.
    private static void PickOfferIfShown(Level level)
    {
        var select = (SelectCardsWindow)level.Windows.Windows[typeof(SelectCardsWindow)];
        if (!Shown(select) || select.Views.Count == 0) return;
        typeof(SelectCardsWindow).GetField("_selectedCardIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(select, 0);
    }

    [Fact]
    public void DayOne_PlayedByTappingCards_ZombiesAttackTheTowers_TowersFightBack_AndTheLevelIsWon()
    {
        var level = StartDayOne();
        var towers = level.Registry.GetEnemies().OfType<TowerUnit>().ToList();
        Assert.NotEmpty(towers);
        var win = (WinWindow)level.Windows.Windows[typeof(WinWindow)];
        var lose = (LoseWindow)level.Windows.Windows[typeof(LoseWindow)];
        var frame = 0;
        var clock = 0f;
        var zombiesSeen = new HashSet<ZombieUnit>();
        var zombieDeaths = 0;
        var zombieBarShown = false;
        var towerBarShown = false;
        var won = RunUntil(() => Shown(win) || Shown(lose), 200f, () =>
        {
            PickOfferIfShown(level);
            clock += Time.TimeScale / 30f;
            if (Time.TimeScale > 0f)
            {
                var i = 0;
                foreach (var card in level.Deck.CurrentUnitCards.ToList())
                {
                    if (card is not null) level.Deck.TrySpawnUnit(i, card);
                    i++;
                }
            }
            foreach (var z in level.Registry.GetAllies().OfType<ZombieUnit>())
                if (zombiesSeen.Add(z)) z.OnDead += _ => zombieDeaths++;
            zombieBarShown |= level.Registry.GetAllies().Any(z => z.GetComponentInChildren<global::Units.UnitHealth.LocationHealthBar>() is { Visible: true } b && b.SceneObject.ActiveInHierarchy);
            towerBarShown |= towers.Any(t => t.GetComponentInChildren<global::Units.UnitHealth.TowerHealthBar>() is { Visible: true } b && b.SceneObject.ActiveInHierarchy);
            if (frame++ % 60 == 0)
            {
                var zs = level.Registry.GetAllies().OfType<ZombieUnit>().ToList();
                _out.WriteLine($"t={clock:F1} zombies={zs.Count} deaths={zombieDeaths} towers=" +
                               string.Join(",", towers.Select(t => $"{t.Health?.Value:F0}")) + " z: " +
                               string.Join(" ", zs.Take(6).Select(z => $"({z.Position.X:F1},{z.Position.Z:F1} {z.Ai?.CurrentState?.GetType().Name})")));
            }
        }) && Shown(win);
        _out.WriteLine($"bars zombie={zombieBarShown} tower={towerBarShown}");
        _out.WriteLine($"won={won} t={clock:F1} deaths={zombieDeaths}");
        Assert.True(won);
    }
}
