/*
 * Checks static batching of a SceneObject hierarchy by its visible effects: which renderers are
 * switched off, what count is logged, when the meshes stop being readable and in what order child
 * components are gathered. The tests build small hierarchies with AddMesh. The two batching tests
 * put RealTimeStaticBatching on the root and read the results after whole QuarnScene frames, while
 * the last one calls its static GetAllChild directly.
 */
using System.Numerics;
using Morrowfen.Engine;
using QuarnRender.Runtime.Batching;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class StaticBatchingTests
{
    private static MeshFilter AddMesh(SceneObject parent, string name, int vertices, Material material)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var mesh = new Mesh(name) { Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, 0)).ToArray() };
        // Integer division drops a trailing partial triangle, so the index count is a multiple of
        // three: 300 vertices give 300 indices, and 100 would give 99.
        mesh.Triangles = Enumerable.Range(0, vertices / 3 * 3).ToArray();
        mesh.RecalculateBounds();
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return filter;
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Small_meshes_are_left_to_dynamic_batching_only_when_asked_and_every_mesh_loses_its_cpu_copy_a_frame_later(bool skipSmall, int combined)
    {
        using var scene = new QuarnScene();
        var material = QuarnScene.Lit(Color.Gray);
        var root = new SceneObject("Scenery");
        // The two sizes fall on opposite sides of the limit used by the skip option: 120 vertices
        // are left out when it is on, 300 are combined either way.
        var small = AddMesh(root, "Small", 120, material);
        var big = AddMesh(root, "Big", 300, material);
        var messages = new List<string>();
        void OnLog(LogLevel l, string m) => messages.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            var batching = root.AddComponent<RealTimeStaticBatching>();
            batching.SkipMeshesWhichCanBeBatchedByDynamicBatching = skipSmall;
            scene.Frame();
            Assert.Contains($"RealStatic batching now batch {combined} objects", messages);
            // A combined mesh has its own renderer disabled, so Small stays enabled exactly when
            // it was skipped.
            Assert.Equal(!skipSmall, !small.GetComponent<MeshRenderer>()!.Enabled);
            Assert.False(big.GetComponent<MeshRenderer>()!.Enabled);
            // The data is still readable after the batching frame and gone two frames later, even
            // for a mesh that was skipped.
            Assert.True(small.SharedMesh!.IsReadable);
            scene.Frame();
            scene.Frame();
            Assert.False(small.SharedMesh.IsReadable);
            Assert.False(big.SharedMesh!.IsReadable);
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void A_reentered_level_whose_meshes_are_shared_is_batched_on_every_visit()
    {
        using var scene = new QuarnScene();
        var material = QuarnScene.Lit(Color.Gray);
        var template = SceneObject.CreateDetached("Scenery");
        AddMesh(template, "Rock", 300, material);
        AddMesh(template, "Wall", 36, material);
        template.AddComponent<RealTimeStaticBatching>();
        var shared = template.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh!).ToArray();

        for (var visit = 0; visit < 2; visit++)
        {
            var body = EngineObject.Instantiate(template);
            scene.Frame();
            scene.Frame();
            var batch = Assert.Single(body.GetComponentsInChildren<MeshFilter>(true), f => f.SceneObject.Name.StartsWith(StaticBatching.CombinedName));
            // 336 is 300 + 36. The second visit must reach it with source meshes that the first
            // visit already left unreadable.
            Assert.Equal(336, batch.SharedMesh!.VertexCount);
            Assert.All(body.GetComponentsInChildren<MeshFilter>(true).Where(f => f != batch), f => Assert.False(f.GetComponent<MeshRenderer>()!.Enabled));
            Assert.All(shared, m => Assert.False(m.IsReadable)); // the copies are freed each visit
            EngineObject.DestroyImmediate(body);
        }
    }

    [Fact]
    public void Get_all_child_visits_the_node_then_its_children_depth_first()
    {
        using var scene = new QuarnScene();
        var material = QuarnScene.Lit(Color.Gray);
        var root = new SceneObject("Root");
        var a = AddMesh(root, "A", 3, material);
        var a1 = AddMesh(a.SceneObject, "A1", 3, material);
        var b = AddMesh(root, "B", 3, material);
        // Root has no MeshFilter and adds nothing. A1 comes before B, where a breadth-first walk
        // would give A, B, A1.
        Assert.Equal(new[] { a, a1, b }, RealTimeStaticBatching.GetAllChild<MeshFilter>(root.Transform));
    }
}
