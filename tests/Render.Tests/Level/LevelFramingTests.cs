using System.Numerics;
using Level.Data;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using QuarnRender.Runtime;
using Units;
using Xunit.Abstractions;

namespace Morrowfen.Render.Tests.Level;

public sealed class LevelFramingTests(ITestOutputHelper output)
{
    private static readonly (int W, int H)[] Sizes = { (540, 960), (900, 700), (1280, 720), (400, 900) };

    private static Transform Canvas() => SceneQueries.FindObjectsOfType<Canvas>().First(c => c.SceneObject.Name == "Canvas").Transform;

    /// <summary>Lowest bottom edge of the top bar's pieces and highest top edge of the card bar's, in pixels.</summary>
    private static (float Bottom, float Top) FreeBand()
    {
        var corners = new Vector3[4];
        float top = Screen.Height, bottom = 0;
        foreach (var name in new[] { "Progress", "PauseButton" })
        {
            Canvas().Find(name)!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            top = Math.Min(top, corners.Min(c => c.Y));
        }
        foreach (var name in new[] { "CardDeck", "BrainsBar", "ActiveCardsButton" })
        {
            Canvas().Find(name)!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            bottom = Math.Max(bottom, corners.Max(c => c.Y));
        }
        return (bottom, top);
    }

    [Fact]
    public void Every_shipped_day_at_every_window_size_shows_each_must_destroy_tower_between_the_top_bar_and_the_card_bar()
    {
        if (!GlWindow.Available(output)) return;
        var failures = new List<string>();
        try
        {
            int days;
            using (var probe = new GameLoop(new GameLoopOptions { Strict = true }))
                days = Resources.Load<LevelChapter>("Configs/LevelChapter")!.Levels.Length;
            Assert.True(days > 0);
            for (var day = 0; day < days; day++)
            {
                foreach (var (w, h) in Sizes)
                {
                    QuarnRenderPipeline.ResetDefaultResolution();
                    using var loop = new GameLoop(new GameLoopOptions { Strict = true });
                    Screen.Width = w;
                    Screen.Height = h;
                    var executor = new GlExecutor { PresentToWindow = false };
                    RenderPipelineManager.Install(loop, executor);
                    GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
                    SceneManager.LoadScene("LevelScene");
                    loop.Step(1f / 60f);
                    var level = Resources.Load<LevelChapter>("Configs/LevelChapter")!.Levels[day];
                    // Only the picture is under test: the towers' game logic needs the level scope, so it stays off.
                    EngineObject.Instantiate(level.BodyTemplate!.SceneObject, null, false, root =>
                    {
                        foreach (var tower in root.GetComponentsInChildren<TowerUnit>(includeInactive: true)) tower.Enabled = false;
                    });
                    for (var i = 0; i < 3; i++)
                    {
                        loop.Step(1f / 60f);
                        loop.Render();
                    }
                    var file = Path.Combine(AppContext.BaseDirectory, $"framing-day{day + 1}-{w}x{h}.png");
                    executor.SaveCameraTarget(file);
                    var (bottom, top) = FreeBand();
                    var camera = Camera.Main!;
                    foreach (var tower in SceneQueries.FindObjectsOfType<TowerUnit>())
                    {
                        if (!tower.MustDestroyToWin) continue;
                        var height = tower.SceneObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
                        foreach (var p in new[] { tower.Transform.Position, tower.Transform.Position + Vector3.UnitY * height })
                        {
                            var s = camera.WorldToScreenPoint(p);
                            if (s.Y < bottom || s.Y > top || s.X < 0 || s.X > w || s.Z <= 0)
                                failures.Add($"{level.Name} at {w}x{h}: {tower.SceneObject.Name} at {s.X:0},{s.Y:0} outside x 0..{w}, y {bottom:0}..{top:0}");
                        }
                    }
                    Assert.Empty(executor.Problems);
                }
            }
        }
        finally
        {
            QuarnRenderPipeline.ResetDefaultResolution();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
