/*
 * Compares the font face that RaylibFontFace prepares on a worker thread with a reference raylib
 * loads from the same file at the same size and with the same codepoints. The atlas is checked
 * pixel by pixel, then the size and left bearing of each glyph.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Render.Tests.UI;

/// <summary>The default face rasterised before the window opens is the face raylib's own loading makes.</summary>
public sealed class FontPrepareTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayFact]
    public void A_face_prepared_off_the_main_thread_matches_raylibs_own_load_of_the_file()
    {
        var worker = new Thread(() => RaylibFontFace.Prepare());
        worker.Start(); // before the window exists, as the host starts it
        // Joining makes sure preparation has finished before LoadSystem below asks for the face.
        worker.Join();
        if (!Rendering.GlWindow.Available(output)) return;
        var path = RaylibFontFace.FindFontFileOnce(RaylibFontFace.DefaultFamily);
        if (path is null) return; // no system font: nothing was prepared

        using var face = RaylibFontFace.LoadSystem();
        var codepoints = RaylibFontFace.InitialCodepoints().ToArray();
        var reference = RL.LoadFontEx(path, RaylibFontFace.LoadSize, codepoints, codepoints.Length);
        try
        {
            Assert.True(face.IsSystemFont);
            var mine = face.AtlasTexture!;
            var theirs = RL.LoadImageFromTexture(reference.Texture);
            try
            {
                // Brings the reference to four bytes per pixel, the layout in which mine.Pixels is
                // indexed.
                RL.ImageFormat(ref theirs, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                Assert.Equal((theirs.Width, theirs.Height), (mine.Width, mine.Height));
                // Only alpha is compared: it is the fourth byte, hence * 4 + 3. The size check
                // above keeps the index within both images.
                for (var y = 0; y < theirs.Height; y++)
                for (var x = 0; x < theirs.Width; x++)
                    if (RL.GetImageColor(theirs, x, y).A != mine.Pixels[(y * mine.Width + x) * 4 + 3])
                        Assert.Fail($"the atlas differs at ({x}, {y})");
            }
            finally { RL.UnloadImage(theirs); }
            foreach (var c in codepoints)
            {
                Assert.True(face.TryGetGlyph(c, out var g));
                var rec = RL.GetGlyphAtlasRec(reference, c);
                Assert.Equal((rec.Width, rec.Height), (g.Width, g.Height));
                Assert.Equal(RL.GetGlyphInfo(reference, c).OffsetX, g.BearingX);
            }
        }
        finally { RL.UnloadFont(reference); }
    }
}
