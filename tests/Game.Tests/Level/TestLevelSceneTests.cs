using Bootstrap;
using Data.Units;
using Level;
using Level.Data;
using Level.TestLevelEnv;
using SceneManagement;
using Units;

namespace Morrowfen.Game.Tests.Level;

/// <summary>The shipped test level: its scene opened on its own, played to its end, and brought back.</summary>
public sealed class TestLevelSceneTests
{
    [Fact]
    public void The_shipped_test_level_builds_on_its_own_with_every_tower_kind_and_a_deck_of_several_zombie_kinds()
    {
        using var game = new ShippedGame(randomState: 3, folderPrefix: "mf-testlevel");
        game.Launch("TestLevelScene");
        Assert.True(game.RunUntil(() => LifetimeScope.Find<TestLevelScope>() is not null, 2f));

        var scope = LifetimeScope.Find<TestLevelScope>()!;
        Assert.Null(LifetimeScope.Find<AppRootScope>());
        Assert.Equal("TestLevelScene", SceneManager.ActiveScene.Name);
        Assert.Equal(0, scope.Data!.IndexInChapter);
        var towers = scope.Container.Resolve<UnitSpawner>().Towers;
        var kinds = SceneQueries.FindObjectsOfType<TowerUnit>().Select(t => t.Configuration).Distinct().Count();
        Assert.Equal(7, towers.Count);
        Assert.Equal(7, kinds);
        var deck = scope.Container.Resolve<CardDeck>().CurrentUnitCards.OfType<ZombieUnitConfig>().ToList();
        Assert.True(deck.Count(c => c is not ZombieBossUnitConfig) >= 3);
        Assert.Contains(deck, c => c is ZombieBossUnitConfig);
    }

    // Through the real windows: the start button, the offers, the cards, the result window's button.
    [Theory]
    [InlineData("cheapest", true)]
    [InlineData("none", false)]
    public void A_run_of_the_test_level_ends_in_its_result_and_reloads_the_scene_storing_no_progress(string strategy, bool won)
    {
        var run = DayPlayer.PlayTestLevel(PlayStrategies.ByName(strategy), seed: 1);

        Assert.Empty(SoakCheck.Problems(run with { ProgressStored = null })); // it reached its end, in time, with no error
        Assert.Equal(won, run.Won);
        Assert.Equal(won, run.TowersLeft == 0);
        Assert.False(run.ProgressStored);
    }
}
