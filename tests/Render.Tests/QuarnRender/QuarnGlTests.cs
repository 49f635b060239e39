/*
 * Draws through the pipeline with GlScene and checks colours in the resulting pixels, with one
 * test for the fill shader and one for a chain of eight effects. UseGamePipeline attaches the
 * pipeline to a camera that GlScene has already made; objects are added afterwards and Frame
 * returns the pixels. Each test ends early when no GL window is available.
 */
using System.Numerics;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using QuarnRender.Runtime.PostProcessing.Abstractions;
using QuarnRender.Runtime.PostProcessing.BlackWhite;
using QuarnRender.Runtime.PostProcessing.BloomEffect;
using QuarnRender.Runtime.PostProcessing.DepthOfField;
using QuarnRender.Runtime.PostProcessing.MotionBlur;
using QuarnRender.Runtime.PostProcessing.QuarnColorCorrection;
using QuarnRender.Runtime.PostProcessing.ShadowsMidtonesHighlights;
using QuarnRender.Runtime.PostProcessing.VignetteEffect;
using Xunit.Abstractions;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class QuarnGlTests(ITestOutputHelper output)
{
    private static QuarnRenderCamera UseGamePipeline(Camera camera, RenderSettings settings, QuarnRenderPipelineConfig? config = null)
    {
        // The reset comes first because the default resolution is static and could still hold the
        // size of another test's screen.
        QuarnRenderPipeline.ResetDefaultResolution();
        GraphicsSettings.RenderPipelineAsset = config ?? new QuarnRenderPipelineConfig();
        var q = camera.SceneObject.AddComponent<QuarnRenderCamera>();
        q.settings = settings;
        return q;
    }

    [Fact]
    public void Fill_material_draws_the_bar_up_to_its_fill()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(64, 32);
        var cam = scene.AddCamera(new Vector3(0, 0, -2), Vector3.Zero, new Color(0, 0, 0));
        cam.Orthographic = true;
        cam.OrthographicSize = 0.5f;
        UseGamePipeline(cam, new RenderSettings());
        var fill = new Material(Shader.Find("QuarnRender/Fill")!) { Color = new Color(0.2f, 0.9f, 0.3f) };
        fill.SetFloat("_Fill", 0.25f);
        scene.Add(PrimitiveType.Quad, Vector3.Zero, fill, new Vector3(2f, 1f, 1f));
        var px = scene.Frame();
        // The quad spans the view, so a quarter of 64 pixels puts the fill edge at x = 16; the
        // samples at 4 and 28 lie 12 pixels to either side of it.
        var left = GlScene.Pixel(px, 64, 16 - 12, 16);
        var right = GlScene.Pixel(px, 64, 16 + 12, 16);
        // Takes whichever sample is green as the filled one, so the check is that exactly one of
        // the two is filled, not which. If both are green the empty check fails; if neither is,
        // the filled check does.
        var filled = left.g > 150 ? left : right;
        var empty = left.g > 150 ? right : left;
        Assert.True(filled.g > 150 && filled.r < 100, $"filled part {filled}");
        Assert.True(empty.g < 30, $"empty part {empty}");
        Assert.True(GlScene.Pixel(px, 64, 32 + 12, 16).g < 30, "the half past a quarter fill is empty");
    }

    [Theory]
    [InlineData(QuarnRenderPipelineConfig.MSAAMode.Off)]
    [InlineData(QuarnRenderPipelineConfig.MSAAMode._4x)]
    public void Every_effect_on_draws_a_frame_without_problems(QuarnRenderPipelineConfig.MSAAMode msaa)
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(96, 64);
        var cam = scene.AddCamera(new Vector3(0, 2, -6), Vector3.Zero, new Color(0.2f, 0.3f, 0.4f));
        var settings = new RenderSettings { globalLightColor = Color.White, globalLightPower = 1, ambientLightColor = Color.White, ambientLightPower = 0.3f };
        settings.postProcessing.AddRange(new PostProcessBase[]
        {
            new VignettePostProcess { enabled = true }, new ShadowsMidtonesHighlightsPostProcess { enabled = true }, new QuarnColorCorrectionPostProcess { enabled = true },
            new BlackWhitePostProcess { enabled = true }, new MotionBlurPostProcess { enabled = true, intensity = 1 }, new ChromaticAbberationPostProcess { enabled = true },
            new DepthOfFieldPostProcess { enabled = true }, new BloomEffectPostProcess { enabled = true, blurIterations = 4 },
        });
        UseGamePipeline(cam, settings, new QuarnRenderPipelineConfig { msaaMode = msaa });
        scene.Add(PrimitiveType.Cube, Vector3.Zero, new Material(Shader.Find("QuarnRender/Lit")!) { Color = Color.White });
        var errors = new List<string>();
        // Only errors are collected; a warning does not fail this test.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.MessageLogged += OnLog;
        // Needs a starting value because the compiler cannot tell that the loop body runs; the
        // frame kept is the second one.
        byte[] px = Array.Empty<byte>();
        try { for (var i = 0; i < 2; i++) px = scene.Frame(); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Empty(errors);
        Assert.Empty(scene.Executor.Problems);
        // Black and white runs in the chain: the cube and the background come out grey.
        var (r, g, b, _) = GlScene.Pixel(px, 96, 48, 32);
        // Differences under 40 count as grey: 120, 130, 110 passes, while 120, 170, 110 does not.
        Assert.True(Math.Abs(r - g) < 40 && Math.Abs(g - b) < 40, $"centre {r},{g},{b}");
        // Looks at the first byte of each four-byte pixel, its red value, and wants at least four
        // different ones.
        Assert.True(px.Where((_, i) => i % 4 == 0).Distinct().Count() > 3, "the frame is not one flat colour");
    }
}
