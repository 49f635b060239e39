/*
 * Compares the cost of drawing the level through the game's pipeline with that of drawing its
 * meshes by direct raylib calls. Run does everything inside the GlBench window callback, because
 * both halves need the open window. Pipeline loads and times the scene, then records mesh, matrix
 * and colour per renderer together with a matching camera. Raw needs those results, so it runs
 * second; it uploads the meshes itself, times its own frames, and Run prints the ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using QuarnRender.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Bench;

/// <summary>
/// The shipped level scene (Day 1 with its scenery) and 200 zombies, drawn by the game's own pipeline on the GL
/// executor (shadow map, lit and outlined models, post effects); then, in the same run, the same meshes at the
/// same places drawn by plain raylib calls (one unlit draw each), so the pipeline's cost reads as a ratio. The
/// game logic stays off: only drawing is timed. Needs a display (xvfb-run).
/// </summary>
public sealed unsafe class RenderLevelScenario : IBenchScenario
{
    public string Name => "render_level";

    /// <summary>
    /// Both halves use the same Warmup, Frames and window size, which keeps the ratio a
    /// like-for-like one.
    /// </summary>
    private const int Zombies = 200, Warmup = 20, Frames = 100, Width = 540, Height = 960;

    /// <summary>
    /// Carries what Raw needs once Pipeline has disposed its loop. World and Color are recorded at
    /// that moment, while Mesh still refers to the engine mesh that Upload reads later.
    /// </summary>
    private sealed record Item(Engine.Mesh Mesh, Matrix4x4 World, Engine.Color Color);

    public void Run() => GlBench.InWindow(Name, Width, Height, () =>
    {
        var (ms, draws, alloc, renderers, items, camera) = Pipeline();
        Console.WriteLine($"render_level zombies={Zombies} renderers={renderers} ms_per_frame={BenchUtil.F(ms)} draw_calls={draws} alloc_bytes_per_frame={BenchUtil.F(alloc)}");
        var raw = Raw(items, camera);
        // A ratio above 1 means the pipeline is slower: 6 ms against 4 ms prints 1.5.
        Console.WriteLine($"render_level_raw draws={items.Count} ms_per_frame={BenchUtil.F(raw)} overhead_ratio={BenchUtil.F(ms / raw)}");
    });

    private static (double ms, int draws, double alloc, int renderers, List<Item> items, Camera3D camera) Pipeline()
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 3 });
        Screen.Width = Width;
        Screen.Height = Height;
        loop.HasWindow = true;
        var executor = RaylibRenderBackend.Install(loop);
        GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
        SceneManager.LoadScene("LevelScene");
        loop.Step(1f / 60f);
        EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Levels/Day1Body")!, null, false, Quiet);
        var zombie = Resources.Load<SceneObject>("Templates/Units/Zombie")!;
        // The seed repeats the same crowd on every run, spread over x from -8 to 8 and z from -10
        // to 12.
        var rng = new System.Random(5);
        for (var i = 0; i < Zombies; i++)
        {
            var z = EngineObject.Instantiate(zombie, null, false, Quiet);
            z.Transform.Position = new Vector3(rng.NextSingle() * 16 - 8, 0, rng.NextSingle() * 22 - 10);
            z.Transform.Rotation = EngineMath.Euler(0, rng.NextSingle() * 360, 0);
        }
        // Timed before the renderers are collected, so that walk costs the measured frames
        // nothing.
        var (ms, alloc) = GlBench.TimeFrames(loop, Warmup, Frames);
        var items = new List<Item>();
        var renderers = 0;
        foreach (var r in SceneQueries.FindObjectsOfType<MeshRenderer>())
        {
            // Leaves out renderers that are disabled or lack a material or mesh. The mesh must be
            // readable because Upload copies its arrays on the CPU.
            if (!r.Enabled || r.SharedMaterial is not { } m || r.GetComponent<MeshFilter>()?.SharedMesh is not { IsReadable: true } mesh) continue;
            renderers++;
            // Tested after the count, so renderers with a queue above 2500 are in the printed
            // renderers but not in the raw draws.
            if (m.RenderQueue > 2500) continue;
            items.Add(new Item(mesh, r.Transform.LocalToWorldMatrix, m.Color));
        }
        var cam = Camera.Main!;
        // Camera3D takes a target point, not a direction, so the camera's rotated Z axis is added
        // to its position. With no rotation the target lies one unit along +Z.
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        var camera = new Camera3D(cam.Transform.Position, cam.Transform.Position + forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        return (ms, executor.DrawCalls, alloc, renderers, items, camera);
    }

    // The game's behaviours (units, their machines, health bars) need the level scope; only the look is timed.
    private static void Quiet(SceneObject root)
    {
        // Disables every behaviour except the kinds that produce the look. Inactive children are
        // included, so none is left enabled there.
        foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is not (Renderer or ModelMeshSource or PrimitiveMeshSource or Level.Scenery.SceneryScatter)) b.Enabled = false;
        // Health bars are matched by object name, so renaming them in a template would bring them
        // back into the timed picture.
        foreach (var t in root.GetComponentsInChildren<Engine.Transform>(includeInactive: true))
            if (t.SceneObject.Name == "HealthBar") t.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Draws the items one call each. Meshes and materials are cached by engine mesh and colour, so
    /// zombies that share a mesh cost one upload, and all of this is ready before the first timed
    /// frame.
    /// </summary>
    private static double Raw(List<Item> items, Camera3D camera)
    {
        var meshes = new Dictionary<Engine.Mesh, Raylib_cs.Mesh>();
        var materials = new Dictionary<Engine.Color, Raylib_cs.Material>();
        var draws = new List<(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Matrix)>();
        foreach (var it in items)
        {
            if (!meshes.TryGetValue(it.Mesh, out var rm)) meshes[it.Mesh] = rm = Upload(it.Mesh);
            if (!materials.TryGetValue(it.Color, out var mat))
                materials[it.Color] = mat = RaylibMaterials.DefaultWithColor(new Raylib_cs.Color(it.Color.R8, it.Color.G8, it.Color.B8, (byte)255));
            // System.Numerics keeps translation in the last row, raylib in the last column, hence
            // the transpose.
            draws.Add((rm, mat, Matrix4x4.Transpose(it.World)));
        }
        double total = 0;
        for (var f = 0; f < Warmup + Frames; f++)
        {
            var sw = Stopwatch.StartNew();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(43, 58, 46, 255));
            RL.BeginMode3D(camera);
            foreach (var (mesh, material, matrix) in draws) RL.DrawMesh(mesh, material, matrix);
            RL.EndMode3D();
            RL.EndDrawing();
            // Waiting before the clock is read charges the frame with the GPU work it queued.
            Gl.WaitIdle();
            // Frames 0 to 19 are drawn but not added, so the sum holds exactly the 100 that it is
            // divided by.
            if (f >= Warmup) total += sw.Elapsed.TotalMilliseconds;
        }
        // Raw owns these uploads and must free them while the window is still open.
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        return total / Frames;
    }

    /// <summary>
    /// Copies an engine mesh into raylib's flat arrays and sends it to the GPU. Every three indexes
    /// make a triangle, so 36 give 12.
    /// </summary>
    private static Raylib_cs.Mesh Upload(Engine.Mesh source)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var c = source.Colors;
        var t = source.Triangles;
        var mesh = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Allocated by raylib because UnloadMesh later frees these arrays itself. Three floats per
        // vertex make 288 bytes for 24 vertices.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(v.Length * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(t.Length * sizeof(ushort)));
        for (var i = 0; i < v.Length; i++)
        {
            mesh.Vertices[i * 3] = v[i].X;
            mesh.Vertices[i * 3 + 1] = v[i].Y;
            mesh.Vertices[i * 3 + 2] = v[i].Z;
            // Vertices beyond the end of the normals array get an up normal, so a mesh without
            // normals still fills its buffer.
            var ni = i < n.Length ? n[i] : Vector3.UnitY;
            mesh.Normals[i * 3] = ni.X;
            mesh.Normals[i * 3 + 1] = ni.Y;
            mesh.Normals[i * 3 + 2] = ni.Z;
            // White leaves the material colour unchanged where the mesh has no vertex colour.
            var ci = i < c.Length ? c[i] : Engine.Color.White;
            mesh.Colors[i * 4] = ci.R8;
            mesh.Colors[i * 4 + 1] = ci.G8;
            mesh.Colors[i * 4 + 2] = ci.B8;
            mesh.Colors[i * 4 + 3] = 255;
        }
        // Raylib indexes are 16 bits wide, so the source mesh must keep its indexes at or below
        // 65,535.
        for (var i = 0; i < t.Length; i++) mesh.Indices[i] = (ushort)t[i];
        // Runs after the arrays are filled and by reference, since it writes the GPU buffer ids
        // into the struct that is returned. The false asks for static buffers.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
