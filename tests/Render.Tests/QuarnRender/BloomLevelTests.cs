using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using Xunit.Abstractions;

namespace Morrowfen.Render.Tests.QuarnRender;

/// <summary>The shipped bloom on day one's field with turret rounds and a tap marker in view, against the frame without it.</summary>
public sealed class BloomLevelTests(ITestOutputHelper output)
{
    private static readonly Vector3[] Rounds = [new(-2.5f, 1.2f, 2f), new(-0.5f, 1.5f, 4f), new(1.5f, 1.2f, 0f), new(3f, 1.8f, 8f), new(-1.5f, 1f, -1f)];
    private const int Visible = 12; // of 255: a change the eye picks out on this field
    private const int Glowing = 204; // 0.8 of 255 in some channel: what the shipped threshold lets through

    [Fact]
    public void Shipped_bloom_puts_a_halo_around_each_round_and_the_marker_and_leaves_the_lit_scenery_alone()
    {
        if (!GlWindow.Available(output)) return;
        QuarnRenderPipeline.ResetDefaultResolution();
        try
        {
            // Assets belong to their loop: this one's settings are the shipped ones, and go with it.
            using var loop = new GameLoop(new GameLoopOptions { Strict = true });
            Screen.Width = 540;
            Screen.Height = 960;
            var bloom = Resources.Load<RenderSettings>(RenderSettings.DefaultResourceName).postProcessing.OfType<BloomEffectPostProcess>().Single();
            Assert.True(bloom.enabled);
            var executor = new GlExecutor { PresentToWindow = false };
            RenderPipelineManager.Install(loop, executor);
            GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
            SceneManager.LoadScene("LevelScene");
            loop.Step(1f / 60f);
            // Only the picture is under test: the towers' and rounds' logic needs the level scope, so it stays off.
            EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Levels/Day1Body"), null, false, Quiet);
            foreach (var p in Rounds) EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Projectiles/Bullet"), null, false, Quiet).Transform.Position = p;
            var markerAt = new Vector3(-4f, 4.5f, 6f);
            EngineObject.Instantiate(Resources.Load<SceneObject>("VFX/TapTowerVFX")).Transform.Position = markerAt;

            byte[] Frame(bool on, string file)
            {
                bloom.enabled = on;
                byte[] px = [];
                for (var i = 0; i < 3; i++)
                {
                    loop.Step(1f / 60f);
                    loop.Render();
                    px = executor.ReadCameraTarget(out _, out _);
                }
                var path = Path.Combine(AppContext.BaseDirectory, file);
                executor.SaveCameraTarget(path);
                output.WriteLine(path);
                return px;
            }

            var off = Frame(false, "bloom-off.png");
            var on = Frame(true, "bloom-on.png");
            Assert.Empty(executor.Problems);
            const int w = 540, h = 960;
            int Diff(int p) => Math.Max(Math.Abs(on[p] - off[p]), Math.Max(Math.Abs(on[p + 1] - off[p + 1]), Math.Abs(on[p + 2] - off[p + 2])));
            bool Source(int p) => Math.Max(off[p], Math.Max(off[p + 1], off[p + 2])) >= Glowing;

            // A halo: pixels around each glowing thing, not of it, visibly lighter.
            var camera = Camera.Main!;
            foreach (var (at, reach) in Rounds.Select(r => (r, 14)).Append((markerAt, 48)))
            {
                var s = camera.WorldToScreenPoint(at);
                int halo = 0;
                for (var y = (int)s.Y - reach; y <= (int)s.Y + reach; y++)
                    for (var x = (int)s.X - reach; x <= (int)s.X + reach; x++)
                    {
                        if (x < 0 || y < 0 || x >= w || y >= h) continue;
                        var p = (y * w + x) * 4;
                        if (!Source(p) && Diff(p) >= Visible) halo++;
                    }
                Assert.True(s.Y >= reach && s.Y < h - reach, $"{at} is out of the camera's view");
                Assert.True(halo >= 20, $"only {halo} halo pixels around {at}");
            }

            // Far from anything glowing, the lit field, path and towers do not change at all.
            var near = new bool[w * h];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    if (!Source((y * w + x) * 4)) continue;
                    for (var dy = -24; dy <= 24; dy++)
                        for (var dx = -24; dx <= 24; dx++)
                            if (x + dx >= 0 && y + dy >= 0 && x + dx < w && y + dy < h) near[(y + dy) * w + x + dx] = true;
                }
            int changed = 0, visible = 0, far = 0;
            for (var i = 0; i < w * h; i++)
            {
                var d = Diff(i * 4);
                if (d > 0) changed++;
                if (d >= Visible) visible++;
                if (d > 0 && !near[i]) far++;
            }
            output.WriteLine($"bloom pixels_changed={changed} pixels_visible={visible} far_from_glow={far} of {w * h}");
            Assert.Equal(0, far);
        }
        finally
        {
            QuarnRenderPipeline.ResetDefaultResolution();
        }
    }

    private static void Quiet(SceneObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is Units.TowerUnit or Units.Weapons.Projectiles.Projectile) b.Enabled = false;
    }
}
