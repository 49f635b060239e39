/*
 * Draws effects into a 160 by 160 camera target and judges them by the pixels read back. The first
 * test puts a particle burst, a trail, a sprite and a letter into the four quarters of the view,
 * steps and renders the loop, then maps world points to pixels through the same camera to sample
 * their colours. It runs once with the pipeline already in place and once with a scripted one. The
 * second test uses the game's pipeline and counts yellow pixels to tell whether text behind a wall
 * shows. Both return early, and so pass, when no GL window is available.
 */
using System.Numerics;
using Morrowfen.Backend;
using Morrowfen.Engine;
using Morrowfen.Render.Tests.Rendering;
using Xunit.Abstractions;
using Color = Morrowfen.Engine.Color;
using Texture2D = Morrowfen.Engine.Texture2D;

namespace Morrowfen.Render.Tests.Effects;

/// <summary>Effect renderers and world text without materials, drawn by the fallback pipeline and by a pipeline that draws by pass tag.</summary>
public sealed class EffectDrawTests(ITestOutputHelper output)
{
    private const int Size = 160;

    /// <summary>A pipeline that clears and draws the transparent queue by the effect material's pass tag only.</summary>
    private static ScriptedAsset ByTagPipeline()
    {
        var asset = new ScriptedAsset();
        asset.Pipeline.Body = (ctx, culling, cam, cmd) =>
        {
            // The clear is only recorded here; it has to be executed before DrawRenderers or it
            // would not come first. The buffer is then emptied so that the clear is not replayed
            // if it is executed again.
            cmd.ClearRenderTarget(true, true, cam.BackgroundColor);
            ctx.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            // Only this one tag is asked for, so a renderer whose material lacks that pass draws
            // nothing and its sample stays black.
            var ds = new DrawingSettings(new ShaderTagId(EffectMaterial.PassTag), new SortingSettings(cam) { Criteria = SortingCriteria.CommonTransparent });
            var fs = new FilteringSettings(RenderQueueRange.Transparent);
            ctx.DrawRenderers(culling, ref ds, ref fs);
        };
        return asset;
    }

    /// <summary>
    /// Truncates to whole pixels. Here y counts from the bottom of the picture, which the glyph
    /// check relies on when it names lower and upper halves.
    /// </summary>
    private static (int x, int y) ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha.
    /// </summary>
    private static bool Near((int r, int g, int b, int a) px, Color c, int tolerance = 8) =>
        Math.Abs(px.r - c.R8) <= tolerance && Math.Abs(px.g - c.G8) <= tolerance && Math.Abs(px.b - c.B8) <= tolerance;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Particles_trail_sprite_and_world_text_without_materials_put_their_colours_where_they_stand(bool byTag)
    {
        if (!GlWindow.Available(output)) return;
        using var font = RaylibFontFace.LoadSystem();
        using var scene = new GlScene(Size, Size);
        if (byTag) GraphicsSettings.RenderPipelineAsset = ByTagPipeline();
        var cam = scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);

        // Top left: a burst of red particles that stay put.
        var fx = new SceneObject("burst");
        fx.Transform.Position = new Vector3(-1.4f, 1.4f, 0);
        // Kept inactive while the system is configured, so its settings are in place before it
        // goes live and Emit is called. Zero speed and a point shape keep the five particles on
        // one spot, and their 10 s life far outlasts the 0.15 s stepped below.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.shape = ParticleShape.Point;
        ps.startSpeed = 0f;
        ps.startSize = 0.8f;
        ps.startLifetime = 10f;
        ps.startColor = Color.Red;
        fx.AddComponent<ParticleSystemRenderer>();
        fx.SetActive(true);
        ps.Emit(5);

        // Top right: a green trail drawn from x 0.6 to 2.2.
        var mover = new SceneObject("trail");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 10f;
        trail.startWidth = trail.endWidth = 0.5f;
        trail.startColor = trail.endColor = Color.Green;

        // Bottom left: a sprite of a two-texel texture, blue then magenta, one unit wide.
        var tex = new Texture2D(2, 1, new byte[] { 0, 0, 255, 255, 255, 0, 255, 255 }) { FilterMode = FilterMode.Point };
        var spriteObj = new SceneObject("sprite");
        spriteObj.Transform.Position = new Vector3(-1.4f, -1.4f, 0);
        var sprite = spriteObj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(tex, new Engine.Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1f);
        // The sprite now spans x from -2.0 to -0.8, so the samples at -1.7 and -1.1 fall in the
        // middle of its two halves. Point filtering keeps the two colours from blending there.
        sprite.Size = new Vector2(1.2f, 1.2f);

        // Bottom right: a yellow letter from the font's atlas.
        var label = new SceneObject("label");
        label.Transform.Position = new Vector3(1.4f, -1.4f, 0);
        var text = label.AddComponent<WorldText>();
        text.font = new Engine.Font(font);
        text.fontSize = 1.4f;
        text.Color = Color.Yellow;
        text.Text = "L";

        for (var i = 0; i <= 8; i++)
        {
            // One step per position lets the trail grow along the path. At i = 4 the mover is at
            // 0.6 + 0.8 = 1.4, the point sampled later.
            mover.Transform.Position = new Vector3(0.6f + 0.2f * i, 1.4f, 0);
            scene.Loop.Step(1f / 60f);
        }
        scene.Loop.Render();
        var px = scene.Executor.ReadCameraTarget(out var w, out _);
        // Saved before the colour checks so that a failing run still leaves its picture; the two
        // cases write different names and do not overwrite each other.
        scene.Executor.SaveCameraTarget(Path.Combine(AppContext.BaseDirectory, $"effects-{(byTag ? "by-tag" : "fallback")}.png"));
        Assert.Equal(Size, w);
        (int r, int g, int b, int a) At(Vector3 world)
        {
            var (x, y) = ScreenOf(cam, world);
            return GlScene.Pixel(px, Size, x, y);
        }

