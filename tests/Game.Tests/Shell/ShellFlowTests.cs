/*
 * Runs the whole shell against the shipped content and checks which scene follows which. The
 * stored AgreementSet value picks the road: without it the start scene waits for a click and leads
 * to LevelScene, with it the game moves on by itself to MetaScene. Both pass through LoadingScene.
 * Tests that need stored settings save them before Launch, then advance the game by seconds or
 * until a named scene is active, and look objects up in the live scene.
 */
using Bootstrap;
using Level;
using Level.Data;
using SceneManagement;
using UI;

namespace Morrowfen.Game.Tests.Shell;

/// <summary>The real start-up road over the shipped content: start scene, loading scene, level or meta scene.</summary>
public sealed class ShellFlowTests : IDisposable
{
    /// <summary>
    /// A fixed random state keeps the runs repeatable.
    /// </summary>
    private readonly ShippedGame _game = new(randomState: 5, folderPrefix: "mf-flow");

    public void Dispose() => _game.Dispose();

    private GameLoop Launch() => _game.Launch();

    private void Run(float seconds) => _game.Run(seconds);

    private bool RunUntilScene(string name, float maxSeconds = 10f) => _game.RunUntilScene(name, maxSeconds);

    [Fact]
    public void First_launch_waits_for_the_agreement_then_starts_day_one_through_the_loading_scene()
    {
        Launch();
        var root = SceneQueries.FindObjectOfType<AppRootScope>();
        Assert.NotNull(root);
        Assert.Equal("AppRoot", root!.SceneObject.Name);
        var start = SceneQueries.FindObjectOfType<StartScene>()!;
        Assert.True(start.load!.SceneObject.ActiveSelf);

        // A whole second is well past the quarter second after which a later launch moves on, so
        // staying here shows that the game waits for the click.
        Run(1f);
        Assert.Equal("StartScene", SceneManager.ActiveScene.Name);

        start.load.OnClick.Invoke();
        start.load.OnClick.Invoke(); // a second press must not start a second load
        // Read through a new store, so the agreement must already be on disk right after the
        // click.
        Assert.Equal(1, new SettingsStore(_game.DataFolder).GetInt("AgreementSet"));
        _game.Step();
        Assert.Equal("LoadingScene", SceneManager.ActiveScene.Name);

        var screen = SceneQueries.FindObjectOfType<LoadingSceneScreen>()!;
        Run(1f);
        Assert.Equal("1/2", screen.stepsCount!.Value);
        // The lower bound shows that the bar has moved after one second; the upper one holds
        // because the bar is clamped at 1.
        Assert.InRange(screen.progress!.FillAmount, 0.05f, 1f);

        Assert.True(RunUntilScene("LevelScene"));
        // One more frame after the scene becomes active, before its scope and level objects are
        // looked up.
        _game.Step();
        Assert.NotNull(LifetimeScope.Find<LevelScope>());
        Assert.NotNull(SceneQueries.FindObjectOfType<LevelTemplate>());
        var data = LifetimeScope.Find<LevelScope>()!.Container.Resolve<LevelPlayData>();
        Assert.Equal(0, data.IndexInChapter);

        var analytics = File.ReadAllLines(Path.Combine(_game.DataFolder, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"session_start\""));
    }

    [Fact]
    public void Later_launch_goes_to_the_level_choice_after_a_quarter_second()
    {
        Settings.SetInt("AgreementSet", 1);
        Settings.Save();
        Launch();
        var start = SceneQueries.FindObjectOfType<StartScene>()!;
        Assert.False(start.load!.SceneObject.ActiveSelf);
        // The text is inactive on this road, so the search has to include inactive objects to find
        // it.
        Assert.False(SceneQueries.FindObjectOfType<LicenseAgreementText>(includeInactive: true)!.SceneObject.ActiveSelf);
        // The two runs bracket the delay: at 0.2 s the start scene is still active, at 0.3 s it
        // has been left.
        Run(0.2f);
        Assert.Equal("StartScene", SceneManager.ActiveScene.Name);
        Run(0.1f);
        Assert.Equal("LoadingScene", SceneManager.ActiveScene.Name);
        Assert.True(RunUntilScene("MetaScene"));
        _game.Step();
        var choice = SceneQueries.FindObjectOfType<LoadLevelWindow>()!;
        Assert.Equal("Day 1", choice.currentDay!.Value);
        Assert.True(choice.btn!.ActiveSelf);
    }

    [Fact]
    public void A_won_days_mark_sits_in_the_middle_of_the_level_panel()
    {
        Settings.SetInt("AgreementSet", 1);
        Settings.SetInt("Level_0", 1);
        Settings.Save();
        Launch();
        Assert.True(RunUntilScene("MetaScene"));
        _game.Step();
        var choice = SceneQueries.FindObjectOfType<LoadLevelWindow>()!;
        Assert.True(choice.wonMark!.ActiveSelf);

        var corners = new Vector3[4];
        ((RectTransform)choice.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their X values are the left and right edges,
        // and half their sum is the middle.
        var panelMiddle = (corners[0].X + corners[2].X) / 2f;
        ((RectTransform)choice.wonMark.Transform.Find("Check")!).GetWorldCorners(corners);
        var left = corners[0].X;
        var label = choice.wonMark.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.RectTransform.GetWorldCorners(corners);
        // World units per layout unit: the label's world width divided by its own rect width.
        // PreferredWidth is in layout units and needs this factor.
        var scale = (corners[2].X - corners[0].X) / label.RectTransform.Rect.Width;
        // Uses the end of the text rather than of the label's rect, which can be wider than the
        // words and would shift the measured middle.
        var right = corners[0].X + label.PreferredWidth * scale;
        // The mark counts as the span from the left edge of the check to the end of the text, and
        // its middle may be up to 8 world units off.
        Assert.InRange((left + right) / 2f - panelMiddle, -8f, 8f);
    }

    [Fact]
    public void Init_keeps_a_slowed_time_scale_and_restores_a_stopped_one()
    {
        // Init is called directly here on a bare loop and an empty scene, without launching the
        // shipped game.
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        SceneManager.CreateScene("s");
        Time.TimeScale = 0.5f;
        AppRootScope.Init();
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 0f;
        AppRootScope.Init();
        // A scale of 0 would leave the game frozen, so Init lifts it to 1, while 0.5 above is left
        // as it is.
        Assert.Equal(1f, Time.TimeScale);
    }
}
