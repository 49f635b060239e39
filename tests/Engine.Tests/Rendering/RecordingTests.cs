/*
 * Checks what the rendering code asks its executor to do, by reading the typed records and the
 * resource ledger that a RecordingExecutor keeps. Most tests build a RenderFixture, fill a small
 * scene, run a frame and compare the records. To control what a frame records, a test assigns a
 * TestAsset whose PassTagPipeline runs a test-supplied Body before its draw; with no asset the
 * fallback pipeline runs. Some tests skip the frame and drive the context or the draw-list builder
 * directly. The pipeline asset and quality settings are static, and the tests create the fixture
 * before touching them.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Rendering;

public sealed class RecordingTests
{
    /// <summary>
    /// The scene holds one renderer for each of three reasons to be left out: behind the camera,
    /// disabled, and on a masked layer. The other four must come out as two draws, split by render
    /// queue.
    /// </summary>
    [Fact]
    public void Fallback_frame_records_setup_clear_opaque_then_transparent_sorted_and_culled()
    {
        using var f = new RenderFixture();
        var opaque = new Material(RenderFixture.TestShader("Test/Opaque"));
        // Queue 3000 puts this material in the transparent draw, while TestShader's default of
        // 2000 counts as opaque.
        var glass = new Material(RenderFixture.TestShader("Test/Glass", queue: 3000));
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        cam.BackgroundColor = Color.Red;
        // far is added before near, so the near-first order expected below can't come from
        // insertion order.
        var far = f.AddRenderer("far", new Vector3(0, 0, 20), opaque);
        var near = f.AddRenderer("near", new Vector3(0, 0, 5), opaque);
        var glassFar = f.AddRenderer("glassFar", new Vector3(0, 0, 15), glass);
        var glassNear = f.AddRenderer("glassNear", new Vector3(0, 0, 8), glass);
        f.AddRenderer("behind", new Vector3(0, 0, -10), opaque);
        f.AddRenderer("disabled", new Vector3(0, 0, 6), opaque).Enabled = false;
        var hidden = f.AddRenderer("other layer", new Vector3(0, 0, 7), opaque);
        hidden.SceneObject.Layer = 3;
        // Clears bit 3 and leaves the other layer bits set, so only the renderer moved to layer 3
        // is masked out.
        cam.CullingMask = ~(1 << 3);

        f.Frame();

        var kinds = f.Executor.Records.Select(r => r.GetType().Name).ToArray();
        Assert.Equal(new[] { "SetupCameraRecord", "ClearRecord", "DrawRenderersRecord", "DrawRenderersRecord", "SubmitRecord" }, kinds);
        // Records compare by value, so a freshly built ClearRecord can serve as the expected one.
        Assert.Equal(new ClearRecord(true, true, Color.Red), f.Executor.Records[1]);
        var draws = f.Executor.Of<DrawRenderersRecord>().ToArray();
        // Opaque items run front to back: z 5, then z 20.
        Assert.Equal(new Renderer[] { near, far }, draws[0].Items.Select(i => i.Renderer));
        // Transparent items run back to front, z 15 then z 8, because blending needs whatever lies
        // behind to be drawn already.
        Assert.Equal(new Renderer[] { glassFar, glassNear }, draws[1].Items.Select(i => i.Renderer));
        // The fallback draws everything with its unlit material: opaque pass 0, blended pass 1.
        Assert.All(draws[0].Items, i => Assert.Equal((FallbackRenderPipeline.ShaderName, 0), (i.Material.Shader!.shaderName, i.Pass)));
        Assert.All(draws[1].Items, i => Assert.Equal(1, i.Pass));
        Assert.Empty(f.Executor.Ledger.Problems);
    }

    /// <summary>
    /// Records one culled draw for each usable camera. Commands from Body run after the camera
    /// setup and before the draw, so global state set there, such as a keyword, is in force for
    /// that draw.
    /// </summary>
    private sealed class PassTagPipeline : RenderPipeline
    {
        public readonly CommandBuffer Buffer = new("test");
        public Action<CommandBuffer, Camera>? Body;

        /// <summary>
        /// Records nothing; the frames in these tests go through the List overload below.
        /// </summary>
        public override void Render(ScriptableRenderContext context, Camera[] cameras) { }

        public override void Render(ScriptableRenderContext context, List<Camera> cameras)
        {
            foreach (var cam in cameras)
            {
                // A camera that refuses culling parameters is skipped whole: no setup, no Body and
                // no Submit.
                if (!cam.TryGetCullingParameters(out var p)) continue;
                var culling = context.Cull(ref p);
                context.SetupCameraProperties(cam);
                Body?.Invoke(Buffer, cam);
                context.ExecuteCommandBuffer(Buffer);
                // The same buffer serves later cameras and frames, so it must be emptied here.
                // Otherwise the next ExecuteCommandBuffer would replay these commands, and
                // temporaries would be requested again.
                Buffer.Clear();
                var ds = new DrawingSettings(new ShaderTagId("QuarnOpaque"), new SortingSettings(cam));
                // Index 1 follows the tag passed to the constructor, which gives the tag order
                // QuarnOpaque, SRPDefaultUnlit.
                ds.SetShaderPassName(1, new ShaderTagId("SRPDefaultUnlit"));
                var fs = new FilteringSettings(RenderQueueRange.Opaque);
                context.DrawRenderers(culling, ref ds, ref fs);
                context.Submit();
            }
        }
    }

    /// <summary>
    /// Hands out one pipeline instance that exists from construction, so a test can set Body before
    /// the first frame and inspect the pipeline afterwards.
    /// </summary>
    private sealed class TestAsset : RenderPipelineAsset
    {
        /// <summary>
        /// Counts CreatePipeline calls, which shows whether the pipeline is kept between frames.
        /// </summary>
        public int Created;
        public readonly PassTagPipeline Pipeline = new();
        public override RenderPipeline CreatePipeline()
        {
            Created++;
            return Pipeline;
        }
    }

    [Fact]
    public void Pipeline_asset_created_once_draws_by_pass_tag_in_tag_order_and_switches_back_to_fallback()
    {
        using var f = new RenderFixture();
        var asset = new TestAsset();
        GraphicsSettings.RenderPipelineAsset = asset;
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var quarn = f.AddRenderer("quarn", new Vector3(0, 0, 9), new Material(RenderFixture.TestShader("Test/Q", tag: "QuarnOpaque")));
        var unlit = f.AddRenderer("unlit", new Vector3(0, 0, 5), new Material(RenderFixture.TestShader("Test/U")));
        // Its only pass carries a tag the pipeline doesn't ask for, so it must be missing from the
        // draw although it stands in view.
        f.AddRenderer("untagged", new Vector3(0, 0, 6), new Material(RenderFixture.TestShader("Test/X", tag: "Other")));

        f.Frame();
        // A second frame would raise Created to 2 if the pipeline were built per frame.
        f.Frame();

        Assert.Equal(1, asset.Created);
        var draw = f.Executor.Of<DrawRenderersRecord>().First();
        Assert.Equal(new[] { "QuarnOpaque", "SRPDefaultUnlit" }, draw.Tags);
        // Distance decides the order across tags: unlit at z 5 precedes quarn at z 9, even though
        // QuarnOpaque is the first tag.
        Assert.Equal(new Renderer[] { unlit, quarn }, draw.Items.Select(i => i.Renderer));

        // With the asset gone, the next frame must run the fallback. The records are cleared first
        // so that First() below finds the fallback's draw and not one from the earlier frames.
        GraphicsSettings.RenderPipelineAsset = null;
        f.Executor.Clear();
        f.Frame();
        Assert.True(asset.Pipeline.IsDisposed);
        Assert.IsType<FallbackRenderPipeline>(GraphicsSettings.CurrentRenderPipeline);
        // The fallback doesn't filter by these pass tags, so the renderer tagged Other is drawn as
        // well, making 3.
        Assert.Equal(3, f.Executor.Of<DrawRenderersRecord>().First().Items.Count);
    }

    [Fact]
    public void Temporaries_got_once_released_once_bound_as_global_under_own_name()
    {
        using var f = new RenderFixture();
        var asset = new TestAsset();
        GraphicsSettings.RenderPipelineAsset = asset;
        var frame = Shader.PropertyToID("_FRAME_BUFFER_TEX");
        var effect = Shader.PropertyToID("_VignetteTex");
        var copy = new Material(RenderFixture.TestShader("Test/Copy", tag: "Always"));
        // Draws from frame into effect, then blits effect to the camera. The order matters to the
        // ledger: a temporary must be requested before it is a target and released only after its
        // last read.
        asset.Pipeline.Body = (cmd, cam) =>
        {
            cmd.GetTemporaryRT(frame, new RenderTextureDescriptor(cam.PixelWidth, cam.PixelHeight, RenderTextureFormat.Default, 24, 4));
            cmd.SetRenderTarget(frame, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
            cmd.GetTemporaryRT(effect, cam.PixelWidth, cam.PixelHeight);
            cmd.SetGlobalTexture(Shader.PropertyToID("_postProcessSourceTex"), frame);
            cmd.SetRenderTarget(effect);
            cmd.DrawProcedural(Matrix4x4.Identity, copy, 0, MeshTopology.Triangles, 3);
            // frame can go here because the draw above was its last use; effect has to stay until
            // the blit below has read it.
            cmd.ReleaseTemporaryRT(frame);
            cmd.Blit(effect, BuiltinRenderTextureType.CameraTarget);
            cmd.ReleaseTemporaryRT(effect);
        };
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);

        f.Frame();

        var ledger = f.Executor.Ledger;
        Assert.Empty(ledger.Problems);
        foreach (var name in new[] { "_FRAME_BUFFER_TEX", "_VignetteTex" })
            Assert.Equal((1, 1), (ledger.GetCount(name), ledger.ReleaseCount(name)));
        // Body sets no global for effect, so the engine made this binding itself, and it is still
        // there after the release.
        Assert.True(f.Manager.State.Globals.TryGetTexture(effect, out var bound));
        Assert.Equal(new RenderTargetIdentifier(RenderTargetKind.Temporary, effect), bound.Target);
        var got = f.Executor.Of<GetTemporaryRecord>().First();
        // The first request is frame: the camera covers the 540 by 960 screen, and the 24 depth
        // bits and 4 samples arrive as the descriptor gave them.
        Assert.Equal((540, 960, 24, 4), (got.Descriptor.Width, got.Descriptor.Height, got.Descriptor.DepthBufferBits, got.Descriptor.MsaaSamples));
    }

    /// <summary>
    /// Rows hold a label for the failure message, the faulty commands, and a piece of the problem
    /// text they must cause. The last row uses the id of _Extra because TestShader's fragment
    /// source declares a sampler of that name, so the draw reads the released texture without any
    /// command naming it as a source.
    /// </summary>
    public static TheoryData<string, Action<CommandBuffer>, string> LedgerFaults => new()
    {
        { "read after release", c => { c.GetTemporaryRT(1001, 8, 8); c.ReleaseTemporaryRT(1001); c.Blit(1001, BuiltinRenderTextureType.CameraTarget); }, "read by a blit after its release" },
        { "leak", c => c.GetTemporaryRT(1002, 8, 8), "still held at the end of the frame" },
        { "double release", c => { c.GetTemporaryRT(1003, 8, 8); c.ReleaseTemporaryRT(1003); c.ReleaseTemporaryRT(1003); }, "released without being held" },
        { "never requested", c => c.SetRenderTarget(1004), "drawn into but never requested" },
        { "sampled after release", c => { c.GetTemporaryRT(Shader.PropertyToID("_Extra"), 8, 8); c.ReleaseTemporaryRT(Shader.PropertyToID("_Extra")); c.DrawProcedural(Matrix4x4.Identity, new Material(RenderFixture.TestShader("Test/Sampler")), 0, MeshTopology.Triangles, 3); }, "sampled as '_Extra' after its release" },
    };

    [Theory]
    [MemberData(nameof(LedgerFaults))]
    public void Ledger_reports_misuse(string what, Action<CommandBuffer> record, string expected)
    {
        using var f = new RenderFixture();
        var asset = new TestAsset();
        asset.Pipeline.Body = (cmd, _) => record(cmd);
        GraphicsSettings.RenderPipelineAsset = asset;
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // A whole frame is run because a leak can be known only once the frame has ended.
        f.Frame();
        // One matching problem is enough and others may stand beside it; on failure the message
        // lists them all.
        Assert.True(f.Executor.Ledger.Problems.Any(p => p.Contains(expected)), what + ": " + string.Join(" | ", f.Executor.Ledger.Problems));
    }

    /// <summary>
    /// Rows give the global keywords, the material keywords and the expected variant. Both sources
    /// are pooled, names the shader doesn't declare are dropped, and the earliest name in a group
    /// wins: global _B beats material _C, and _C beats _D.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], new string[0])]
    [InlineData(new[] { "_A" }, new string[0], new[] { "_A" })]
    [InlineData(new string[0], new[] { "_C" }, new[] { "_C" })]
    [InlineData(new[] { "_A", "_B" }, new[] { "_C" }, new[] { "_A", "_B" })]
    [InlineData(new[] { "_UNUSED" }, new[] { "_C", "_D" }, new[] { "_C" })]
    public void Keyword_variant_chosen_from_global_and_material_keywords(string[] global, string[] material, string[] expected)
    {
        using var f = new RenderFixture();
        // The last two arguments are separate keyword groups; within a group the names are split
        // at spaces and at most one is active.
        var shader = RenderFixture.TestShader("Test/Keywords", "SRPDefaultUnlit", 2000, "_A", "_B _C _D");
        var m = new Material(shader);
        foreach (var k in material) m.EnableKeyword(k);
        var asset = new TestAsset();
        asset.Pipeline.Body = (cmd, _) => { foreach (var k in global) cmd.EnableShaderKeyword(k); };
        GraphicsSettings.RenderPipelineAsset = asset;
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        f.AddRenderer("r", new Vector3(0, 0, 5), m);
        f.Frame();
        Assert.Equal(expected, f.Executor.Of<DrawRenderersRecord>().Single().Items.Single().Keywords);
        // A group also has an off choice, so _A gives 2 options and _B, _C, _D give 4, which makes
        // 8 variants.
        Assert.Equal(2 * 4, shader.VariantCount);
    }

    /// <summary>
    /// The override's passes are tagged X and Y, and neither is asked for. The draw can find its
    /// renderer only by the renderer's own material tag, and must then swap in the override
    /// material and pass.
    /// </summary>
    [Fact]
    public void Override_material_selects_by_own_tags_draws_override_pass()
    {
        using var f = new RenderFixture();
        var outline = new Material(Shader.Create("Test/Outline", new[]
        {
            new ShaderPassDesc { name = "A", tag = "X", VertexSource = "v", FragmentSource = "f" },
            new ShaderPassDesc { name = "B", tag = "Y", VertexSource = "v", FragmentSource = "f" },
        }));
        var tagged = f.AddRenderer("tagged", new Vector3(0, 0, 5), new Material(RenderFixture.TestShader("Test/O", tag: "QuarnOutline")));
        f.AddRenderer("plain", new Vector3(0, 0, 6), new Material(RenderFixture.TestShader("Test/P")));
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.TryGetCullingParameters(out var p));
        // Uses the context directly instead of running a frame, so the executor ends up with this
        // one draw and Single() holds.
        var ctx = f.Manager.Context;
        var culling = ctx.Cull(ref p);
        var ds = new DrawingSettings(new ShaderTagId("QuarnOutline"), new SortingSettings(cam)) { OverrideMaterial = outline, OverrideMaterialPassIndex = 1 };
        var fs = new FilteringSettings(RenderQueueRange.Opaque);
        ctx.DrawRenderers(culling, ref ds, ref fs);
        ctx.Submit();
        var item = f.Executor.Of<DrawRenderersRecord>().Single().Items.Single();
        Assert.Equal((tagged, outline, 1), ((MeshRenderer)item.Renderer, item.Material, item.Pass));
    }

    /// <summary>
    /// Four lights share a colour and intensity, so type, position and range alone decide which are
    /// visible. Survivors keep the order they were added in.
    /// </summary>
    [Fact]
    public void Lights_culled_by_range_in_stable_order_with_final_colour()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        Light Add(string name, LightType type, Vector3 pos, float range)
        {
            var go = new SceneObject(name);
            go.Transform.Position = pos;
            var l = go.AddComponent<Light>();
            l.Type = type;
            l.Range = range;
            l.Color = new Color(1, 0.5f, 0.25f);
            l.Intensity = 2;
            return l;
        }
        var p1 = Add("p1", LightType.Point, new Vector3(0, 0, 10), 2);
        // Its reach spans z -55 to -45, wholly behind the camera, so this is the one light culled.
        Add("far away", LightType.Point, new Vector3(0, 0, -50), 5);
        // A directional light has no reach to test: it stays visible with range 0 and a position
        // far behind the camera.
        var sun = Add("sun", LightType.Directional, new Vector3(0, 0, -100), 0);
        // Stands left of the view axis, but its range carries it to x = -2 + 2.5 = 0.5, across the
        // axis and into view.
        var s1 = Add("s1", LightType.Spot, new Vector3(-2, 0, 2), 2.5f);
        f.Frame();
        Assert.True(cam.TryGetCullingParameters(out var p));
        var culling = f.Manager.Context.Cull(ref p);
        Assert.Equal(new[] { p1, sun, s1 }, culling.VisibleLights.Select(v => v.Light));
        // The final colour is colour times intensity, alpha included: (1, 0.5, 0.25, 1) times 2.
        Assert.Equal(new Color(2, 1, 0.5f, 2), culling.VisibleLights[0].FinalColor);
        Assert.Equal(new Vector3(0, 0, 10), culling.VisibleLights[0].Position);
    }

    [Fact]
    public void Property_block_is_copied_and_reaches_the_draw_item()
    {
        using var f = new RenderFixture();
        var r = f.AddRenderer("bar", new Vector3(0, 0, 5), new Material(RenderFixture.TestShader("Test/Bar")));
        var fill = Shader.PropertyToID("_Fill");
        var block = new MaterialPropertyBlock();
        block.SetFloat(fill, 0.25f);
        r.SetPropertyBlock(block);
        // Changes the caller's block after it was handed over. The renderer must keep 0.25, which
        // shows that it holds a copy.
        block.SetFloat(fill, 0.75f);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(0.25f, read.GetFloat(fill));
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.TryGetCullingParameters(out var p));
        var culling = f.Manager.Context.Cull(ref p);
        var ds = new DrawingSettings(new ShaderTagId("SRPDefaultUnlit"), new SortingSettings(cam));
        var fs = new FilteringSettings(RenderQueueRange.All);
        var items = new List<DrawItem>();
        // Builds the draw list without a pipeline or executor, so the block can be checked on the
        // DrawItem itself.
        Culling.BuildDrawList(new DrawRenderersRequest { Culling = culling.Data, Drawing = ds, Filtering = fs }, items);
        Assert.True(items.Single().Block!.TryGetFloat(fill, out var v));
        Assert.Equal(0.25f, v);
    }

    /// <summary>
    /// Rows give the device maximum, the request and the value read back. A request of 3 falls to
    /// 2, a request of 8 on a device limited to 4 gives 4, and a single sample, whether requested
    /// or the device's limit, reads as 0.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 8)]
    [InlineData(4, 8, 4)]
    [InlineData(4, 3, 2)]
    [InlineData(8, 1, 0)]
    [InlineData(1, 4, 0)]
    public void Anti_aliasing_rounded_down_and_clamped_to_device(int deviceMax, int requested, int expected)
    {
        using var f = new RenderFixture(deviceMax);
        QualitySettings.AntiAliasing = requested;
        Assert.Equal(expected, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Set_resolution_scales_camera_pixels_without_touching_the_window()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var (w, h) = QualitySettings.ScreenResolution;
        // The factor 0.75 turns 540 by 960 into 405 by 720. The camera must follow the new size
        // while Screen keeps the old one.
        QualitySettings.SetResolution((int)(w * 0.75f), (int)(h * 0.75f), true);
        Assert.Equal((405, 720), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void Upload_mesh_data_drops_cpu_copy_keeps_drawing()
    {
        using var f = new RenderFixture();
        var r = f.AddRenderer("rock", new Vector3(0, 0, 5), new Material(RenderFixture.TestShader("Test/Rock")));
        var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
        // Taken before the upload, because afterwards Vertices is empty and only VertexCount still
        // knows the size.
        var count = mesh.VertexCount;
        mesh.UploadMeshData(true);
        Assert.False(mesh.IsReadable);
        Assert.Empty(mesh.Vertices);
        Assert.Equal(count, mesh.VertexCount);
        // The upload happens within the call, before any frame has run, and only once.
        Assert.Same(mesh, f.Executor.UploadedMeshes.Single());
        // With the CPU copy gone the mesh can't be edited, so assigning vertices throws.
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices = new Vector3[3]);
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        f.Frame();
        Assert.Single(f.Executor.Of<DrawRenderersRecord>().First().Items);
    }
}
