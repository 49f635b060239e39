/*
 * Exercises the GL executor end to end by drawing small scenes off screen and comparing the pixels
 * read back, the draw counts and the reported problems. Each test first asks GlWindow for the
 * window whose GL context the executor draws with, then creates a GlScene, adds a camera and
 * objects, and calls Frame. Tests that need their own passes set the Body of a ScriptedAsset's
 * pipeline and install that asset before the frame. The pipeline culls and sets up the camera
 * before Body, then executes, clears and submits the command buffer after it.
 */
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Xunit.Abstractions;
using Color = Morrowfen.Engine.Color;
using Material = Morrowfen.Engine.Material;
using Shader = Morrowfen.Engine.Shader;
using Texture2D = Morrowfen.Engine.Texture2D;

namespace Morrowfen.Render.Tests.Rendering;

public sealed class GlExecutorTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shader_in_resources_every_variant_compiles_and_links()
    {
        // This has to come before GlScene, because compiling programs needs the window's GL
        // context. Without a display the test returns early and counts as passed, with the reason
        // only in the output.
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene();
        var failures = new List<string>();
        var variants = 0;
        foreach (var shader in ShaderLibrary.All)
            for (var pass = 0; pass < shader.PassCount; pass++)
                for (var v = 0; v < shader.VariantCount; v++)
                {
                    variants++;
                    var p = scene.Executor.GetProgram(shader, pass, v);
                    // Errors are collected instead of asserted one by one, so a single run names
                    // every variant that does not build.
                    if (p.Failed) failures.Add(p.Error!);
                }
        output.WriteLine($"{ShaderLibrary.All.Count} shaders, {variants} pass variants");
        Assert.Empty(failures);
        Assert.True(variants >= 3);
        Assert.Empty(scene.Executor.MissingUniforms);
    }

    [Fact]
    public void Uniforms_the_engine_sets_exist_in_the_programs_that_read_them()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene();
        var unlit = Shader.Find(FallbackRenderPipeline.ShaderName)!;
        var program = scene.Executor.GetProgram(unlit, 0, 0);
        // The fallback pipeline's colour and texture come from these material properties.
        foreach (var name in new[] { "_Color", "_MainTex", "_MainTex_ST", "_ObjectToWorld", "_MatrixVP" })
            Assert.True(program.HasUniform(name), $"fallback shader lacks {name}");
        Assert.True(scene.Executor.GetProgram(Shader.Find(GlExecutor.BlitShaderName)!, 0, 0).HasUniform("_MainTex"));
        // A broken program is reported with its shader, pass and log, and its draws are skipped.
        var broken = Shader.Create("Test/Broken", new[] { new ShaderPassDesc { name = "P", VertexSource = "#version 330 core\nvoid main(){ gl_Position = vec4(undefinedThing); }", FragmentSource = "#version 330 core\nout vec4 c; void main(){ c = vec4(1); }" } });
        // The undeclared name stops the vertex stage from compiling. GetProgram returns a program
        // marked Failed with its error text rather than throwing.
        var failed = scene.Executor.GetProgram(broken, 0, 0);
        Assert.True(failed.Failed);
        Assert.Contains("Shader 'Test/Broken' pass 'P': vertex stage does not compile", failed.Error);
    }

    [Fact]
    public void Clear_colour_fills_the_camera_target()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(64, 48);
        scene.AddCamera(Vector3.Zero, Vector3.UnitZ, new Color(0.2f, 0.4f, 0.6f));
        var px = scene.Frame();
        Assert.Equal(64 * 48 * 4, px.Length);
        // Pixels are four bytes each, in RGBA order. The expected values are the clear colour
        // times 255: 0.2 gives 51, 0.4 gives 102 and 0.6 gives 153.
        for (var i = 0; i < px.Length; i += 4)
            Assert.Equal((51, 102, 153, 255), (px[i], px[i + 1], px[i + 2], px[i + 3]));
    }

    [Fact]
    public void Fallback_pipeline_draws_a_coloured_cube_at_the_centre_background_at_the_corners()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene();
        scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        scene.Add(PrimitiveType.Cube, Vector3.Zero, GlScene.Unlit(new Color(1, 0, 0)), euler: new Vector3(20, 30, 0));
        var px = scene.Frame();
        Assert.Equal((255, 0, 0, 255), GlScene.Pixel(px, 96, 48, 48));
        Assert.Equal((0, 0, 0, 255), GlScene.Pixel(px, 96, 2, 2));
        Assert.Equal((0, 0, 0, 255), GlScene.Pixel(px, 96, 93, 93));
        // The cube is the only draw counted; clearing the target adds nothing to DrawCalls.
        Assert.Equal(1, scene.Executor.DrawCalls);
    }

    [Fact]
    public void Culling_back_faces_shows_the_near_side_only()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene();
        scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // A red quad faces the camera, a green one behind it faces away: the red one is seen, then with
        // only the far one present nothing is (its back face is culled).
        scene.Add(PrimitiveType.Quad, new Vector3(0, 0, 1), GlScene.Unlit(Color.Green), euler: new Vector3(0, 180, 0));
        var near = scene.Add(PrimitiveType.Quad, Vector3.Zero, GlScene.Unlit(Color.Red));
        Assert.Equal((255, 0, 0, 255), GlScene.Pixel(scene.Frame(), 96, 48, 48));
        near.Enabled = false;
        // In the first frame the depth test alone could hide the green quad. Black at the centre
        // of this second frame shows that it is culled, since nothing is left in front of it.
        Assert.Equal((0, 0, 0, 255), GlScene.Pixel(scene.Frame(), 96, 48, 48));
    }

    [Fact]
    public void Blit_from_a_texture_through_a_temporary_is_an_identity_within_one()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(64, 64);
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var rng = new System.Random(7);
        var src = new byte[64 * 64 * 4];
        rng.NextBytes(src);
        // Starts at the fourth byte and steps by four to make every pixel opaque, because the
        // comparison below covers alpha as well as colour.
        for (var i = 3; i < src.Length; i += 4) src[i] = 255;
        // Source, temporary and target are all 64 x 64, and point filtering reads a single texel,
        // so no neighbouring noise values are blended.
        var texture = new Texture2D(64, 64, src) { FilterMode = FilterMode.Point };
        var asset = new ScriptedAsset();
        var tmp = Shader.PropertyToID("_BlitTemp");
        // Body only records these commands; the pipeline executes the buffer once Body returns.
        // The temporary must be requested before the first blit and released after the second,
        // which still reads it.
        asset.Pipeline.Body = (_, _, cam, cmd) =>
        {
            cmd.GetTemporaryRT(tmp, cam.PixelWidth, cam.PixelHeight, 0, FilterMode.Point);
            cmd.Blit(texture, tmp);
            cmd.Blit(tmp, BuiltinRenderTextureType.CameraTarget);
            cmd.ReleaseTemporaryRT(tmp);
        };
        GraphicsSettings.RenderPipelineAsset = asset;
        scene.AddCamera(Vector3.Zero, Vector3.UnitZ, Color.Black);
        var px = scene.Frame();
        var worst = 0;
        // Bytes are compared at equal positions, so an image flipped or shifted by either blit
        // would fail as surely as one with wrong colours.
        for (var i = 0; i < px.Length; i++) worst = Math.Max(worst, Math.Abs(px[i] - src[i]));
        Assert.True(worst <= 1, $"largest difference {worst}");
        Assert.Empty(scene.Executor.Problems);
    }

    [Fact]
    public void Msaa_and_plain_targets_agree_on_flat_colours()
    {
        if (!GlWindow.Available(output)) return;
        // Each call builds and disposes its own scene, so the two images differ only in the sample
        // count.
        byte[] Render(int samples)
        {
            using var scene = new GlScene();
            var asset = new ScriptedAsset();
            var frame = Shader.PropertyToID("_FRAME_BUFFER_TEX");
            var unlit = GlScene.Unlit(Color.White);
            asset.Pipeline.Body = (ctx, culling, cam, cmd) =>
            {
                QualitySettings.AntiAliasing = samples;
                // Zero means no antialiasing in the quality setting, while the descriptor is given
                // at least one sample: 0 becomes 1 and 4 stays 4.
                var desc = new RenderTextureDescriptor(cam.PixelWidth, cam.PixelHeight, RenderTextureFormat.Default, 24, Math.Max(1, QualitySettings.AntiAliasing));
                cmd.GetTemporaryRT(frame, desc);
                // The old contents need not be loaded because the clear that follows overwrites
                // both colour and depth. The colour must be stored, since the later blit reads it.
                cmd.SetRenderTarget(frame, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
                cmd.ClearRenderTarget(true, true, new Color(0, 0, 0.5f));
                // DrawRenderers goes to the context, not into cmd, so the target and clear
                // commands have to be handed over first or they would come after the draws.
                ctx.ExecuteCommandBuffer(cmd);
                // The same buffer is executed again after Body returns. Without this Clear, the
                // target would be cleared a second time, after the objects were drawn and before
                // the blit.
                cmd.Clear();
                var ds = new DrawingSettings(new ShaderTagId("SRPDefaultUnlit"), new SortingSettings(cam));
                var fs = new FilteringSettings(RenderQueueRange.Opaque);
                ctx.DrawRenderers(culling, ref ds, ref fs);
                // For the multisampled run this blit is also the step that turns four samples per
                // pixel into the single value that is read back.
                cmd.Blit(frame, BuiltinRenderTextureType.CameraTarget);
                cmd.ReleaseTemporaryRT(frame);
            };
            GraphicsSettings.RenderPipelineAsset = asset;
            scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
            // Half intensity is 127.5 of 255 and is expected as 128 in the check on the sphere.
            // Its negative x puts it left of the centre, around column 30 of 96.
            scene.Add(PrimitiveType.Sphere, new Vector3(-0.6f, 0, 0), GlScene.Unlit(new Color(1, 0.5f, 0)));
            scene.Add(PrimitiveType.Cube, new Vector3(0.7f, 0.2f, 1), GlScene.Unlit(new Color(0, 0.8f, 0.2f)), euler: new Vector3(10, 40, 0));
            var px = scene.Frame();
            Assert.Empty(scene.Executor.Problems);
            return px;
        }
        var plain = Render(0);
        var msaa = Render(4);
        var compared = 0;
        // Leaving out the border keeps every 3x3 neighbourhood inside the 96 x 96 image. That
        // gives 94 * 94 = 8836 candidates.
        for (var y = 1; y < 95; y++)
            for (var x = 1; x < 95; x++)
            {
                // Only pixels inside flat areas: all 3x3 neighbours alike in the plain image.
                var c = GlScene.Pixel(plain, 96, x, y);
                var flat = true;
                // The flat test in both loop conditions ends the search at the first neighbour
                // that differs. Edge pixels are left out because multisampling is meant to change
                // them.
                for (var dy = -1; dy <= 1 && flat; dy++)
                    for (var dx = -1; dx <= 1 && flat; dx++)
                        flat = GlScene.Pixel(plain, 96, x + dx, y + dy) == c;
                if (!flat) continue;
                compared++;
                var m = GlScene.Pixel(msaa, 96, x, y);
                Assert.True(Math.Abs(c.r - m.r) <= 1 && Math.Abs(c.g - m.g) <= 1 && Math.Abs(c.b - m.b) <= 1, $"({x},{y}) plain {c} msaa {m}");
            }
        // Guards against an empty comparison: more than half of the 8836 candidates must really
        // have been compared.
        Assert.True(compared > 5000, $"only {compared} flat pixels");
        // The objects were drawn at all: orange in the sphere.
        Assert.Equal((255, 128, 0, 255), GlScene.Pixel(plain, 96, 30, 48));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Colour_with_a_separate_depth_target_hides_far_surfaces_and_resolves(int samples)
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene();
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l != LogLevel.Info) warnings.Add(m); }
        // The event is static and would keep the handler after this test, so it is removed in the
        // finally block even when an assertion fails.
        Log.MessageLogged += OnLog;
        try
        {
            var asset = new ScriptedAsset();
            var frame = Shader.PropertyToID("_FRAME_BUFFER_TEX");
            var depthMs = Shader.PropertyToID("_CAMERA_DEPTH_TEX_MSAA");
            var depth = Shader.PropertyToID("_CAMERA_DEPTH_TEX");
            asset.Pipeline.Body = (ctx, culling, cam, cmd) =>
            {
                // Colour asks for zero depth bits, so depth testing has to come from the separate
                // target.
                var color = new RenderTextureDescriptor(cam.PixelWidth, cam.PixelHeight, RenderTextureFormat.Default, 0, samples);
                var depthDesc = new RenderTextureDescriptor(cam.PixelWidth, cam.PixelHeight, RenderTextureFormat.Depth, 32, samples) { BindMS = samples > 1 };
                // The two cases use different property names. BindMS is set only for the
                // multisampled one, so with one sample the depth target is an ordinary texture.
                var depthId = samples > 1 ? depthMs : depth;
                cmd.GetTemporaryRT(frame, color);
                cmd.GetTemporaryRT(depthId, depthDesc);
                // Colour and depth are bound in one call, and both load actions are DontCare
                // because the clear below resets both.
                cmd.SetRenderTarget(frame, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, depthId, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
                cmd.ClearRenderTarget(true, true, Color.Black);
                ctx.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                var ds = new DrawingSettings(new ShaderTagId("SRPDefaultUnlit"), new SortingSettings(cam));
                var fs = new FilteringSettings(RenderQueueRange.Opaque);
                ctx.DrawRenderers(culling, ref ds, ref fs);
                cmd.Blit(frame, BuiltinRenderTextureType.CameraTarget);
                cmd.ReleaseTemporaryRT(frame);
                cmd.ReleaseTemporaryRT(depthId);
            };
            GraphicsSettings.RenderPipelineAsset = asset;
            scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
            // The far cube is hidden behind the near one only if the separate depth buffer works.
            scene.Add(PrimitiveType.Cube, new Vector3(0, 0, 2), GlScene.Unlit(Color.Green), scale: new Vector3(2));
            scene.Add(PrimitiveType.Cube, Vector3.Zero, GlScene.Unlit(Color.Red));
            var px = scene.Frame();
            // The near cube's front face spans 0.5 at distance 4.5, a slope of about 0.11. The far
            // cube's spans 1 at distance 6, about 0.17, so green shows as a rim around red. The
            // centre tests hiding, and row 60, twelve rows away, falls on the rim.
            Assert.Equal((255, 0, 0, 255), GlScene.Pixel(px, 96, 48, 48));
            Assert.Equal((0, 255, 0, 255), GlScene.Pixel(px, 96, 48, 60));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Empty(warnings);
        Assert.Empty(scene.Executor.Problems);
    }

    [Fact]
    public void Instanced_draws_match_one_by_one_draws()
    {
        if (!GlWindow.Available(output)) return;
        (byte[] px, int draws) Render(bool instancing)
        {
            using var scene = new GlScene();
            var asset = new ScriptedAsset();
            asset.Pipeline.Body = (ctx, culling, cam, cmd) =>
            {
                cmd.ClearRenderTarget(true, true, Color.Black);
                ctx.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                // This flag is the only difference between the two runs.
                var ds = new DrawingSettings(new ShaderTagId("SRPDefaultUnlit"), new SortingSettings(cam)) { EnableInstancing = instancing };
                var fs = new FilteringSettings(RenderQueueRange.Opaque);
                ctx.DrawRenderers(culling, ref ds, ref fs);
            };
            GraphicsSettings.RenderPipelineAsset = asset;
            scene.AddCamera(new Vector3(0, 0, -8), Vector3.Zero, Color.Black);
            var shared = GlScene.Unlit(new Color(0.9f, 0.6f, 0.1f));
            // Every cube below is pointed at this one mesh object. Together with the shared
            // material, that is what lets the nine grid cubes go into a single instanced draw.
            var cube = Engine.Mesh.CreatePrimitive(PrimitiveType.Cube);
            // Each of the nine cubes gets its own position, depth and rotation, so an instance
            // drawn with another's matrix would change the image.
            for (var x = -1; x <= 1; x++)
                for (var y = -1; y <= 1; y++)
                    scene.Add(PrimitiveType.Cube, new Vector3(x * 2, y * 2, x + y), shared, euler: new Vector3(x * 20, y * 30, 0))
                        .GetComponent<MeshFilter>()!.SharedMesh = cube;
            var other = scene.Add(PrimitiveType.Sphere, new Vector3(0, 0, -1), GlScene.Unlit(Color.Blue), scale: new Vector3(0.8f));
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorId, Color.Green);
            var blocked = scene.Add(PrimitiveType.Cube, new Vector3(3f, 0, -2), shared, scale: new Vector3(0.5f));
            blocked.GetComponent<MeshFilter>()!.SharedMesh = cube;
            // The block overrides the colour for this renderer only, although it shares mesh and
            // material with the grid. Merging it into the instanced draw would risk losing that
            // override.
            blocked.SetPropertyBlock(block);
            var px = scene.Frame();
            return (px, scene.Executor.DrawCalls);
        }
        var one = Render(false);
        var many = Render(true);
        // Nine grid cubes, the sphere and the cube with the block: 9 + 1 + 1 = 11 separate draws.
        Assert.Equal(11, one.draws);
        // Nine cubes in one draw; the sphere and the cube with a property block on their own.
        Assert.Equal(3, many.draws);
        // No tolerance here: instancing must not alter a single byte.
        Assert.Equal(one.px, many.px);
        var green = 0;
        // Pure green can come only from the property block, as the shared material is orange, the
        // sphere blue and the background black.
        for (var i = 0; i < many.px.Length; i += 4) if (many.px[i] == 0 && many.px[i + 1] == 255 && many.px[i + 2] == 0) green++;
        Assert.True(green > 20, "the cube with a property block keeps its own colour");
    }

    /// <summary>
    /// The first two values switch _GREEN through the command buffer and _BLUE on the material, so
    /// both routes to a keyword are covered. The other three are the expected colour.
    /// </summary>
    [Theory]
    [InlineData(false, false, 255, 0, 0)]
    [InlineData(true, false, 0, 255, 0)]
    [InlineData(false, true, 0, 0, 255)]
    [InlineData(true, true, 0, 255, 0)]
    public void Keyword_variants_compiled_on_demand_change_what_is_drawn(bool global, bool material, int r, int g, int b)
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(32, 32);
        var vertex = Resources.Load<TextAsset>("Shaders/Engine/FullScreenVertex").Text;
        // The _GREEN branch is tested first, so with both keywords on the result is green, as the
        // last data row expects. With neither, the final branch gives red.
        const string fragment = "#version 330 core\nout vec4 c;\nvoid main(){\n#if defined(_GREEN)\n c = vec4(0,1,0,1);\n#elif defined(_BLUE)\n c = vec4(0,0,1,1);\n#else\n c = vec4(1,0,0,1);\n#endif\n}";
        // Culling and depth are taken out of play, so the colour read back depends on the chosen
        // variant alone.
        var shader = Shader.Create("Test/Variants", new[] { new ShaderPassDesc { name = "P", tag = "Always", cull = CullMode.Off, zTest = CompareFunction.Always, zWrite = false, VertexSource = vertex, FragmentSource = fragment } },
            new[] { "_GREEN _BLUE" });
        var mat = new Material(shader);
        if (material) mat.EnableKeyword("_BLUE");
        var asset = new ScriptedAsset();
        asset.Pipeline.Body = (_, _, _, cmd) =>
        {
            // The keyword is written in both cases, off as well as on, so the result does not
            // depend on a value set earlier.
            cmd.SetKeyword("_GREEN", global);
            // Three vertices and no mesh: the vertex shader has to place one triangle that covers
            // the centre pixel.
            cmd.DrawProcedural(Matrix4x4.Identity, mat, 0, MeshTopology.Triangles, 3);
        };
        GraphicsSettings.RenderPipelineAsset = asset;
        scene.AddCamera(Vector3.Zero, Vector3.UnitZ, Color.Black);
        Assert.Equal((r, g, b, 255), GlScene.Pixel(scene.Frame(), 32, 16, 16));
    }

    [Fact]
    public void Render_scale_draws_at_the_scaled_size()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(80, 60);
        var cam = scene.AddCamera(Vector3.Zero, Vector3.UnitZ, Color.Blue);
        // Replaces the 80 x 60 size given to GlScene before any frame is drawn. The camera was
        // added earlier, so its pixel size has to follow the change too.
        QualitySettings.SetResolution(40, 30, true);
        scene.Frame();
        scene.Executor.ReadCameraTarget(out var w, out var h);
        Assert.Equal((40, 30), (w, h));
        Assert.Equal((40, 30), (cam.PixelWidth, cam.PixelHeight));
    }

    [Fact]
    public void Test_scene_screenshot_of_the_fallback_pipeline()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(360, 640);
        var cam = scene.AddCamera(new Vector3(0, 6, -9), new Vector3(0, 0.5f, 1), new Color(0.45f, 0.62f, 0.8f));
        cam.FieldOfView = 55;
        scene.Add(PrimitiveType.Plane, Vector3.Zero, GlScene.Unlit(new Color(0.3f, 0.45f, 0.25f)), scale: new Vector3(2, 1, 2));
        scene.Add(PrimitiveType.Cube, new Vector3(-2, 0.5f, 0), GlScene.Unlit(new Color(0.75f, 0.3f, 0.25f)), euler: new Vector3(0, 30, 0));
        scene.Add(PrimitiveType.Sphere, new Vector3(0, 0.75f, 1), GlScene.Unlit(new Color(0.9f, 0.85f, 0.3f)), scale: new Vector3(1.5f));
        scene.Add(PrimitiveType.Cylinder, new Vector3(2, 1, 0), GlScene.Unlit(new Color(0.35f, 0.4f, 0.85f)));
        scene.Add(PrimitiveType.Capsule, new Vector3(-1, 1, 4), GlScene.Unlit(new Color(0.8f, 0.5f, 0.8f)));
        scene.Add(PrimitiveType.Cone, new Vector3(1.5f, 0.5f, 4), GlScene.Unlit(new Color(0.95f, 0.55f, 0.2f)));
        // The light adds no draw and does not tint the ground: the shaders are unlit, so the
        // colours checked below are the material colours.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = EngineMath.Euler(50, -30, 0);
        var px = scene.Frame();
        var path = Path.Combine(AppContext.BaseDirectory, "fallback-test-scene.png");
        // The picture is written beside the test binaries for viewing; it is not compared with a
        // stored image.
        Assert.True(scene.Executor.SaveCameraTarget(path));
        output.WriteLine("Screenshot: " + path);
        // Sky at the top, ground at the bottom.
        Assert.Equal((115, 158, 204, 255), GlScene.Pixel(px, 360, 180, 630));
        // Row 630 of 640 shows sky and row 20 shows ground, so rows count up from the bottom. For
        // the ground, 0.45 * 255 = 114.75 is read as 115 and 0.25 * 255 = 63.75 as 64.
        Assert.Equal((76, 115, 64, 255), GlScene.Pixel(px, 360, 180, 20));
        // One draw for each of the six primitives.
        Assert.Equal(6, scene.Executor.DrawCalls);
    }
}
