using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Render.Tests.Rendering;

/// <summary>One hidden window for the whole test run (its GL context is what the executor draws with).</summary>
internal static class GlWindow
{
    private static bool? s_open;

    public static bool Available(Xunit.Abstractions.ITestOutputHelper output)
    {
        if (!GameHost.HasDisplay())
        {
            output.WriteLine("Skipped: no display (set DISPLAY, e.g. run under xvfb-run) for the GL tests.");
            return false;
        }
        if (s_open is null)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // One window for the whole run: raylib has a single GL context, and closing it under another test's
            // resources crashes the driver. Sized like the game's window for the screenshot tests.
            RL.InitWindow(540, 960, "Morrowfen render tests");
            s_open = RL.IsWindowReady();
        }
        if (s_open != true) output.WriteLine("Skipped: the window could not be opened on this display.");
        return s_open == true;
    }
}

/// <summary>A strict loop drawing with the GL executor into an off-screen camera target of a given size.</summary>
internal sealed class GlScene : IDisposable
{
    public GlScene(int width = 96, int height = 96)
    {
        _test = new TestLoop(randomState: null);
        Screen.Width = width;
        Screen.Height = height;
        Executor = new GlExecutor { PresentToWindow = false };
        Manager = RenderPipelineManager.Install(Loop, Executor);
    }

    private readonly TestLoop _test;

    public GameLoop Loop => _test.Loop;
    public GlExecutor Executor { get; }
    public RenderPipelineManager Manager { get; }

    public Camera AddCamera(Vector3 position, Vector3 lookAt, Engine.Color background)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    public static Engine.Material Unlit(Engine.Color color)
    {
        var m = new Engine.Material(Engine.Shader.Find(FallbackRenderPipeline.ShaderName)!);
        m.Color = color;
        return m;
    }

    public MeshRenderer Add(PrimitiveType type, Vector3 position, Engine.Material material, Vector3? scale = null, Vector3? euler = null)
    {
        var go = new SceneObject(type.ToString());
        go.Transform.Position = position;
        if (scale is { } s) go.Transform.LocalScale = s;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        go.AddComponent<MeshFilter>().SharedMesh = Engine.Mesh.CreatePrimitive(type);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public byte[] Frame()
    {
        Loop.Step(1f / 60f);
        Loop.Render();
        return Executor.ReadCameraTarget(out _, out _);
    }

    public static (int r, int g, int b, int a) Pixel(byte[] px, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void Dispose()
    {
        _test.Dispose();
    }
}

/// <summary>A pipeline whose body a test writes; it culls, sets up the camera and submits around it.</summary>
internal sealed class ScriptedPipeline : RenderPipeline
{
    public readonly CommandBuffer Buffer = new("gl test");
    public Action<ScriptableRenderContext, CullingResults, Camera, CommandBuffer>? Body;

    public override void Render(ScriptableRenderContext context, Camera[] cameras) { }

    public override void Render(ScriptableRenderContext context, List<Camera> cameras)
    {
        foreach (var cam in cameras)
        {
            if (!cam.TryGetCullingParameters(out var p)) continue;
            var culling = context.Cull(ref p);
            context.SetupCameraProperties(cam);
            Body?.Invoke(context, culling, cam, Buffer);
            context.ExecuteCommandBuffer(Buffer);
            Buffer.Clear();
            context.Submit();
        }
    }
}

internal sealed class ScriptedAsset : RenderPipelineAsset
{
    public readonly ScriptedPipeline Pipeline = new();
    public override RenderPipeline CreatePipeline() => Pipeline;
}
