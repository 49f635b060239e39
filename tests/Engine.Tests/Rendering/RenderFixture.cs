/*
 * Puts rendering on top of a TestLoop for the tests, which add scene objects through the helpers,
 * call Frame and read Executor. Disposing the fixture disposes the loop.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Rendering;

/// <summary>A strict loop with rendering installed on a recording executor, and helpers to build a scene.</summary>
internal sealed class RenderFixture : IDisposable
{
    /// <summary>
    /// The loop must exist before Install can attach the manager to it. maxMsaa is the device limit
    /// the executor reports.
    /// </summary>
    public RenderFixture(int maxMsaa = 8)
    {
        Loop = new TestLoop();
        Executor = new RecordingExecutor(maxMsaa);
        Manager = RenderPipelineManager.Install(Loop.Loop, Executor);
    }

    public TestLoop Loop { get; }
    public RecordingExecutor Executor { get; }
    public RenderPipelineManager Manager { get; }

    /// <summary>
    /// Makes a one-pass shader. Its fragment source declares _MainTex and _Extra, which lets a test
    /// check sampling by name. A keyword group is one string of names separated by spaces.
    /// </summary>
    public static Shader TestShader(string name, string tag = "SRPDefaultUnlit", int queue = 2000, params string[] keywordGroups) =>
        Shader.Create(name, new[]
        {
            new ShaderPassDesc
            {
                name = "Main", tag = tag, VertexSource = "#version 330 core\nvoid main(){}",
                FragmentSource = "#version 330 core\nuniform sampler2D _MainTex;\nuniform sampler2D _Extra;\nvoid main(){}",
            },
        }, keywordGroups, queue);

    public Camera AddCamera(Vector3 position, Vector3 lookAt, string name = "Main Camera")
    {
        // The tag is what makes Camera.Main find this camera.
        var go = new SceneObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    public MeshRenderer AddRenderer(string name, Vector3 position, Material material, PrimitiveType type = PrimitiveType.Cube)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePrimitive(type);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Runs one frame: update, then the render phase.</summary>
    public void Frame()
    {
        // Update goes first, so rendering sees the scene as this frame's update left it.
        Loop.Step();
        Loop.Loop.Render();
    }

    public void Dispose() => Loop.Dispose();
}
