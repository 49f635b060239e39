/*
 * Compares the fallback pipeline with plain raylib calls on 2,000 scattered primitives, after
 * timing an empty frame as a baseline. Run opens the window and makes one list of placements,
 * which both Pipeline and Raw draw, so positions, turns and scales agree. The three timings each
 * skip the warm-up frames and average the rest. All of them need the window, which is closed in a
 * finally block even if one throws.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// 2,000 renderers of 5 meshes and 10 materials through the fallback pipeline on the GL executor, then the same
/// scene drawn with plain raylib calls, so the pipeline's overhead reads as a ratio. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderScenario : IBenchScenario
{
    public string Name => "render";

    private const int Renderers = 2000, Warmup = 20, Frames = 100, Width = 540, Height = 960;

    /// <summary>
    /// Placements store indexes into this array, and Raw fills its own mesh array in the same
    /// order, so a change here must be made there too.
    /// </summary>
    private static readonly PrimitiveType[] Meshes = { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule };

    public void Run()
    {
        // Checked before the window is opened. Returning normally lets the remaining scenarios run
        // without a failing exit code.
        if (!GameHost.HasDisplay())
        {
            Console.WriteLine("render skipped=no_display");
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "Morrowfen render bench");
        try
        {
            var placements = Placements();
            var empty = Empty();
            Console.WriteLine($"render_empty ms_per_frame={BenchUtil.F(empty)}");
            var (ms, draws, alloc) = Pipeline(placements);
            Console.WriteLine($"render renderers={Renderers} ms_per_frame={BenchUtil.F(ms)} draw_calls={draws} alloc_bytes_per_frame={BenchUtil.F(alloc)}");
            var raw = Raw(placements);
            Console.WriteLine($"render_raw ms_per_frame={BenchUtil.F(raw)} overhead_ratio={BenchUtil.F(ms / raw)}");
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>A frame with nothing in it: what the window's buffer swap alone costs.</summary>
    private static double Empty()
    {
        double total = 0;
        for (var f = 0; f < Warmup + Frames; f++)
        {
            var sw = Stopwatch.StartNew();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
            RL.EndDrawing();
            // The clock is read only after this wait, as in Raw, so the two figures cover the same
            // kind of frame.
            Gl.WaitIdle();
            if (f >= Warmup) total += sw.Elapsed.TotalMilliseconds;
        }
        return total / Frames;
    }

    private static List<(int mesh, int material, Vector3 position, float yaw, float scale)> Placements()
    {
        // The values come from one seeded sequence, so adding or reordering NextSingle calls would
        // move every later object.
        var rng = new System.Random(1);
        var list = new List<(int, int, Vector3, float, float)>();
        for (var i = 0; i < Renderers; i++)
        {
            // Spreads objects over x from -20 to 20, y from 0 to 2 and z from 0 to 60.
            var pos = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 2, rng.NextSingle() * 60);
            // Because 5 divides 10, a material always meets the same mesh: i = 7 and i = 17 both
            // give mesh 2 with material 7. That makes ten pairs of 200 objects each. Scale runs
            // from 0.5 to 1.5.
            list.Add((i % Meshes.Length, i % 10, pos, rng.NextSingle() * 360, 0.5f + rng.NextSingle()));
        }
        return list;
    }

    /// <summary>
    /// Gives both halves the same colours. Channels stay within 0 to 1 for indexes 0 to 9: 0 gives
    /// (0.2, 0.9, 0.3) and 9 gives (0.92, 0.27, 0.3).
    /// </summary>
    private static Engine.Color MaterialColor(int i) => new(0.2f + 0.08f * i, 0.9f - 0.07f * i, 0.3f + 0.05f * (i % 3));

    private static (double ms, int drawCalls, double alloc) Pipeline(List<(int mesh, int material, Vector3 position, float yaw, float scale)> placements)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        Screen.Width = Width;
        Screen.Height = Height;
        loop.HasWindow = true;
        SceneManager.CreateScene("bench");
        var executor = RaylibRenderBackend.Install(loop);
        var meshes = Meshes.Select(Engine.Mesh.CreatePrimitive).ToArray();
        var unlit = Engine.Shader.Find(FallbackRenderPipeline.ShaderName)!;
        // Ten material objects are shared by all renderers, 200 to each.
        var materials = Enumerable.Range(0, 10).Select(i => new Engine.Material(unlit) { Color = MaterialColor(i) }).ToArray();
        foreach (var (mesh, material, position, yaw, scale) in placements)
        {
            var go = new SceneObject("r");
            go.Transform.Position = position;
            go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            go.Transform.LocalScale = new Vector3(scale);
            go.AddComponent<MeshFilter>().SharedMesh = meshes[mesh];
            go.AddComponent<MeshRenderer>().SharedMaterial = materials[material];
        }
        // Raw repeats this position and look-at point in its Camera3D, so move both together or
        // the two views will differ.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 25, -25);
        cam.Transform.LookAt(new Vector3(0, 0, 25));
        cam.AddComponent<Camera>();
        var (ms, alloc) = GlBench.TimeFrames(loop, Warmup, Frames);
        // The draw count is read here because the loop is disposed on return.
        return (ms, executor.DrawCalls, alloc);
    }

    private static double Raw(List<(int mesh, int material, Vector3 position, float yaw, float scale)> placements)
    {
        // The index must match Meshes. Entries 1 and 4 are generated with the same sphere settings
        // but own separate buffers.
        Raylib_cs.Mesh[] meshes =
        {
            RL.GenMeshCube(1, 1, 1), RL.GenMeshSphere(0.5f, 16, 24), RL.GenMeshCylinder(0.5f, 2, 24), RL.GenMeshCone(0.5f, 1, 24), RL.GenMeshSphere(0.5f, 16, 24),
        };
        var materials = new Raylib_cs.Material[10];
        for (var i = 0; i < 10; i++)
        {
            var c = MaterialColor(i);
            materials[i] = RaylibMaterials.DefaultWithColor(new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255));
        }
        // Numerics applies the factors from left to right: scale, turn about Y, then move. The yaw
        // is stored in degrees and converted to radians, and the transpose gives raylib's layout.
        // Building the matrices here keeps that work out of the timed frames.
        var matrices = placements.Select(p => Matrix4x4.Transpose(
            Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateRotationY(p.yaw * EngineMath.Deg2Rad) * Matrix4x4.CreateTranslation(p.position))).ToArray();
        var camera = new Camera3D(new Vector3(0, 25, -25), new Vector3(0, 0, 25), Vector3.UnitY, 60, CameraProjection.Perspective);
        double total = 0;
        for (var f = 0; f < Warmup + Frames; f++)
        {
            var sw = Stopwatch.StartNew();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
            RL.BeginMode3D(camera);
            // Draws in list order with one call per placement, 2,000 a frame, without sorting or
            // grouping.
            for (var i = 0; i < placements.Count; i++) RL.DrawMesh(meshes[placements[i].mesh], materials[placements[i].material], matrices[i]);
            RL.EndMode3D();
            RL.EndDrawing();
            Gl.WaitIdle();
            if (f >= Warmup) total += sw.Elapsed.TotalMilliseconds;
        }
        // Must happen before Run closes the window, since it releases GPU buffers.
        foreach (var m in meshes) RL.UnloadMesh(m);
        return total / Frames;
    }
}