        Assert.True(Near(At(new Vector3(-1.4f, 1.4f, 0)), Color.Red), $"particles: {At(new Vector3(-1.4f, 1.4f, 0))}");
        Assert.True(Near(At(new Vector3(1.4f, 1.4f, 0)), Color.Green), $"trail: {At(new Vector3(1.4f, 1.4f, 0))}");
        // The sprite samples its own texture: blue on its left half, magenta on its right.
        Assert.True(Near(At(new Vector3(-1.7f, -1.4f, 0)), Color.Blue), $"sprite left: {At(new Vector3(-1.7f, -1.4f, 0))}");
        Assert.True(Near(At(new Vector3(-1.1f, -1.4f, 0)), new Color(1, 0, 1)), $"sprite right: {At(new Vector3(-1.1f, -1.4f, 0))}");
        // Nothing spills between them.
        Assert.Equal((0, 0, 0, 255), At(Vector3.Zero));
        // This point lies between the burst's lower edge at 1.4 - 0.4 = 1.0 and the sprite's upper
        // edge at -1.4 + 0.6 = -0.8. The comparison is exact, so even a faint spill fails.
        Assert.Equal((0, 0, 0, 255), At(new Vector3(-1.4f, 0.4f, 0)));

        // The label's "L": yellow strokes in the glyph's box, lit most in its lower left and not at all in its
        // upper right, so the atlas shapes the glyph (not a filled box) the right way up and unmirrored.
        Assert.Single(text.Glyphs);
        var glyph = text.Glyphs[0];
        // Glyph boxes are relative to the label, so its position is added before projecting the
        // two opposite corners.
        var (x0, y0) = ScreenOf(cam, label.Transform.Position + new Vector3(glyph.Min, 0));
        var (x1, y1) = ScreenOf(cam, label.Transform.Position + new Vector3(glyph.Min + glyph.Size, 0));
        // First index: 0 left, 1 right. Second index: 0 lower, 1 upper.
        var quadrant = new int[2, 2];
        var outside = 0;
        // Scans the bottom right quarter only, leaving four pixels free along both centre lines.
        for (var y = 0; y < Size / 2 - 4; y++)
            for (var x = Size / 2 + 4; x < Size; x++)
            {
                var p = GlScene.Pixel(px, Size, x, y);
                var lit = p.r + p.g + p.b > 0;
                // The box is widened by one pixel on each side because ScreenOf truncates. Beyond
                // it any lit pixel counts as outside; within it only near-yellow pixels are
                // counted, with a wider tolerance for soft glyph edges.
                if (x < x0 - 1 || x > x1 + 1 || y < y0 - 1 || y > y1 + 1) { if (lit) outside++; continue; }
                if (Near(p, Color.Yellow, 24)) quadrant[x < (x0 + x1) / 2 ? 0 : 1, y < (y0 + y1) / 2 ? 0 : 1]++;
            }
        output.WriteLine($"glyph box ({x0},{y0})-({x1},{y1}): lower left {quadrant[0, 0]}, upper left {quadrant[0, 1]}, lower right {quadrant[1, 0]}, upper right {quadrant[1, 1]}, lit outside {outside}");
        Assert.Equal(0, outside);
        Assert.Equal(0, quadrant[1, 1]);
        Assert.True(quadrant[0, 0] > quadrant[0, 1] && quadrant[0, 0] > quadrant[1, 0] && quadrant[1, 0] > 5 && quadrant[0, 1] > 5,
            "the L is not drawn upright");
    }

    [Theory]
    [InlineData("UI/Level/DamagePopUp", true)]
    [InlineData(null, false)]
    public void Damage_pop_up_text_behind_a_wall_is_drawn_over_it_where_a_plain_label_is_hidden(string? popUp, bool seen)
    {
        if (!GlWindow.Available(output)) return;
        using var font = RaylibFontFace.LoadSystem();
        using var scene = new GlScene(Size, Size);
        var cam = scene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // The game's pipeline: the fallback one draws everything with its own material.
        global::QuarnRender.Runtime.QuarnRenderPipeline.ResetDefaultResolution();
        GraphicsSettings.RenderPipelineAsset = new global::QuarnRender.Runtime.QuarnRenderPipelineConfig();
        cam.SceneObject.AddComponent<global::QuarnRender.Runtime.Components.QuarnRenderCamera>().settings = new global::QuarnRender.Runtime.Data.RenderSettings();
        // The wall's front face is 3.9 from the camera and the label 6, so its half width of 1.5
        // hides about 1.5 × 6 / 3.9 = 2.3 units to each side at the label's depth.
        scene.Add(PrimitiveType.Cube, new Vector3(0, 0, -1), GlScene.Unlit(Color.Blue), new Vector3(3, 3, 0.2f));
        var label = popUp is null
            ? new SceneObject("label").AddComponent<WorldText>()
            : EngineObject.Instantiate(Resources.Load<SceneObject>(popUp)!).GetComponentInChildren<WorldText>()!;
        // Both cases get the same place, font, size, colour and text, so a different outcome must
        // come from what the pop-up template brings with it.
        label.Transform.Position = new Vector3(0, 0, 1);
        label.font = new Engine.Font(font);
        label.fontSize = 2f;
        label.Color = Color.Yellow;
        label.Text = "88";
        var px = scene.Frame();
        var yellow = 0;
        // Four bytes per pixel. The blue wall and the black background both fail the red test, so
        // only text is counted; up to 50 such pixels still count as hidden.
        for (var i = 0; i < px.Length; i += 4)
            if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] < 80) yellow++;
        Assert.Equal(seen, yellow > 50);
    }
}
