/*
 * Checks that a level scene can run on its own, without the app root, and that finishing it
 * reloads the same scene without touching saved progress. The constructor writes the configs and
 * the scene as temporary resources; loading the scene and stepping one frame brings up
 * TestLevelScope, which reads its level config and fills the container. The test then marks the
 * level finished and follows the old scope until a new one replaces it.
 */
using Level;
using Level.Data;
using Level.TestLevelEnv;

namespace Morrowfen.Game.Tests.Shell;

public sealed class TestLevelScopeTests : IDisposable
{
    private readonly TempResources _f = new();

    public TestLevelScopeTests()
    {
        _f.Write("Configs/Resources/Brains.json", """{ "$type": "Data.GameResources.BrainsResource" }""");
        _f.Write("Configs/Levels/TestTimeline.json", """{ "$type": "Level.Data.LevelTimelineConfig", "time": 60 }""");
        // The "@" values refer to other config files by path without the extension; the count of 2
        // comes back below as the refresh limit.
        _f.Write("Configs/Levels/Test.json", """{ "$type": "Level.Data.LevelConfig", "timeline": "@Configs/Levels/TestTimeline", "refreshEffectCount": 2 }""");
        _f.Write("Scenes/TestLevel.json", """
            [
              { "name": "Level", "components": [ { "$type": "Level.LevelSpawnPoints" } ] },
              { "name": "Ui", "components": [ { "$type": "UI.UiWindowsManager" } ],
                "children": [ { "name": "Deck", "components": [ { "$type": "UI.Cards.CardDeckUI" } ] } ] },
              { "name": "Scope", "components": [ { "$type": "Level.TestLevelEnv.TestLevelScope", "levelConfig": "@Configs/Levels/Test" } ] }
            ]
            """);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_test_level_registers_what_the_root_would_give_and_its_end_reloads_the_scene_storing_nothing()
    {
        SceneManager.LoadScene("TestLevel");
        _f.Loop.Step();
        var scope = SceneQueries.FindObjectOfType<TestLevelScope>()!;
        // Both loads give a scene of the same name, so the handle is what tells the reloaded scene
        // from the first.
        var firstHandle = SceneManager.ActiveScene.Handle;
        Assert.Equal(0, scope.Data!.IndexInChapter);
        Assert.Equal(2, scope.Data.RefreshEffectCountLeft.Value);
        Assert.NotNull(scope.Container.Resolve<UI.UiWindowsManager>());
        Assert.NotNull(scope.Container.Resolve<PauseManager>());

        var logged = Level.LevelWorld.CaptureLog(() => scope.Data.MarkFinished(true));
        Assert.Equal(new[] { (LogLevel.Info, "Hurrah!") }, logged);
        // The container is gone as soon as MarkFinished returns, but the object itself is only
        // seen destroyed after the next frame, so the two checks sit on either side of the step.
        Assert.False(scope.IsBuilt);
        _f.Loop.Step();
        Assert.True(scope.IsDestroyed);
        Assert.NotEqual(firstHandle, SceneManager.ActiveScene.Handle);
        var reloaded = SceneQueries.FindObjectOfType<TestLevelScope>()!;
        Assert.NotSame(scope, reloaded);
        // A win at index 0 in the normal flow would write both of these keys; their absence shows
        // that the result was not stored.
        Assert.False(Settings.HasKey("Level_0"));
        Assert.False(Settings.HasKey("CurrentLevel"));
    }
}
