/*
 * Renders one level's scenery through the game's render pipeline and compares frames with the
 * bloom effect switched off and on. Run opens a window, installs the pipeline and fills the scene,
 * then alternates the two settings over several rounds. Measure renders a batch of frames, adds
 * their times to the list for that setting and returns the last picture. At the end Run compares
 * the medians of both lists and the pixels of the last pair of pictures.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// Day one's field through the game pipeline on the GL executor, with turret rounds and a tap marker in view: the
/// frame time with the shipped bloom off and on, and how many pixels it changes. Needs a display (xvfb-run).
/// </summary>
public sealed class BloomScenario : IBenchScenario
{
    public string Name => "bloom";

    /// <summary>
    /// Warmup frames are rendered after every switch but not timed, so the cost of changing the
    /// setting stays out of the samples. Eight rounds of 20 frames give 160 samples per setting.
    /// </summary>
    private const int Warmup = 3, Frames = 20, Rounds = 8, Width = 540, Height = 960;

    private static readonly Vector3[] Shots = [new(-2.5f, 1.2f, 2f), new(-0.5f, 1.5f, 4f), new(1.5f, 1.2f, 0f), new(3f, 1.8f, 8f), new(0.5f, 1f, -3f)];

    public void Run()
    {
        if (!GameHost.HasDisplay())
        {
            Console.WriteLine("bloom skipped=no_display");
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "Morrowfen bloom bench");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window.
            using var loop = new GameLoop(new GameLoopOptions { Strict = true });
            Screen.Width = Width;
            Screen.Height = Height;
            var executor = new GlExecutor { PresentToWindow = false };
            RenderPipelineManager.Install(loop, executor);
            GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
            var bloom = Resources.Load<RenderSettings>(RenderSettings.DefaultResourceName).postProcessing.OfType<BloomEffectPostProcess>().FirstOrDefault();
            SceneManager.LoadScene("LevelScene");
            loop.Step(1f / 60f);
            // Only the picture counts: the towers' and rounds' logic needs a level scope, so it stays off.
            EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Levels/Day1Body"), null, false, Quiet);
            foreach (var p in Shots) EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Projectiles/Bullet"), null, false, Quiet).Transform.Position = p;
            EngineObject.Instantiate(Resources.Load<SceneObject>("VFX/TapTowerVFX")).Transform.Position = new Vector3(-4f, 4.5f, 6f);

            // The asset's own flag is kept because the rounds overwrite it. If bloom ships
            // disabled or is absent, both halves of a round render with the same setting, and the
            // printed shipped_enabled tells the reader so.
            var shipped = bloom?.enabled ?? false;
            // Off and on in alternating rounds, medians of each: a software device on a shared machine is noisy.
            var offTimes = new List<double>();
            var onTimes = new List<double>();
            byte[] off = [], on = [];
            for (var round = 0; round < Rounds; round++)
            {
                if (bloom is not null) bloom.enabled = false;
                // Each call replaces the picture of the round before, so the pixel comparison uses
                // the last round while the times gather over all of them.
                off = Measure(loop, executor, offTimes);
                if (bloom is not null) bloom.enabled = shipped;
                on = Measure(loop, executor, onTimes);
            }
            var (offMs, onMs) = (Median(offTimes), Median(onTimes));
            int changed = 0, visible = 0;
            // Steps by four bytes, one pixel, and compares the first three channels; the fourth is
            // ignored.
            for (var i = 0; i < on.Length; i += 4)
            {
                // The largest difference of any channel decides. A pixel going from (10, 20, 30)
                // to (12, 20, 45) gives 15, which counts as changed and, being at least 12, as
                // visible.
                var d = Math.Max(Math.Abs(on[i] - off[i]), Math.Max(Math.Abs(on[i + 1] - off[i + 1]), Math.Abs(on[i + 2] - off[i + 2])));
                if (d > 0) changed++;
                if (d >= 12) visible++;
            }
            Console.WriteLine($"bloom shipped_enabled={shipped} ms_per_frame_off={BenchUtil.F(offMs)} ms_per_frame_on={BenchUtil.F(onMs)} " +
                              $"cost_ms={BenchUtil.F(onMs - offMs)} pixels_changed={changed} pixels_visible={visible} pixels={on.Length / 4}");
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Handed to Instantiate as a callback for the new object. Inactive children are included, so a
    /// tower or projectile that is activated later stays disabled too.
    /// </summary>
    private static void Quiet(SceneObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is Units.TowerUnit or Units.Weapons.Projectiles.Projectile) b.Enabled = false;
    }

    /// <summary>
    /// The simulation step runs before the stopwatch starts, so game logic is not in the times.
    /// WaitIdle is inside it because drawing calls can return before the device has done the work.
    /// </summary>
    private static byte[] Measure(GameLoop loop, GlExecutor executor, List<double> times)
    {
        for (var f = 0; f < Warmup + Frames; f++)
        {
            loop.Step(1f / 60f);
            var sw = Stopwatch.StartNew();
            loop.Render();
            Gl.WaitIdle();
            if (f >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return executor.ReadCameraTarget(out _, out _);
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. With an even count it takes
    /// the upper of the two middle values: index 80 of 160.
    /// </summary>
    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
