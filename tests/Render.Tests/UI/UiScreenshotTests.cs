/*
 * Draws UI through UiRaylibRenderer in the real window and checks the result. One test loads a
 * scene of widgets, takes a screenshot and samples colours at known canvas points; the other
 * checks that a character missing from the font atlas is added and the text laid out again. Both
 * need the window from GlWindow, then a GameLoop, then the screen size and Install, before any
 * scene is made. Both set the static default font to the headless face at the end.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Render.Tests.UI;

/// <summary>A fact that is skipped when there is no display to open a window on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Setting Skip reports the test as skipped, unlike the early return after
        // GlWindow.Available, which counts as a pass.
        if (!GameHost.HasDisplay()) Skip = "needs a display (run under xvfb-run)";
    }
}

public sealed class UiScreenshotTests
{
    /// <summary>
    /// Must equal the size GlWindow opens its window with, because At and the title row scan turn
    /// canvas points into pixels with these values.
    /// </summary>
    private const int W = 540, H = 960;

    /// <summary>Pixel of a point given in canvas units (720 x 1280, origin bottom-left) on the 540 x 960 window.</summary>
    private static Raylib_cs.Color At(Raylib_cs.Image img, float cx, float cy) =>
        RL.GetImageColor(img, (int)(cx * 0.75f), (int)(H - cy * 0.75f));

    /// <summary>
    /// Each colour channel may be off by up to the tolerance, inclusive; alpha is not looked at.
    /// </summary>
    private static void Near(string what, Raylib_cs.Color actual, int r, int g, int b, int tolerance = 14)
    {
        var ok = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(ok, $"{what}: expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public UiScreenshotTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void The_ui_test_scene_draws_every_widget_in_its_colours()
    {
        if (!Rendering.GlWindow.Available(_output)) return;
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            Assert.True(RL.IsWindowReady());
            using var loop = new GameLoop(new GameLoopOptions { Strict = true }) { HasWindow = true };
            Screen.Width = RL.GetScreenWidth();
            Screen.Height = RL.GetScreenHeight();
            UiRaylibRenderer.Install(loop);
            Assert.True(UiRaylibRenderer.Face!.IsSystemFont, "DejaVu Sans should be found through fontconfig");
            SceneManager.CreateScene("Boot");
            SceneManager.LoadScene("Test/UiTestScene");

            Raylib_cs.Image shot = default;
            // Earlier frames let the scene load and lay itself out; only the fourth is captured.
            for (var frame = 0; frame < 4; frame++)
            {
                loop.Step(1f / 60f);
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                loop.Render();
                if (frame == 3)
                {
                    // Raylib collects draws in a batch, so pending ones are flushed before the
                    // screen is read. The capture comes before EndDrawing, which swaps the
                    // buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = RL.LoadImageFromScreen();
                }
                RL.EndDrawing();
            }
            try
            {
                var file = Path.Combine(AppContext.BaseDirectory, "ui-test-scene.png");
                RL.ExportImage(shot, file);

                // At scales by 0.75 and flips y: canvas (180, 1130) becomes x = 135 and y = 960 -
                // 847.5, cut to 112.
                Near("sliced red panel", At(shot, 180, 1130), 0xD0, 0x30, 0x30);
                Near("bar fill at its left quarter", At(shot, 465, 1070), 0x30, 0xC0, 0x40);
                Near("bar track past the fill", At(shot, 615, 1070), 0x0E, 0x14, 0x1B);
                Near("radial fill, top-right quarter", At(shot, 225, 905), 0x30, 0x60, 0xE0);
                Near("radial fill leaves the bottom-left", At(shot, 135, 815), 0x1E, 0x2A, 0x38);
                var low = At(shot, 540, 780);
                var high = At(shot, 540, 940);
                // Relative checks are enough for a gradient: red must lead blue by more than 100
                // at the bottom, and blue lead red by as much at the top.
                Assert.True(low.R > low.B + 100 && high.B > high.R + 100, $"gradient bottom {low.R},{low.B} top {high.R},{high.B}");
                Near("button", At(shot, 60, 680), 0xE0, 0xA0, 0x30);
                // These values lie halfway between white and the dark 0x1E, 0x2A, 0x38 background:
                // (255 + 30) / 2 = 142.5, and likewise 148.5 and 155.5.
                Near("canvas group at half alpha", At(shot, 110, 30), 142, 148, 155);
                Near("scroll row inside the viewport", At(shot, 60, 80), 0x5A, 0x6B, 0x7C);
                // Only 15 canvas units below the previous sample, so the viewport's lower edge
                // must cut the rows between the two points.
                Near("scroll rows clipped below the viewport", At(shot, 60, 65), 0x1E, 0x2A, 0x38);

                // Text is drawn: the title line has bright glyph pixels on the dark background.
                var bright = 0;
                for (var x = 0; x < W; x++)
                {
                    var c = RL.GetImageColor(shot, x, 40);
                    if (c.R > 200 && c.G > 200 && c.B > 200) bright++;
                }
                Assert.True(bright > 20, $"title row has {bright} bright pixels");
            }
            finally
            {
                RL.UnloadImage(shot);
            }
            Assert.Empty(warnings);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            // The default font is static, so it is set back to the headless face even on failure;
            // later tests would otherwise measure text with a face left over from this one.
            Engine.Font.Default = new Engine.Font(HeadlessFontFace.Instance, "Headless");
        }
    }

    [DisplayFact]
    public void Glyphs_outside_the_preloaded_set_are_added_to_the_atlas_when_a_text_needs_them()
    {
        if (!Rendering.GlWindow.Available(_output)) return;
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Strict = true }) { HasWindow = true };
            Screen.Width = RL.GetScreenWidth();
            Screen.Height = RL.GetScreenHeight();
            UiRaylibRenderer.Install(loop);
            var face = UiRaylibRenderer.Face!;
            // 0x03A9 is the Ω used in the label. It has to be missing at first, or finding it
            // later would prove nothing.
            Assert.False(face.TryGetGlyph(0x03A9, out _));
            // Read before any text exists, so that a higher number afterwards shows the face has
            // changed.
            var version = face.Version;

            SceneManager.CreateScene("Glyphs");
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var label = new SceneObject("Label").AddComponent<RectTransform>();
            label.SetParent(canvas.Transform, false);
            label.SizeDelta = new System.Numerics.Vector2(400, 100);
            var text = label.SceneObject.AddComponent<Text>();
            text.Value = "Ω = 1";
            // Several frames leave time for the missing glyph to be noticed, added and used in a
            // new layout.
            for (var frame = 0; frame < 3; frame++)
            {
                loop.Step(1f / 60f);
                RL.BeginDrawing();
                loop.Render();
                RL.EndDrawing();
            }
            Assert.True(face.TryGetGlyph(0x03A9, out var omega) && omega.Width > 0);
            Assert.True(face.Version > version);
            // Laid out again with the real glyph: it is wider than the fallback question mark.
            face.TryGetGlyph('?', out var question);
            // The gap between the first two placed glyphs is the width the Ω takes up. The
            // question mark's advance is in units of BaseSize, so it is scaled to the label's font
            // size before comparing.
            Assert.True(text.Layout.Placed[1].X - text.Layout.Placed[0].X > question.Advance * text.FontSize / face.BaseSize);
        }
        finally
        {
            Engine.Font.Default = new Engine.Font(HeadlessFontFace.Instance, "Headless");
        }
    }
}
