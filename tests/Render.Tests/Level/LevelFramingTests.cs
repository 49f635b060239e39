/*
 * Loads the shipped days into the level scene at several window sizes and checks what the fitted
 * camera and the shadow light cover. ForEveryDayAndSize does the set-up and rendering, then calls
 * the test's check while the loop and its scene are still alive, so the checks can query live
 * objects. One test projects towers to the screen and compares them with the band from FreeBand;
 * the other projects world points through the light camera. Both gather failures across the whole
 * sweep and assert once at the end.
 */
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
    /// <summary>
    /// Width over height runs from narrow portrait (400x900, about 0.44) through nearly square
    /// (900x700, about 1.29) to landscape (1280x720, about 1.78), so the fit is limited by
    /// different sides of the picture.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = { (540, 960), (900, 700), (1280, 720), (400, 900) };

    private static Transform Canvas() => SceneQueries.FindObjectsOfType<Canvas>().First(c => c.SceneObject.Name == "Canvas").Transform;

    /// <summary>Lowest bottom edge of the top bar's pieces and highest top edge of the card bar's, in pixels.</summary>
    private static (float Bottom, float Top) FreeBand()
    {
        // GetWorldCorners refills this one array on each call, so the corners must be used before
        // the next piece is read. Screen Y grows upwards: the band starts as the full height, the
        // top bar's lowest corner pulls top down, and the card bar's highest corner pushes bottom
        // up.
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

    /// <summary>
    /// Each shipped day's body in the level scene at each window size, drawn three frames by the game's pipeline
    /// (so the camera fitted itself), handed to <paramref name="check"/> with its name and size.
    /// </summary>
    private void ForEveryDayAndSize(Action<string, int, int, GlExecutor> check)
    {
        try
        {
            int days;
            // A short-lived loop is needed just to read the day count, since resources load
            // through a running loop. It is disposed before the first measured loop starts.
            using (var probe = new GameLoop(new GameLoopOptions { Strict = true }))
                days = Resources.Load<LevelChapter>("Configs/LevelChapter")!.Levels.Length;
            Assert.True(days > 0);
            for (var day = 0; day < days; day++)
            {
                foreach (var (w, h) in Sizes)
                {
                    // The default resolution is reset by a static call and does not go away with a
                    // loop, so it is cleared before each combination and once more in the finally
                    // block.
                    QuarnRenderPipeline.ResetDefaultResolution();
                    using var loop = new GameLoop(new GameLoopOptions { Strict = true });
                    // The size is set before the pipeline is installed and the scene loaded, so
                    // the first step already runs at it.
                    Screen.Width = w;
                    Screen.Height = h;
                    var executor = new GlExecutor { PresentToWindow = false };
                    RenderPipelineManager.Install(loop, executor);
                    GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
                    SceneManager.LoadScene("LevelScene");
                    loop.Step(1f / 60f);
                    // The chapter is loaded again because the copy read by the probe belonged to a
                    // loop that is now disposed.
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
                    check(level.Name, w, h, executor);
                    // Checked after the callback, so problems raised by the callback's own
                    // read-back of the target count too.
                    Assert.Empty(executor.Problems);
                }
            }
        }
        finally
        {
            QuarnRenderPipeline.ResetDefaultResolution();
        }
    }

    [Fact]
    public void Every_shipped_day_at_every_window_size_shows_each_must_destroy_tower_between_the_top_bar_and_the_card_bar()
    {
        if (!GlWindow.Available(output)) return;
        var failures = new List<string>();
        ForEveryDayAndSize((name, w, h, executor) =>
        {
            var file = Path.Combine(AppContext.BaseDirectory, $"framing-{name}-{w}x{h}.png");
            executor.SaveCameraTarget(file);
            var (bottom, top) = FreeBand();
            var camera = Camera.Main!;
            foreach (var tower in SceneQueries.FindObjectsOfType<TowerUnit>())
            {
                if (!tower.MustDestroyToWin) continue;
                var height = tower.SceneObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
                // Both the tower's foot and a point raised by its highest renderer bound are
                // tested, as a tall tower can have its foot in the band and its top under the bar.
                foreach (var p in new[] { tower.Transform.Position, tower.Transform.Position + Vector3.UnitY * height })
                {
                    var s = camera.WorldToScreenPoint(p);
                    // Z is the depth in front of the camera. A point behind it can still project
                    // to plausible X and Y, so zero or less counts as a failure.
                    if (s.Y < bottom || s.Y > top || s.X < 0 || s.X > w || s.Z <= 0)
                        failures.Add($"{name} at {w}x{h}: {tower.SceneObject.Name} at {s.X:0},{s.Y:0} outside x 0..{w}, y {bottom:0}..{top:0}");
                }
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_shadow_area_covers_the_ground_and_towers_the_framed_level_camera_sees_at_every_window_size()
    {
        if (!GlWindow.Available(output)) return;
        var failures = new List<string>();
        ForEveryDayAndSize((name, w, h, _) =>
        {
            var camera = Camera.Main!;
            var light = SceneQueries.FindObjectOfType<global::QuarnRender.Runtime.Components.QuarnRenderLightCamera>()!.Cam!;
            // Read after the frames were rendered, so it is the matrix of the light camera as
            // fitted to this window size.
            var lightMatrix = light.ViewProjectionMatrix;
            // The ground at a grid over the whole picture, and every tower's top: each must land inside the map.
            var points = new List<(string What, Vector3 At)>();
            for (var gy = 0; gy <= 4; gy++)
                for (var gx = 0; gx <= 4; gx++)
                {
                    var ray = camera.ViewportPointToRay(new Vector3(gx / 4f, gy / 4f, 0));
                    // The ray meets the ground plane y = 0 at distance -Origin.Y / Direction.Y:
                    // from height 10 with a direction Y of -0.5 that is 20 units. Rays that are
                    // level or point upwards are skipped, because the distance would be huge or
                    // negative.
                    if (ray.Direction.Y < -1e-3f) points.Add(($"ground at viewport {gx / 4f:0.##},{gy / 4f:0.##}", ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y)));
                }
            foreach (var tower in SceneQueries.FindObjectsOfType<TowerUnit>())
            {
                var top = tower.SceneObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
                points.Add(($"{tower.SceneObject.Name}'s top", tower.Transform.Position + Vector3.UnitY * top));
            }
            foreach (var (what, at) in points)
            {
                // X, Y and Z are compared with 1 without dividing by W, which fits a projection
                // that leaves W at 1, as an orthographic one does.
                var clip = Vector4.Transform(new Vector4(at, 1), lightMatrix);
                if (Math.Abs(clip.X) > 1 || Math.Abs(clip.Y) > 1 || Math.Abs(clip.Z) > 1)
                    failures.Add($"{name} at {w}x{h}: {what} falls outside the shadow map at {clip.X:0.00},{clip.Y:0.00},{clip.Z:0.00}");
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
