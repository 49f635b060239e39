/*
 * Records frames of the render pipeline and checks the list of operations: which temporary
 * textures are requested and released, what is drawn into which target, and which keywords are on.
 * The tests build a QuarnScene, and those that look at frames add cameras, call RecordFrame and
 * then filter the records by type or turn them into short strings whose order is compared. The
 * executor's ledger counts requests and releases per texture name. Others look at resolution
 * scaling, default values and loaded assets.
 */
using Morrowfen.Engine;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.Abstractions;
using QuarnRender.Runtime.PostProcessing.BlackWhite;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using QuarnRender.Runtime.PostProcessing.DepthOfField;
using QuarnRender.Runtime.PostProcessing.MotionBlur;
using QuarnRender.Runtime.PostProcessing.QuarnColorCorrection;
using QuarnRender.Runtime.PostProcessing.ShadowsMidtonesHighlights;
using QuarnRender.Runtime.PostProcessing.VignetteEffect;
using MSAA = QuarnRender.Runtime.QuarnRenderPipelineConfig.MSAAMode;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class PipelineTests
{
    /// <summary>
    /// Builds new effects on each call, so the theory's cases share no effect state. Each one is
    /// enabled by hand because a disabled effect is left out of the chain.
    /// </summary>
    private static PostProcessBase[] EveryEffect() => new PostProcessBase[]
    {
        new VignettePostProcess { enabled = true, Name = "Vignette" },
        new ShadowsMidtonesHighlightsPostProcess { enabled = true, Name = "SMH" },
        new QuarnColorCorrectionPostProcess { enabled = true, Name = "ColorCorrection" },
        new BlackWhitePostProcess { enabled = true, Name = "BlackWhite" },
        new MotionBlurPostProcess { enabled = true, Name = "MotionBlur" },
        new ChromaticAbberationPostProcess { enabled = true, Name = "Chromatic" },
        new DepthOfFieldPostProcess { enabled = true, Name = "DepthOfField" },
        new BloomEffectPostProcess { enabled = true, Name = "Bloom", blurIterations = 5 },
    };

    /// <summary>
    /// The two cases pair MSAA off with High shadows and 4x with Ultra, so the multisampled depth
    /// texture and the shadow blur keyword are each expected once present and once absent.
    /// </summary>
    [Theory]
    [InlineData(MSAA.Off, QuarnRenderPipelineConfig.ShadowsMode.High)]
    [InlineData(MSAA._4x, QuarnRenderPipelineConfig.ShadowsMode.Ultra)]
    public void Full_frame_every_effect_on_releases_every_temporary_once_after_its_last_reader(MSAA msaa, QuarnRenderPipelineConfig.ShadowsMode shadows)
    {
        using var scene = new QuarnScene(config: new QuarnRenderPipelineConfig { msaaMode = msaa, shadowsMode = shadows });
        scene.AddGameCamera(QuarnScene.Settings(EveryEffect()));
        scene.AddCube(System.Numerics.Vector3.Zero);
        // Checking after each of three frames also catches a texture that is balanced at first but
        // not when the frame is repeated.
        for (var frame = 0; frame < 3; frame++)
        {
            scene.RecordFrame();
            var ledger = scene.Executor.Ledger;
            Assert.Empty(ledger.Problems);
            Assert.NotEmpty(ledger.Requested);
            // Counts are compared per name, so a name requested twice in a frame needs two
            // releases.
            foreach (var name in ledger.Requested)
                Assert.True(ledger.GetCount(name) == ledger.ReleaseCount(name), $"{name}: {ledger.GetCount(name)} requests, {ledger.ReleaseCount(name)} releases");
        }
        // RecordFrame clears the executor before drawing, so these are the records of the third
        // frame alone.
        var records = scene.Executor.Records;
        Assert.Contains(records, r => r is GetTemporaryRecord { Name: "_shadowTxr" });
        Assert.Contains(records, r => r is GetTemporaryRecord { Name: "_CAMERA_DEPTH_TEX" });
        Assert.Equal(msaa != MSAA.Off, records.Any(r => r is GetTemporaryRecord { Name: "_CAMERA_DEPTH_TEX_MSAA" }));
        // The frame ends with the copy to the camera's target.
        var final = records.OfType<DrawProceduralRecord>().Last();
        Assert.Equal("CameraTarget", final.Target);
        Assert.Equal(PostProcessBase.CopyShaderName, final.Material.Shader!.shaderName);
        // Opaque draws run with the lit pass, all shadow and light keywords on.
        var lit = records.OfType<DrawRenderersRecord>().First(d => d.Tags.SequenceEqual(new[] { "QuarnOpaque" }));
        // With effects on, the scene goes to an intermediate texture that the chain can read;
        // without effects or MSAA it goes straight to CameraTarget, as the next test checks.
        Assert.Equal("_FRAME_BUFFER_TEX", lit.Target);
        var keywords = Assert.Single(lit.Items).Keywords;
        // The point and spot keywords are expected even though this test adds no such light.
        foreach (var k in new[] { "_DIRECTIONAL_LIGHT_ON", "_SHADOWS_ON", "_POINT_LIGHTS_ON", "_SPOT_LIGHTS_ON" }) Assert.Contains(k, keywords);
        Assert.Equal(shadows == QuarnRenderPipelineConfig.ShadowsMode.Ultra, keywords.Contains("_SHADOWS_BLUR_ON"));
    }

    /// <summary>
    /// The vignette is in the chain but not enabled, and must count as no effect: no frame buffer,
    /// no final pass and no sample under its name.
    /// </summary>
    [Fact]
    public void No_effect_and_no_msaa_draw_straight_into_the_camera_target()
    {
        using var scene = new QuarnScene();
        scene.AddGameCamera(QuarnScene.Settings(new VignettePostProcess { Name = "off" }));
        scene.AddCube(System.Numerics.Vector3.Zero);
        var records = scene.RecordFrame();
        Assert.DoesNotContain(records, r => r is GetTemporaryRecord { Name: "_FRAME_BUFFER_TEX" });
        Assert.DoesNotContain(records, r => r is BeginSampleRecord { Name: "FinalPostFX" or "off" });
        Assert.All(records.OfType<DrawRenderersRecord>().Where(d => !d.Tags[0].StartsWith("QuarnDepth")), d => Assert.Equal("CameraTarget", d.Target));
        Assert.Contains(records, r => r is BeginSampleRecord { Name: "Outline" });
    }

    /// <summary>
    /// MSAA alone is enough to bring in the intermediate frame buffer and the final pass, even with
    /// an empty effect chain.
    /// </summary>
    [Fact]
    public void Msaa_4x_without_effects_draws_into_a_four_sample_frame_buffer_with_its_own_depth()
    {
        using var scene = new QuarnScene(config: new QuarnRenderPipelineConfig { msaaMode = MSAA._4x, drawOutline = false });
        scene.AddGameCamera(QuarnScene.Settings());
        var records = scene.RecordFrame();
        var frame = records.OfType<GetTemporaryRecord>().Single(r => r.Name == "_FRAME_BUFFER_TEX");
        Assert.Equal(4, frame.Descriptor.MsaaSamples);
        Assert.Equal(24, frame.Descriptor.DepthBufferBits);
        Assert.Contains(records, r => r is BeginSampleRecord { Name: "FinalPostFX" });
        Assert.DoesNotContain(records, r => r is BeginSampleRecord { Name: "Outline" });
        Assert.Empty(scene.Executor.Ledger.Problems);
    }

    [Fact]
    public void Msaa_2x_with_a_depth_effect_resolves_the_depth_before_the_chain()
    {
        using var scene = new QuarnScene(config: new QuarnRenderPipelineConfig { msaaMode = MSAA._2x });
        scene.AddGameCamera(QuarnScene.Settings(new MotionBlurPostProcess { enabled = true, Name = "Blur" }));
        var records = scene.RecordFrame();
        // Other record types become null and are dropped, as is anything naming _shadowTxr, so the
        // list holds only the camera's own textures and the procedural draws.
        var names = records.Select(r => r switch
        {
            GetTemporaryRecord g => "get " + g.Name,
            ReleaseTemporaryRecord rl => "release " + rl.Name,
            DrawProceduralRecord d => $"draw {d.Material.Shader!.shaderName}#{d.Pass} -> {d.Target}",
            _ => null,
        }).Where(n => n is not null && !n.Contains("_shadowTxr")).ToList();
        // The order is the point: CopyPass pass 1 fills _CAMERA_DEPTH_TEX before motion blur runs,
        // the frame buffer is released straight after the blur draw, and the blur texture only
        // after the last copy. Both depth textures stay until the end.
        Assert.Equal(new[]
        {
            "get _FRAME_BUFFER_TEX", "get _CAMERA_DEPTH_TEX_MSAA", "get _CAMERA_DEPTH_TEX",
            "draw Hidden/QuarnRender/PostProcess/CopyPass#1 -> _CAMERA_DEPTH_TEX",
            "get _QUARN_MOTION_BLUR_TEX", "draw Hidden/QuarnRender/PostProcess/CameraMotionBlur#0 -> _QUARN_MOTION_BLUR_TEX",
            "release _FRAME_BUFFER_TEX",
            "draw Hidden/QuarnRender/PostProcess/CopyPass#0 -> CameraTarget",
            "release _QUARN_MOTION_BLUR_TEX", "release _CAMERA_DEPTH_TEX_MSAA", "release _CAMERA_DEPTH_TEX",
        }, names);
        Assert.Equal(2, records.OfType<GetTemporaryRecord>().Single(r => r.Name == "_CAMERA_DEPTH_TEX_MSAA").Descriptor.MsaaSamples);
        Assert.Contains(records, r => r is KeywordRecord { Keyword: "_DEPTH_MSAA_2", Enabled: true });
    }

    [Fact]
    public void Two_effects_each_intermediate_is_released_once_the_next_has_read_it()
    {
        using var scene = new QuarnScene();
        scene.AddGameCamera(QuarnScene.Settings(new VignettePostProcess { enabled = true, Name = "A" },
            new QuarnColorCorrectionPostProcess { Name = "skipped" }, new BlackWhitePostProcess { enabled = true, Name = "B" }));
        var records = scene.RecordFrame();
        // Releases of shadow textures are dropped, while "skipped" is kept on purpose: its sample
        // would show up in the list if the disabled effect ran.
        var seq = records.Select(r => r switch
        {
            BeginSampleRecord b when b.Name is "A" or "B" or "skipped" => "sample " + b.Name,
            ReleaseTemporaryRecord rl when !rl.Name.StartsWith("_shadow") => "release " + rl.Name,
            DrawProceduralRecord d => "draw -> " + d.Target,
            _ => null,
        }).Where(n => n is not null).ToList();
        // Each step reads the target before it, writes its own, and then the one it read is
        // released: _FRAME_BUFFER_TEX after A, _VignetteTex after B, _POST_PROCESS_BW_TEX after
        // the copy to the camera.
        Assert.Equal(new[]
        {
            "sample A", "draw -> _VignetteTex", "release _FRAME_BUFFER_TEX",
            "sample B", "draw -> _POST_PROCESS_BW_TEX", "release _VignetteTex",
            "draw -> CameraTarget", "release _POST_PROCESS_BW_TEX",
        }, seq);
        Assert.Empty(scene.Executor.Ledger.Problems);
    }

    /// <summary>
    /// The plain camera stays in the scene throughout, so the later count of two setups also proves
    /// that it is still left out.
    /// </summary>
    [Fact]
    public void Cameras_without_the_component_are_not_drawn_scene_cameras_use_the_game_cameras_settings()
    {
        using var scene = new QuarnScene();
        var go = new SceneObject("Plain");
        go.AddComponent<Camera>();
        Assert.DoesNotContain(scene.RecordFrame(), r => r is SetupCameraRecord);

        var (game, _) = scene.AddGameCamera(QuarnScene.Settings(new VignettePostProcess { enabled = true, Name = "V" }));
        // Switched off so that its own setup does not appear in the records; its component still
        // supplies the light camera whose shadow pass is counted below.
        game.Enabled = false;
        var sceneView = new SceneObject("Scene view").AddComponent<Camera>();
        sceneView.CameraType = CameraType.SceneView;
        var records = scene.RecordFrame();
        // The light camera's shadow pass, then the scene camera; effects never run for it.
        Assert.Equal(2, records.OfType<SetupCameraRecord>().Count());
        Assert.Same(sceneView, records.OfType<SetupCameraRecord>().Last().Camera);
        Assert.DoesNotContain(records, r => r is BeginSampleRecord { Name: "V" });
    }

    /// <summary>
    /// Medium turns 1080 by 2400 into 810 by 1800, a factor of 0.75. Scaling the already scaled
    /// size again would give about 607 by 1350, so the second pipeline shows that the first
    /// captured size remains the base.
    /// </summary>
    [Fact]
    public void Resolution_scale_is_taken_from_the_first_captured_native_size()
    {
        using var scene = new QuarnScene(1080, 2400, new QuarnRenderPipelineConfig { resolutionScale = QuarnRenderPipelineConfig.ResolutionScale.Medium });
        // The constructor applies the scale, so creating and disposing the pipeline is the whole
        // step.
        using (new QuarnRenderPipeline(scene.Config)) { }
        var cam = new SceneObject("c").AddComponent<Camera>();
        Assert.Equal((810, 1800), (cam.PixelWidth, cam.PixelHeight));
        using (new QuarnRenderPipeline(scene.Config)) { }
        Assert.Equal((810, 1800), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal((1080, 2400), QuarnRenderPipeline.DefaultResolution);
        // A cast can yield a value that has no scale; the constructor must throw then and not pick
        // a size.
        Assert.Throws<ArgumentOutOfRangeException>(() => new QuarnRenderPipeline(new QuarnRenderPipelineConfig { resolutionScale = (QuarnRenderPipelineConfig.ResolutionScale)7 }));
    }

    [Fact]
    public void Shipped_assets_load_with_their_defaults()
    {
        using var scene = new QuarnScene();
        var config = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
        var fresh = new QuarnRenderPipelineConfig();
        Assert.True(fresh.useDynamicBatching && fresh.useGPUInstancing && fresh.useSRPBatcher && fresh.drawOutline);
        Assert.Equal((MSAA.Off, QuarnRenderPipelineConfig.ShadowsMode.High), (fresh.msaaMode, fresh.shadowsMode));
        Assert.Equal(QuarnRenderPipelineConfig.ShadowsMode.High, config.shadowsMode);
        var settings = Resources.Load<RenderSettings>(RenderSettings.DefaultResourceName);
        Assert.NotEmpty(settings.postProcessing);
        foreach (var effect in Resources.LoadAll<PostProcessBase>("Rendering/PostProcessing")) Assert.NotNull(effect);
        // A new effect is off until enabled is set, which other tests here rely on to put a
        // skipped effect in the chain.
        Assert.False(new DepthOfFieldPostProcess().Enabled);
        Assert.False(new VignettePostProcess().Enabled);
    }

    [Fact]
    public void Camera_without_settings_is_drawn_with_the_default_settings_asset()
    {
        using var scene = new QuarnScene();
        scene.AddGameCamera(settings: null);
        scene.AddCube(System.Numerics.Vector3.Zero);
        var records = scene.RecordFrame();
        // The colour is sent already multiplied by its power, so the expected value is built the
        // same way. Single also demands that it is set exactly once in the frame.
        var ambient = records.OfType<SetGlobalRecord>().Single(r => r.Name == "_ambientLightColor");
        var expected = Resources.Load<RenderSettings>(RenderSettings.DefaultResourceName);
        Assert.Equal((expected.ambientLightColor * expected.ambientLightPower).ToVector4(), ambient.Value);
        Assert.Empty(scene.Executor.Ledger.Problems);
    }
}
