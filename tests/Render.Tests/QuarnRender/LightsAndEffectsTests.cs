/*
 * Checks the pipeline's lights, shadow map and post effects mainly through recorded commands
 * instead of pixels. A test builds a QuarnScene, adds a camera with chosen settings, records a
 * frame and then inspects the list for globals, keywords, temporary targets and draws. Global
 * reads back the value a shader would see last, and AddLight fills the scene with lights. The
 * depth of field kernel and the emission pulse are also called directly, where numbers can be
 * worked out by hand.
 */
using System.Numerics;
using Morrowfen.Engine;
using Quarn.Render.Runtime.SRP;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Components.Utils;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using QuarnRender.Runtime.PostProcessing.DepthOfField;
using QuarnRender.Runtime.PostProcessing.ShadowsMidtonesHighlights;
using QuarnRender.Runtime.Renderers;
using Mode = QuarnRender.Runtime.QuarnRenderPipelineConfig.ShadowsMode;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class LightsAndEffectsTests
{
    /// <summary>
    /// The light joins the engine's current scene, so a QuarnScene must exist before this is
    /// called.
    /// </summary>
    private static Light AddLight(LightType type, Vector3 position, float range = 5f)
    {
        var go = new SceneObject(type + " light");
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        return l;
    }

    /// <summary>
    /// The last write wins, as it does for a shader. The call throws when the name was never set or
    /// holds another type, so a missing global fails the test by itself.
    /// </summary>
    private static T Global<T>(List<RenderRecord> records, string name) => (T)records.OfType<SetGlobalRecord>().Last(r => r.Name == name).Value;

    [Fact]
    public void Lights_are_packed_up_to_the_limits_in_culling_order()
    {
        using var scene = new QuarnScene();
        scene.AddGameCamera(QuarnScene.Settings());
        // Ten lights compete for eight places. The first has range 0 to test the division by the
        // squared range, and the X positions of 0.1 apart tell which lights were kept.
        for (var i = 0; i < 10; i++) AddLight(LightType.Point, new Vector3(i * 0.1f, 0, 0), range: i == 0 ? 0 : 5);
        var spot = AddLight(LightType.Spot, Vector3.Zero);
        spot.SpotAngle = 40;
        spot.InnerSpotAngle = 40;
        var records = scene.RecordFrame();
        Assert.Equal(8f, Global<float>(records, "_lightsCount"));
        Assert.Equal(1f, Global<float>(records, "_lightsCountSpots"));
        var points = Global<Vector4[]>(records, "_lightPositionAndSizes");
        Assert.Equal(8, points.Length);
        // W holds one over the squared range: 1/25 for range 5. Range 0 must give a large finite
        // number, not infinity.
        Assert.Equal(100000f, points[0].W, 1f);
        // The eighth entry is the light at 0.7, so the two added last are the ones left out.
        Assert.Equal(0.7f, points[7].X, 4);
        Assert.Equal(1f / 25f, points[7].W, 5);
        var angles = Global<Vector4[]>(records, "_lightAnglesSpots");
        // With equal inner and outer angles the difference of their cosines is zero, so the
        // falloff scale is expected at the finite value 1000. The offset uses the half angle:
        // -cos(20°) * 1000, about -939.7.
        Assert.Equal(1000f, angles[0].X, 2);
        Assert.Equal(-MathF.Cos(20f * EngineMath.Deg2Rad) * 1000f, angles[0].Y, 1);
        // The spot's direction is its backward axis.
        Assert.Equal(new Vector4(-spot.Transform.Forward, 0), Global<Vector4[]>(records, "_lightSpotsDirections")[0]);
    }

    [Fact]
    public void Settings_with_lights_off_disable_the_keywords_and_send_no_arrays()
    {
        using var scene = new QuarnScene();
        var settings = QuarnScene.Settings();
        settings.pointLights = settings.spotLights = false;
        scene.AddGameCamera(settings);
        // A light is present, so the missing arrays come from the settings and not from an empty
        // scene.
        AddLight(LightType.Point, Vector3.Zero);
        var records = scene.RecordFrame();
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.PixelLights, Enabled: false });
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.SpotLights, Enabled: false });
        Assert.DoesNotContain(records, r => r is SetGlobalRecord { Name: "_lightsCount" or "_lightsCountSpots" });
    }

    /// <summary>
    /// The light camera's mode counts only when its override is on and it is lower than the
    /// asset's. High with an Ultra override stays at 2048, Ultra with a Low override drops to 512,
    /// and Ultra with the override off keeps 4096. Only that last size comes with 24 depth bits and
    /// blur.
    /// </summary>
    [Theory]
    [InlineData(Mode.High, false, Mode.Ultra, 2048, 16, false)]
    [InlineData(Mode.High, true, Mode.Ultra, 2048, 16, false)]
    [InlineData(Mode.Ultra, true, Mode.Low, 512, 16, false)]
    [InlineData(Mode.Ultra, false, Mode.Low, 4096, 24, true)]
    [InlineData(Mode.Medium, false, Mode.Low, 1024, 16, false)]
    public void Shadow_map_size_follows_the_asset_mode_which_the_light_camera_may_only_lower(Mode asset, bool overrides, Mode lightMode, int size, int bits, bool blur)
    {
        using var scene = new QuarnScene(config: new QuarnRenderPipelineConfig { shadowsMode = asset });
        var (_, quarn) = scene.AddGameCamera(QuarnScene.Settings());
        quarn.lightCamera!.OverrideShadowRes = overrides;
        quarn.lightCamera.OverrideShadowsMode = lightMode;
        var records = scene.RecordFrame();
        // Single also proves that a frame requests the map just once.
        var map = records.OfType<GetTemporaryRecord>().Single(r => r.Name == "_shadowTxr");
        Assert.Equal((size, size, bits, RenderTextureFormat.Depth), (map.Descriptor.Width, map.Descriptor.Height, map.Descriptor.DepthBufferBits, map.Descriptor.ColorFormat));
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.ShadowsBlurOn } k && k.Enabled == blur);
        // The map is square, so the light camera's aspect must be 1 whatever the game camera's is.
        Assert.Equal(1f, quarn.lightCamera.Cam!.Aspect);
        // Depth pass into the map, then the normal pass samples it, then it is released.
        var depth = records.OfType<DrawRenderersRecord>().First(d => d.Tags[0] == "QuarnDepth");
        Assert.Equal("_shadowTxr", depth.Target);
        // Of all draws and releases the final one must be a release, so no renderer is drawn after
        // the last temporary has gone.
        Assert.IsType<ReleaseTemporaryRecord>(records.Last(r => r is ReleaseTemporaryRecord or DrawRenderersRecord));
    }

    [Fact]
    public void Shadows_off_or_no_light_camera_draw_no_map()
    {
        // Turning shadows off removes the map but keeps the directional light itself on.
        using var scene = new QuarnScene(config: new QuarnRenderPipelineConfig { shadowsMode = Mode.Off });
        scene.AddGameCamera(QuarnScene.Settings());
        var records = scene.RecordFrame();
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.DirectionalLight, Enabled: true });
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.ShadowsOn, Enabled: false });
        Assert.DoesNotContain(records, r => r is GetTemporaryRecord { Name: "_shadowTxr" });

        // Without a light camera there is no directional light either. The cube gives the frame
        // something to draw, and the empty ledger shows that the temporaries still balance.
        using var noLight = new QuarnScene();
        noLight.AddGameCamera(QuarnScene.Settings(), withLightCamera: false);
        noLight.AddCube(Vector3.Zero);
        records = noLight.RecordFrame();
        Assert.Contains(records, r => r is KeywordRecord { Keyword: ShaderConstants.DirectionalLight, Enabled: false });
        Assert.DoesNotContain(records, r => r is GetTemporaryRecord { Name: "_shadowTxr" });
        Assert.Empty(noLight.Executor.Ledger.Problems);
    }

    [Fact]
    public void Shadow_projection_maps_a_world_point_to_its_shadow_map_texel()
    {
        using var scene = new QuarnScene();
        var (_, quarn) = scene.AddGameCamera(QuarnScene.Settings());
        var records = scene.RecordFrame();
        // This matrix already includes the shift from clip space to texture space, so the centre
        // comes out at 0.5 and not 0.
        var m = Global<Matrix4x4>(records, "_shadowProjectionMatrix");
        var light = quarn.lightCamera!.Cam!;
        // The point the light camera looks through its centre lands mid-map.
        var centre = light.Transform.Position + light.Transform.Forward * 20f;
        var p = Vector4.Transform(new Vector4(centre, 1), m);
        Assert.Equal(0.5f, p.X / p.W, 3);
        Assert.Equal(0.5f, p.Y / p.W, 3);
        Assert.InRange(p.Z / p.W, 0f, 1f);
        // The shader gets the direction towards the light, hence the minus; W is 0 because it is a
        // direction and not a point.
        Assert.Equal(new Vector4(-light.Transform.Forward, 0), Global<Vector4>(records, "_globalLightDir"));
    }

    /// <summary>
    /// The chain takes one target per iteration going down, one fewer going up, and a full-size one
    /// at the end. For x4 with 5 iterations, 1080x1920 starts at 270x480 and halves with whole
    /// numbers: 135, 67, 33, 16. The way up doubles the smallest size instead of reusing the
    /// earlier ones, so it gives 32, 64, 128 and 256, not 33, 67 and so on. That makes 5 + 4 + 1 =
    /// 10 targets.
    /// </summary>
    [Theory]
    [InlineData(BloomEffectPostProcess.InitialDownScale.x2, 2, new[] { "540x960", "270x480", "540x960", "1080x1920" })]
    [InlineData(BloomEffectPostProcess.InitialDownScale.x2, 1, new[] { "540x960", "1080x1920" })]
    [InlineData(BloomEffectPostProcess.InitialDownScale.x4, 5, new[] { "270x480", "135x240", "67x120", "33x60", "16x30", "32x60", "64x120", "128x240", "256x480", "1080x1920" })]
    public void Bloom_target_sizes_down_and_up_the_chain(BloomEffectPostProcess.InitialDownScale scale, int iterations, string[] sizes)
    {
        using var scene = new QuarnScene(1080, 1920);
        var bloom = new BloomEffectPostProcess { enabled = true, initialDownScale = scale, blurIterations = iterations, Name = "Bloom" };
        var (camera, _) = scene.AddGameCamera(QuarnScene.Settings(bloom), withLightCamera: false);
        var records = scene.RecordFrame();
        // Requests are kept in recorded order, so the comparison checks the sequence as well as
        // the sizes.
        var got = records.OfType<GetTemporaryRecord>().Where(r => r.Name.StartsWith("_POSTPROCESS_BLOOM")).Select(r => $"{r.Descriptor.Width}x{r.Descriptor.Height}");
        Assert.Equal(sizes, got);
        // The combine reads the last level under the bright-pass name.
        var bound = records.OfType<SetGlobalRecord>().Last(r => r.Name == "_POSTPROCESS_BLOOM_TEX_TEMP");
        // With one iteration there is no way up, so the bright-pass target stays bound to its own
        // name. With 5 the last level is UP_4.
        Assert.Equal(iterations > 1 ? $"_POSTPROCESS_BLOOM_TEX_UP_{iterations - 1}" : "_POSTPROCESS_BLOOM_TEX_TEMP", bound.Value);
        Assert.Empty(scene.Executor.Ledger.Problems);
        // A scale outside the declared ones must throw instead of producing a target of some
        // arbitrary size.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BloomEffectPostProcess { initialDownScale = (BloomEffectPostProcess.InitialDownScale)3 }
            .Process(new CommandBuffer(), camera, "_FRAME_BUFFER_TEX"));
    }

    [Fact]
    public void Depth_of_field_kernel_is_circular_at_full_curvature_and_rebuilt_only_when_the_blades_or_the_screen_change()
    {
        var dof = new DepthOfFieldPostProcess();
        dof.PrepareBokehKernel(0.05f, 1f);
        // Ring r of 3 has 7 * r points, 42 in all, at radius (r + 1/7) / (3 + 1/7) of the maximum:
        // about 0.364, 0.682 and 1. Z holds that radius times 0.05.
        var rings = new[] { (1 + 1f / 7) / (3 + 1f / 7), (2 + 1f / 7) / (3 + 1f / 7), (3 + 1f / 7) / (3 + 1f / 7) };
        for (int i = 0, ring = 1; ring <= 3; ring++)
            for (var p = 0; p < 7 * ring; p++, i++)
                Assert.Equal(rings[ring - 1] * 0.05f, dof.bokehKernel[i].Z, 5);
        // A copy is taken because comparing the array with itself would prove nothing if the
        // kernel were refilled in place.
        var before = (Vector4[])dof.bokehKernel.Clone();
        dof.PrepareBokehKernel(0.05f, 1f);
        Assert.Equal(before, dof.bokehKernel);
        dof.bladeCurvature = 0f;
        dof.PrepareBokehKernel(0.05f, 1f);
        Assert.NotEqual(before, dof.bokehKernel);
        var hash = dof.lastHash;
        dof.bladeCount = 6;
        dof.PrepareBokehKernel(0.05f, 1f);
        Assert.NotEqual(hash, dof.lastHash);
        // The radius is 14 pixels as a share of the height, capped at 0.05: 14/1080 is about
        // 0.013, while 14/200 would be 0.07 and is cut.
        Assert.Equal(14f / 1080f, DepthOfFieldPostProcess.GetMaxBokehRadiusInPixels(1080));
        Assert.Equal(0.05f, DepthOfFieldPostProcess.GetMaxBokehRadiusInPixels(200));
    }

    [Fact]
    public void Depth_of_field_kernel_follows_a_resized_screen()
    {
        using var scene = new QuarnScene(320, 480);
        var dof = new DepthOfFieldPostProcess { enabled = true, Name = "DoF" };
        scene.AddGameCamera(QuarnScene.Settings(dof), withLightCamera: false);
        scene.RecordFrame();
        // The outermost ring sits at the full radius, so the largest Z equals 14 / 480, about
        // 0.029.
        Assert.Equal(14f / 480f, dof.bokehKernel.Max(k => k.Z), 5);

        // The same effect object carries on after the resize, so a kernel cached for the old size
        // would show up here.
        Screen.Width = 1280;
        Screen.Height = 720;
        scene.RecordFrame();
        var fresh = new DepthOfFieldPostProcess();
        // The second argument is height over width, 0.5625 here. A fresh effect has no cached
        // state, so its kernel is the reference.
        fresh.PrepareBokehKernel(14f / 720f, 1f / (640f / 360f));
        Assert.Equal(fresh.bokehKernel, dof.bokehKernel);
    }

    /// <summary>Lens values out of range give the kernel and circle of confusion of the nearest valid lens.</summary>
    [Theory]
    [InlineData(0f, 5, 1f, 0.05f, 5, 1f)] // an aperture of 0: an infinite circle of confusion
    [InlineData(-2f, 5, 1f, 0.05f, 5, 1f)]
    [InlineData(float.NaN, 5, 1f, 5.6f, 5, 1f)]
    [InlineData(5.6f, 0, 0f, 5.6f, 3, 0f)] // no blades: a kernel of not-a-numbers
    [InlineData(5.6f, 1, 0f, 5.6f, 3, 0f)] // one blade: a kernel many times too wide
    [InlineData(5.6f, 40, 0f, 5.6f, 11, 0f)]
    [InlineData(5.6f, 5, 3f, 5.6f, 5, 1f)]
    [InlineData(5.6f, 5, -1f, 5.6f, 5, 0f)]
    public void Depth_of_field_clamps_its_lens_and_warns_once(float aperture, int blades, float curvature, float validAperture, int validBlades, float validCurvature)
    {
        // Two frames are recorded and the second is read, so a warning repeated per frame would
        // appear twice in the caller's list. The scene is disposed on return, while the kernel
        // stays readable through the out parameter.
        Vector4 CoC(DepthOfFieldPostProcess d, out Vector4[] kernel)
        {
            using var scene = new QuarnScene();
            scene.AddGameCamera(QuarnScene.Settings(d), withLightCamera: false);
            scene.RecordFrame();
            var records = scene.RecordFrame();
            kernel = d.bokehKernel;
            return Global<Vector4>(records, "_CoCParams");
        }

        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            var odd = new DepthOfFieldPostProcess { enabled = true, Name = "Odd", aperture = aperture, bladeCount = blades, bladeCurvature = curvature };
            var coc = CoC(odd, out var kernel);
            // Names tell the two effects apart in the shared list: the odd lens warns exactly once
            // over its two frames, and the valid one must not warn at all.
            Assert.Single(warnings, w => w.Contains("Odd"));
            var valid = new DepthOfFieldPostProcess { enabled = true, Name = "Valid", aperture = validAperture, bladeCount = validBlades, bladeCurvature = validCurvature };
            Assert.Equal(CoC(valid, out var validKernel), coc);
            Assert.Equal(validKernel, kernel);
            // Equality with the valid kernel is not enough if both were broken, so the values are
            // also checked to be finite and within the 0.05 radius cap, with a little room for
            // rounding.
            Assert.All(kernel, k => Assert.True(float.IsFinite(k.X) && float.IsFinite(k.Y) && k.Z <= 0.05f + 1e-6f));
            Assert.DoesNotContain(warnings, w => w.Contains("Valid"));
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void Effect_globals_are_what_the_shaders_read()
    {
        using var scene = new QuarnScene();
        // The quality is High but the strength is 0, so both sampling keywords must be off:
        // strength decides before quality does.
        var chroma = new ChromaticAbberationPostProcess { enabled = true, axialStrength = 0, axialQuality = ChromaticAbberationPostProcess.QualityLevel.High, Name = "C" };
        var smh = new ShadowsMidtonesHighlightsPostProcess { enabled = true, Name = "S" };
        scene.AddGameCamera(QuarnScene.Settings(chroma, smh), withLightCamera: false);
        var records = scene.RecordFrame();
        Assert.Contains(records, r => r is KeywordRecord { Keyword: "AXIAL_SAMPLE_HIGH", Enabled: false });
        Assert.Contains(records, r => r is KeywordRecord { Keyword: "AXIAL_SAMPLE_LOW", Enabled: false });
        foreach (var name in new[] { "_SMHShadows", "_SMHMidtones", "_SMHHighlights" }) Assert.Equal(Vector4.One, Global<Vector4>(records, name));
        Assert.Equal(new Vector4(0, 0.3f, 0.55f, 1), Global<Vector4>(records, "_SMHRange"));
        // By the sRGB curve, ((0.5 + 0.055) / 1.055) ^ 2.4 is about 0.214; a plain power of 2.2
        // would give about 0.218 and fail.
        Assert.Equal(0.2140f, ShadowsMidtonesHighlightsPostProcess.GammaToLinear(0.5f), 3);
        // Chains without a depth effect request no depth target.
        Assert.DoesNotContain(records, r => r is GetTemporaryRecord { Name: "_CAMERA_DEPTH_TEX" });
    }

    /// <summary>
    /// Between 0.1 and 1 the span is 0.9, so at speed 1 the pulse climbs for 0.9 seconds and falls
    /// for 0.9. At 1.35 it is 0.45 into the fall, which gives 0.55. Speed 2 reaches the peak at
    /// 0.45 already, and equal ends give a constant instead of a division by a zero span.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 1f, 0f, 0.1f)]
    [InlineData(0.1f, 1f, 1f, 0.45f, 0.55f)]
    [InlineData(0.1f, 1f, 1f, 0.9f, 1f)]
    [InlineData(0.1f, 1f, 1f, 1.35f, 0.55f)]
    [InlineData(0.1f, 1f, 1f, 1.8f, 0.1f)]
    [InlineData(0.1f, 1f, 2f, 0.45f, 1f)]
    [InlineData(0.4f, 0.4f, 1f, 3.3f, 0.4f)]
    [InlineData(1f, 0.1f, 1f, 0f, 0.1f)] // the two numbers in either order
    [InlineData(1f, 0.1f, 1f, 0.45f, 0.55f)]
    [InlineData(1f, 0.1f, 1f, 0.9f, 1f)]
    [InlineData(1f, 0.1f, 1f, 1.35f, 0.55f)]
    public void Emission_pulse_is_a_triangle_wave(float min, float max, float speed, float time, float expected) =>
        Assert.Equal(expected, EmissionPingPong.Evaluate(time, min, max, speed), 4);

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(1f, 0.1f)]
    [InlineData(2f, -0.5f)]
    public void Emission_pulse_stays_between_its_two_numbers(float min, float max)
    {
        // The step of 0.037 and speed of 1.3 spread samples over the wave instead of hitting only
        // its turning points. The bounds are sorted because the ends may come in either order,
        // negative ones included, and 1e-5 allows for rounding.
        for (var t = 0f; t < 10f; t += 0.037f)
            Assert.InRange(EmissionPingPong.Evaluate(t, min, max, 1.3f), MathF.Min(min, max) - 1e-5f, MathF.Max(min, max) + 1e-5f);
    }

    [Fact]
    public void Emission_pulse_is_set_on_the_renderers_own_property_block()
    {
        using var scene = new QuarnScene();
        var renderer = scene.AddCube(Vector3.Zero);
        var pulse = renderer.SceneObject.AddComponent<EmissionPingPong>();
        // With both ends equal the result does not depend on the time at which the frame runs.
        pulse.minEmission = pulse.maxEmission = 0.4f;
        scene.Frame();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(0.4f, block.GetFloat(EmissionPingPong.EmissionPower));
        // The shared material must stay at 0, since a value written there would light up other
        // renderers that use it.
        Assert.Equal(0f, renderer.SharedMaterial!.GetFloat(EmissionPingPong.EmissionPower));
    }
}
