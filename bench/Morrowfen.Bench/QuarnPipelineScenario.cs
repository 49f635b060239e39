/*
 * Measures the CPU time and allocations of loop.Render when the game's pipeline feeds an executor
 * that draws nothing. Run installs that executor, loads the pipeline asset, and builds a scene of
 * 500 cubes, a light camera and a main camera with three post effects. The loop is stepped during
 * warm-up only, so the timed frames render one unchanged scene.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using QuarnRender.Runtime.PostProcessing.DepthOfField;
using QuarnRender.Runtime.PostProcessing.VignetteEffect;

namespace Morrowfen.Bench;

/// <summary>CPU cost of recording one frame of the game's pipeline (shadow pass, lit scene, three effects).</summary>
public sealed class QuarnPipelineScenario : IBenchScenario
{
    public string Name => "quarnpipeline";

    // Applies globals like a device would and draws nothing, so only the pipeline's own work is timed.
    private sealed class NullExecutor : IRenderExecutor
    {
        public int MaxMsaaSamples => 8;
        public void BeginFrame(RenderState state) { }
        public void Execute(ReadOnlySpan<RenderCommand> commands, RenderState state)
        {
            // Replaying each command into the state keeps it current for whatever reads it next.
            // Iterating by reference avoids copying the commands.
            foreach (ref readonly var c in commands) state.Apply(c);
        }
        public void EndFrame(RenderState state) { }
        public void UploadMesh(Mesh mesh) { }
    }

    public void Run()
    {
        const int objects = 500, frames = 2_000;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        Screen.Width = 540;
        Screen.Height = 960;
        SceneManager.CreateScene("bench");
        RenderPipelineManager.Install(loop, new NullExecutor());
        GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
        var material = new Material(Shader.Find("QuarnRender/Lit")!);
        // All objects share this mesh and material, so the load comes from the number of renderers
        // and not from varied resources.
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        for (var i = 0; i < objects; i++)
        {
            var go = new SceneObject("o" + i);
            // A grid of 25 columns by 20 rows, x from -12 to 12 and z from -10 to 9: i = 30 lands
            // at x = -7, z = -9.
            go.Transform.Position = new Vector3(i % 25 - 12, 0, i / 25 - 10);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var light = new SceneObject("Light Camera");
        light.Transform.Position = new Vector3(10, 30, -20);
        light.Transform.LookAt(Vector3.Zero);
        // The light is an orthographic camera aimed at the origin. It is built before the main
        // camera because quarn.lightCamera is set from it below.
        var lc = light.AddComponent<Camera>();
        lc.Orthographic = true;
        lc.OrthographicSize = 20;
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 16, -13);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var quarn = cam.AddComponent<QuarnRenderCamera>();
        quarn.lightCamera = light.AddComponent<QuarnRenderLightCamera>();
        // The nested braces call Add on the collection that RenderSettings already holds; they do
        // not assign a new one.
        quarn.settings = new RenderSettings
        {
            postProcessing = { new BloomEffectPostProcess { enabled = true }, new DepthOfFieldPostProcess { enabled = true }, new VignettePostProcess { enabled = true } },
        };
        // Runs first-time work such as JIT compilation and resource set-up before the clock
        // starts.
        for (var i = 0; i < 50; i++) { loop.Step(1f / 60f); loop.Render(); }

        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) loop.Render();
        });
        sw.Stop();
        // 400 ms over 2,000 frames gives 200 microseconds per frame.
        var us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"quarnpipeline renderers={objects} us_per_frame={BenchUtil.F(us)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }
}
