/*
 * Renders day one's field through the game's pipeline at 540x960 and judges the last frame by its
 * pixels. The log listener is attached before the loop is created, so warnings from loading,
 * stepping and rendering all end up in the list that is asserted empty at the end. The picture is
 * saved before the assertions, so a failing run still leaves it to look at.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using QuarnRender.Runtime;
using Xunit.Abstractions;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class LevelScreenshotTests(ITestOutputHelper output)
{
    [Fact]
    public void Level_scene_drawn_by_the_game_pipeline_is_lit_shadowed_and_leaves_no_temporary()
    {
        if (!GlWindow.Available(output)) return;
        QuarnRenderPipeline.ResetDefaultResolution();
        var errors = new List<string>();
        // Log.MessageLogged is static, so the finally block must detach this handler or it would
        // go on collecting during other tests.
        void OnLog(LogLevel l, string m) { if (l >= LogLevel.Warning) errors.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Strict = true });
            Screen.Width = 540;
            Screen.Height = 960;
            var executor = new GlExecutor { PresentToWindow = false };
            RenderPipelineManager.Install(loop, executor);
            GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
            SceneManager.LoadScene("LevelScene");
            loop.Step(1f / 60f);
            // Only the picture is under test: the towers' game logic needs the level scope, so it stays off.
            EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Levels/Day1Body"), null, false, root =>
            {
                foreach (var tower in root.GetComponentsInChildren<Units.TowerUnit>(includeInactive: true)) tower.Enabled = false;
            });
            byte[] px = Array.Empty<byte>();
            // Only the third frame's pixels are kept; the earlier ones let the pipeline settle.
            for (var i = 0; i < 3; i++)
            {
                loop.Step(1f / 60f);
                loop.Render();
                px = executor.ReadCameraTarget(out _, out _);
            }
            var file = Path.Combine(AppContext.BaseDirectory, "quarn-level.png");
            executor.SaveCameraTarget(file);
            output.WriteLine(file);
            Assert.Empty(executor.Problems);
            // Ground seen lit and in the towers' shadows: green pixels of clearly different brightness.
            var greens = new List<int>();
            // Four bytes make a pixel. It counts as ground when green leads both red and blue by
            // more than 8 of 255, and its brightness is the sum of the three channels.
            for (var i = 0; i < px.Length; i += 4)
                if (px[i + 1] > px[i] + 8 && px[i + 1] > px[i + 2] + 8) greens.Add(px[i] + px[i + 1] + px[i + 2]);
            // At 540x960 there are 518400 pixels, so more than 103680 must be ground.
            Assert.True(greens.Count > px.Length / 4 / 5, $"only {greens.Count} ground pixels");
            greens.Sort();
            // In the sorted list, index Count / 200 is the darkest half percent, which keeps a few
            // stray pixels from deciding. With a median of 300 it must be below 225.
            Assert.True(greens[greens.Count / 200] < greens[greens.Count / 2] * 0.75, $"no shadowed ground: darkest {greens[greens.Count / 200]}, median {greens[greens.Count / 2]}");
            Assert.Empty(errors);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            QuarnRenderPipeline.ResetDefaultResolution();
        }
    }
}
