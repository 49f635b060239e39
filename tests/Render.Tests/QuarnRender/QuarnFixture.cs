/*
 * Sets up an engine loop, a recording executor and the pipeline, so that tests can draw frames and
 * inspect the recorded operations. A test constructs a QuarnScene, adds cameras and cubes, and
 * calls Frame or RecordFrame. Screen size, pipeline asset and default resolution are static state,
 * so two scenes must not be in use at once, and one is to be disposed before the next is built.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.Abstractions;

namespace Morrowfen.Render.Tests.QuarnRender;

/// <summary>A strict loop drawing the game's pipeline with the recording executor, with a game camera and light camera.</summary>
internal sealed class QuarnScene : IDisposable
{
    /// <summary>
    /// Order matters: the stored resolution is cleared before the new screen size is set, the loop
    /// must exist before Install reads it through Loop, and the asset is assigned once the manager
    /// is in place.
    /// </summary>
    public QuarnScene(int width = 320, int height = 240, QuarnRenderPipelineConfig? config = null)
    {
        QuarnRenderPipeline.ResetDefaultResolution();
        _test = new TestLoop(randomState: null);
        Screen.Width = width;
        Screen.Height = height;
        Executor = new RecordingExecutor();
        Manager = RenderPipelineManager.Install(Loop, Executor);
        Config = config ?? new QuarnRenderPipelineConfig();
        GraphicsSettings.RenderPipelineAsset = Config;
    }

    private readonly TestLoop _test;

    public GameLoop Loop => _test.Loop;
    public RecordingExecutor Executor { get; }
    public RenderPipelineManager Manager { get; }
    public QuarnRenderPipelineConfig Config { get; }

    public static Material Lit(Color color)
    {
        var m = new Material(Shader.Find("QuarnRender/Lit")!);
        m.Color = color;
        return m;
    }

    /// <summary>
    /// Null settings are handed on as they are, and the pipeline then draws with the default
    /// settings asset. With withLightCamera false, lightCamera is left unassigned.
    /// </summary>
    public (Camera Camera, QuarnRenderCamera Quarn) AddGameCamera(RenderSettings? settings = null, bool withLightCamera = true)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 5, -10);
        go.Transform.LookAt(Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        var quarn = go.AddComponent<QuarnRenderCamera>();
        quarn.settings = settings;
        if (withLightCamera) quarn.lightCamera = AddLightCamera();
        return (cam, quarn);
    }

    public QuarnRenderLightCamera AddLightCamera()
    {
        var go = new SceneObject("Light Camera");
        go.Transform.Position = new Vector3(0, 20, -10);
        go.Transform.LookAt(Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 60;
        return go.AddComponent<QuarnRenderLightCamera>();
    }

    public MeshRenderer AddCube(Vector3 position, Material? material = null)
    {
        var go = new SceneObject("Cube");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? Lit(Color.Gray);
        return r;
    }

    public static RenderSettings Settings(params PostProcessBase[] chain)
    {
        var s = new RenderSettings { globalLightColor = Color.White, globalLightPower = 1, ambientLightColor = Color.White, ambientLightPower = 0.3f };
        // The chain keeps the order of the arguments, which is the order the enabled effects run
        // in.
        s.postProcessing.AddRange(chain);
        return s;
    }

    public void Frame()
    {
        Loop.Step(1f / 60f);
        Loop.Render();
    }

    /// <summary>Clears the records, draws one frame and returns them.</summary>
    public List<RenderRecord> RecordFrame()
    {
        // Clearing first limits the records to this frame, and the list returned below is a copy
        // that keeps its contents when a later call clears the executor.
        Executor.Clear();
        Frame();
        return Executor.Records.ToList();
    }

    public void Dispose()
    {
        _test.Dispose();
        // Leaves no stored size behind, which the next pipeline would otherwise scale from in
        // place of its own screen size.
        QuarnRenderPipeline.ResetDefaultResolution();
    }
}
