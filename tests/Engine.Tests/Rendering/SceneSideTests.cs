/*
 * Tests the parts of rendering that can be checked without looking at recorded draws: mesh
 * geometry, static batching, camera mathematics and shader loading. Mesh tests work on plain
 * vertex and index arrays and need no loop. Camera tests use a RenderFixture, whose screen is 540
 * by 960, while batching and shader lookup run on a bare TestLoop. Facing is judged throughout by
 * the cross product of a triangle's edges, so index order is part of what is tested.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Rendering;

public sealed class SceneSideTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    public void Closed_primitives_face_outward_and_match_their_normals(PrimitiveType type)
    {
        var m = Mesh.CreatePrimitive(type);
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        // 36 indices are 12 triangles, the number a cube needs. The check also keeps the loop
        // below from passing on an empty mesh.
        Assert.True(t.Length >= 36);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area, such as one collapsed to a line, has no usable
            // direction, so it is left out.
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The shapes surround the origin, so the vector from the origin to a triangle's centre
            // points outward, and a front face must agree with it.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{type} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0, $"{type} triangle {i / 3} disagrees with its normal");
        }
        // Cylinder and capsule are 2 units tall; cube, sphere and cone are 1.
        var expectedHeight = type switch { PrimitiveType.Cylinder or PrimitiveType.Capsule => 2f, _ => 1f };
        Assert.Equal(expectedHeight, m.Bounds.Size.Y, 3);
    }

    [Fact]
    public void Plane_faces_up_quad_faces_the_camera()
    {
        var plane = Mesh.CreatePrimitive(PrimitiveType.Plane);
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        // Gives the unit facing direction of the first triangle, which is enough for a flat mesh.
        Vector3 Face(Mesh m)
        {
            var v = m.Vertices;
            var t = m.Triangles;
            return Vector3.Normalize(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]));
        }
        Assert.Equal(Vector3.UnitY, Face(plane));
        // Facing -Z means the quad is seen by a camera that looks along +Z.
        Assert.Equal(-Vector3.UnitZ, Face(quad));
        Assert.Equal(new Vector3(10, 0, 10), plane.Bounds.Size);
    }

    /// <summary>
    /// The second instance is mirrored in x, which reverses the winding of its triangles.
    /// CombineMeshes has to swap their index order back, or that quad would face away.
    /// </summary>
    [Fact]
    public void Combine_meshes_transforms_and_keeps_winding_under_mirror()
    {
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance(quad, Matrix4x4.CreateTranslation(0, 0, 5)),
            new CombineInstance(quad, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)),
        });
        // Two quads of 4 vertices and 6 indices each.
        Assert.Equal(8, combined.VertexCount);
        Assert.Equal(12, combined.Triangles.Length);
        var v = combined.Vertices;
        var t = combined.Triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z < 0, "a combined quad turned away from the camera");
        // The first instance's vertices come first, so vertex 0 shows exactly its translation.
        Assert.Equal(new Vector3(0, 0, 5), v[0] - quad.Vertices[0]);
    }

    [Fact]
    public void Static_batching_groups_by_material_splits_below_65535_vertices_switches_sources_off()
    {
        using var loop = new TestLoop();
        var root = new SceneObject("Scenery");
        // The offset of 100 tells root space from world space: a batch that applied the root's
        // position twice, or not at all, would fail the bounds check at the end.
        root.Transform.Position = new Vector3(100, 0, 0);
        var red = new Material(RenderFixture.TestShader("Test/Red"));
        var blue = new Material(RenderFixture.TestShader("Test/Blue"));
        var sphere = Mesh.CreatePrimitive(PrimitiveType.Sphere); // 425 vertices
        var objects = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            var go = new SceneObject("s" + i);
            // Passing false keeps the local values instead of the world position, so sphere i ends
            // up at world x = 100 + i.
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i, 0, 0);
            go.AddComponent<MeshFilter>().SharedMesh = sphere;
            go.AddComponent<MeshRenderer>().SharedMaterial = i < 190 ? red : blue;
            objects.Add(go);
        }
        var batches = StaticBatching.Combine(objects, root);
        var meshes = batches.Select(b => b.GetComponent<MeshFilter>()!.SharedMesh!).ToArray();
        // The 190 red spheres have 190 * 425 = 80750 vertices, too many for 16-bit indices, so
        // they must be split.
        Assert.All(meshes, m => Assert.True(m.VertexCount <= Mesh.MaxVertices16));
        Assert.Equal(200 * sphere.VertexCount, meshes.Sum(m => m.VertexCount));
        Assert.Equal(3, batches.Count); // 190 red spheres need two batches, 10 blue one
        Assert.Equal(new[] { red, red, blue }, batches.Select(b => b.GetComponent<MeshRenderer>()!.SharedMaterial));
        // The sources are switched off because the batches now draw their geometry; left on, it
        // would be drawn twice.
        Assert.All(objects, o => Assert.False(o.GetComponent<MeshRenderer>()!.Enabled));
        // Batches live in the root's space: the last blue sphere sits at root + 199.
        Assert.Equal(100 + 199 + 0.5f, batches[2].GetComponent<MeshRenderer>()!.Bounds.Max.X, 3);
    }

    [Fact]
    public void Screen_point_to_ray_centre_is_forward_corners_match_the_frustum_world_to_screen_round_trips()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        cam.FieldOfView = 60;
        var centre = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-5f);
        // The ray starts on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(new Vector3(0, 10, -10) + cam.Transform.Forward * cam.NearClipPlane, centre.Origin) < 1e-4f);
        // The top edge is half the field of view above the forward axis.
        var top = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height));
        Assert.Equal(30f, EngineMath.Angle(top.Direction, cam.Transform.Forward), 2);
        // The screen point keeps depth in its third component, which is what lets
        // ScreenToWorldPoint find the way back.
        var world = new Vector3(1.5f, 0, 2);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        // The ray through the point's screen position hits it.
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to get its distance along it; GetPoint at that distance
        // must land on the point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // The origin is bottom left: a point below the centre has a smaller y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, -1, 0)).Y < Screen.Height / 2f);
    }

    /// <summary>
    /// The depths 0.3 and 1000 are the camera's default clip planes, since the test sets none. The
    /// range from -1 to 1 is the OpenGL convention for clip space.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, -1f)]
    [InlineData(false, 1000f, 1f)]
    [InlineData(true, 0.3f, -1f)]
    [InlineData(true, 1000f, 1f)]
    public void Projection_maps_near_and_far_to_minus_one_and_one(bool ortho, float depth, float ndcZ)
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        cam.Orthographic = ortho;
        // Dividing by W gives normalized depth in both modes. The small x and y offsets have no
        // bearing on Z.
        var clip = Vector4.Transform(new Vector4(0.01f, 0.02f, depth, 1), cam.ProjectionMatrix);
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    [Fact]
    public void Culling_parameters_refused_for_broken_cameras_main_camera_by_tag()
    {
        using var f = new RenderFixture();
        // Added first and without the tag, so Camera.Main can't succeed by just taking the first
        // camera.
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        Assert.True(main.TryGetCullingParameters(out _));
        // Near 5 beyond far 4 leaves no volume to cull against, so parameters are refused.
        main.NearClipPlane = 5;
        main.FarClipPlane = 4;
        Assert.False(main.TryGetCullingParameters(out _));
        other.Enabled = false;
        Assert.False(other.TryGetCullingParameters(out _));
        main.Aspect = 2;
        Assert.Equal(2, main.Aspect);
        // Drops the override of 2, and the aspect follows the screen again: 540 / 960 = 0.5625.
        main.ResetAspect();
        Assert.Equal(540f / 960f, main.Aspect, 5);
    }

    /// <summary>
    /// Bad shader data must fail at creation, with a message that names the shader and pass index.
    /// A shader with no passes is refused too.
    /// </summary>
    [Fact]
    public void Shader_without_sources_fails_loading_with_its_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => Shader.Create("Test/NoSource", new[] { new ShaderPassDesc { name = "P" } }));
        Assert.Equal("shader 'Test/NoSource': pass 0 needs both a 'vertex' and a 'fragment' source.", e.Message);
        Assert.Throws<InvalidDataException>(() => Shader.Create("Test/NoPass", Array.Empty<ShaderPassDesc>()));
    }

    [Fact]
    public void Shipped_shaders_all_load_and_are_found_by_name()
    {
        using var loop = new TestLoop();
        var unlit = Shader.Find(FallbackRenderPipeline.ShaderName);
        Assert.NotNull(unlit);
        Assert.Equal(new[] { "_MainTex" }, unlit!.passes[0].Samplers);
        Assert.Contains("gl_Position", unlit.passes[0].VertexSource);
        Assert.NotNull(Shader.Find("Hidden/Morrowfen/Blit"));
        // Lookup by name and loading by path must give the same instance, not two copies.
        Assert.Same(unlit, Resources.Load<Shader>("Shaders/Engine/FallbackUnlit"));
        // Pass 1 is the blended one. It tests depth so that opaque surfaces hide it, but doesn't
        // write depth, so transparent surfaces don't cut each other out.
        Assert.Equal((CompareFunction.LessEqual, false, BlendFactor.SrcAlpha), (unlit.passes[1].zTest, unlit.passes[1].zWrite, unlit.passes[1].srcBlend));
    }
}
