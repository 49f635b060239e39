/*
 * Draws models with the outline pass through GlScene and judges the result by the pixels of the
 * returned frame. One test walks along the middle row of a small box picture to measure the dark
 * rim, then repeats the drawing with either switch off to show that the rim goes away. The other
 * places a tower, rubble and a zombie from loaded templates and counts pixels by colour range.
 * Both reset the static default resolution before they assign the pipeline asset.
 */
using System.Numerics;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using QuarnRender.Runtime;
using QuarnRender.Runtime.Components;
using QuarnRender.Runtime.Data;
using Xunit.Abstractions;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Render.Tests.QuarnRender;

public sealed class ModelOutlineTests(ITestOutputHelper output)
{
    /// <summary>
    /// The width is set on a new Material built from the template, not on the loaded one, so each
    /// drawing can use its own width.
    /// </summary>
    private static Material Outlined(float width)
    {
        var m = Resources.Load<Material>("Templates/Units/Materials/UnitModel")!;
        var copy = new Material(m);
        copy.SetFloat("_OutlineWidth", width);
        return copy;
    }

    // A white model-toolkit box, lit only by white ambient, in front of a light blue background: the row through
    // its middle runs background, rim, box, rim, background.
    private byte[] DrawBox(float outlineWidth, bool drawOutline, out int width)
    {
        using var scene = new GlScene(96, 64);
        var material = Outlined(outlineWidth);
        var cam = scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, new Color(0.55f, 0.75f, 0.95f));
        // The default resolution is static and outlives a test, so it is cleared before this
        // scene's asset is assigned; otherwise a size captured for another scene could carry over.
        QuarnRenderPipeline.ResetDefaultResolution();
        GraphicsSettings.RenderPipelineAsset = new QuarnRenderPipelineConfig { drawOutline = drawOutline, shadowsMode = QuarnRenderPipelineConfig.ShadowsMode.Off };
        // With the global light at zero and white ambient at full power, no box face falls into
        // shade, so dark pixels on the row can only come from the outline.
        cam.SceneObject.AddComponent<QuarnRenderCamera>().settings = new RenderSettings { ambientLightColor = Color.White, ambientLightPower = 1, globalLightPower = 0 };
        var go = new SceneObject("Box");
        go.AddComponent<MeshFilter>().SharedMesh = new ModelBuilder().Box(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Color.White, new Vector3(0, 30, 0)).Build();
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var px = scene.Frame();
        px = scene.Frame();
        Assert.Empty(scene.Executor.Problems);
        width = 96;
        return px;
    }

    /// <summary>
    /// Row 32 is the middle of the 64-pixel-high picture. The summed channels run from 0 to 765;
    /// the background, about 140, 191, 242, sums to 573 and stays far above the limit of 120.
    /// </summary>
    private static int DarkPixelsOnMiddleRow(byte[] px, int width)
    {
        var dark = 0;
        for (var x = 0; x < width; x++)
        {
            var (r, g, b, _) = GlScene.Pixel(px, width, x, 32);
            if (r + g + b < 120) dark++;
        }
        return dark;
    }

    [Fact]
    public void Outline_pass_draws_a_dark_rim_around_the_model_only_when_the_material_and_pipeline_ask_for_it()
    {
        if (!GlWindow.Available(output)) return;
        var px = DrawBox(2, drawOutline: true, out var w);
        // Walk in from the left: background, then the dark rim, then the white box.
        var x = 0;
        while (x < w && GlScene.Pixel(px, w, x, 32).b > 200 && GlScene.Pixel(px, w, x, 32).r < 200) x++;
        var rimStart = x;
        while (x < w && GlScene.Pixel(px, w, x, 32) is var p && p.r + p.g + p.b < 120) x++;
        // If the row turns dark at x = 30 and light again at x = 32, rimStart is 30 and rim is 2.
        // With no dark pixel the second loop does not move and rim is 0, which fails.
        var rim = x - rimStart;
        Assert.True(rim is >= 1 and <= 4, $"rim of {rim} px at x = {rimStart}");
        var inside = GlScene.Pixel(px, w, x + 2, 32);
        Assert.True(inside.r > 200 && inside.g > 200 && inside.b > 200, $"box {inside}");
        Assert.True(DarkPixelsOnMiddleRow(px, w) >= 2, "a rim on both sides");

        // Either switch alone removes the rim: first width 0 with the pass on, then width 2 with
        // the pass off.
        Assert.Equal(0, DarkPixelsOnMiddleRow(DrawBox(0, drawOutline: true, out w), w));
        Assert.Equal(0, DarkPixelsOnMiddleRow(DrawBox(2, drawOutline: false, out w), w));
    }

    [Fact]
    public void Preview_scene_tower_and_zombie_models_are_drawn_lit_and_outlined()
    {
        if (!GlWindow.Available(output)) return;
        using var scene = new GlScene(540, 400);
        var cam = scene.AddCamera(new Vector3(1.5f, 5.2f, -7.5f), new Vector3(0.6f, 1.4f, 0), new Color(0.32f, 0.42f, 0.36f));
        cam.FieldOfView = 45;
        QuarnRenderPipeline.ResetDefaultResolution();
        GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRenderPipelineConfig>("Rendering/QuarnRenderPipeline");
        var quarn = cam.SceneObject.AddComponent<QuarnRenderCamera>();
        var light = new SceneObject("Light Camera");
        // About 19 units from the origin, so the middle of the scene lies within the clip range of
        // 1 to 50 set below.
        light.Transform.Position = new Vector3(8, 14, -10);
        light.Transform.LookAt(Vector3.Zero);
        var lightCam = light.AddComponent<Camera>();
        lightCam.Orthographic = true;
        lightCam.OrthographicSize = 8;
        lightCam.NearClipPlane = 1;
        lightCam.FarClipPlane = 50;
        quarn.lightCamera = light.AddComponent<QuarnRenderLightCamera>();
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Resources.Load<Material>("Templates/Levels/Materials/Ground");
        var tower = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Preview/Tower")!);
        tower.Transform.Position = new Vector3(-1.2f, 0, 1.5f);
        tower.Transform.Find("Active/Turret")!.LocalRotation = EngineMath.Euler(0, -35, 0);
        var rubble = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Preview/Tower")!);
        rubble.Transform.Position = new Vector3(3.4f, 0, 3.5f);
        rubble.Transform.Find("Active")!.SceneObject.SetActive(false);
        rubble.Transform.Find("Destroyed")!.SceneObject.SetActive(true);
        var zombie = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Preview/Zombie")!);
        zombie.Transform.Position = new Vector3(1.6f, 0, -1.2f);
        zombie.Transform.Rotation = EngineMath.Euler(0, -150, 0);
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l >= LogLevel.Warning) errors.Add(m); }
        // Subscribed after the setup, so only messages raised while the two frames run are
        // collected; the finally block unsubscribes even if a frame throws.
        Log.MessageLogged += OnLog;
        byte[] px;
        try
        {
            scene.Frame();
            px = scene.Frame();
        }
        finally { Log.MessageLogged -= OnLog; }
        // Saved ahead of the asserts so the picture can be looked at when one of them fails.
        var file = Path.Combine(AppContext.BaseDirectory, "model-toolkit-preview.png");
        scene.Executor.SaveCameraTarget(file);
        output.WriteLine(file);
        Assert.Empty(errors);
        Assert.Empty(scene.Executor.Problems);
        // The zombie's head (green skin) and the tower's stone (warm grey) are both on screen, and the rims are
        // the darkest pixels in the picture.
        int skin = 0, stone = 0, rim = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            int r = px[i], g = px[i + 1], b = px[i + 2];
            // The three ranges cannot overlap, so a pixel adds to one count at most. For example
            // 90, 140, 80 is skin and 150, 145, 130 is stone; the background, about 82, 107, 92,
            // is neither, nor dark enough for rim.
            if (g > r + 20 && g > b + 30 && g > 120) skin++;
            if (Math.Abs(r - g) < 12 && r - b is > 4 and < 40 && r > 110) stone++;
            if (r + g + b < 70) rim++;
        }
        Assert.True(skin > 150, $"{skin} skin pixels");
        Assert.True(stone > 2000, $"{stone} stone pixels");
        Assert.True(rim > 500, $"{rim} rim pixels");
    }
}
