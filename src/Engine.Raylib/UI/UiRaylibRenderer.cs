using Morrowfen.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowfen.Backend;

/// <summary>
/// Draws the UI canvases through rlgl. <see cref="Install"/> plugs it into the loop's render phase at
/// <see cref="FrameOrder.Canvases"/> (after the cameras) and makes the system TTF the default font; the host
/// calls it once the window is open. Each frame it lays the canvases out and submits the draw list: engine
/// space is flipped to raylib's top-left origin here, textures are uploaded on first use and again after
/// Apply. Materials on graphics are not run by this drawer: it draws their texture and colour.
/// </summary>
public static class UiRaylibRenderer
{
    private static RaylibFontFace? s_face;

    /// <summary>The loaded face (null before <see cref="Install"/>).</summary>
    public static RaylibFontFace? Face => s_face;

    public static void Install(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // A fresh face per install: a previous window's atlas died with its GL context.
        s_face = RaylibFontFace.LoadSystem(RaylibFontFace.DefaultFamily);
        Engine.Font.Default = new Engine.Font(s_face, s_face.IsSystemFont ? RaylibFontFace.DefaultFamily : "raylib default");
        loop.AddSystem(FramePhase.Render, FrameOrder.Canvases, new Drawer(loop, s_face));
    }

    private sealed class Drawer(GameLoop loop, RaylibFontFace face) : IFrameSystem
    {
        private readonly TextureCache _textures = new();

        public void Run()
        {
            face.RebuildIfNeeded();
            var ui = UiSystem.Of(loop);
            ui.UpdateCanvases();
            Submit(ui.DrawList);
        }

        private void Submit(UiDrawList list)
        {
            if (list.Batches.Count == 0) return;
            var screenH = (float)Screen.Height;
            var verts = list.Vertices;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rect? scissor = null;
            foreach (var b in list.Batches)
            {
                if (b.Clip != scissor)
                {
                    if (scissor is not null) RL.EndScissorMode();
                    scissor = b.Clip;
                    if (b.Clip is { } c)
                    {
                        var x = (int)MathF.Floor(c.XMin);
                        var y = (int)MathF.Floor(screenH - c.YMax);
                        RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), Math.Max(0, (int)MathF.Ceiling(screenH - c.YMin) - y));
                    }
                }
                var tex = b.Texture switch
                {
                    null => Rlgl.GetTextureIdDefault(),
                    Engine.Font f => f.Face is RaylibFontFace rf ? rf.TextureId : Rlgl.GetTextureIdDefault(),
                    Engine.Texture2D t => _textures.Get(t),
                    _ => Rlgl.GetTextureIdDefault(),
                };
                // The mesh is quads, rlgl's own batch mode: a texture set before Begin stays with the draw.
                const int chunk = 4 * 1024;
                for (var start = b.Start; start < b.Start + b.Count; start += chunk)
                {
                    var end = Math.Min(b.Start + b.Count, start + chunk);
                    Rlgl.CheckRenderBatchLimit(end - start);
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin((int)DrawMode.Quads);
                    for (var i = start; i + 3 < end; i += 4)
                    {
                        Emit(verts[i], screenH);
                        Emit(verts[i + 1], screenH);
                        Emit(verts[i + 2], screenH);
                        Emit(verts[i + 3], screenH);
                    }
                    Rlgl.End();
                }
            }
            Rlgl.SetTexture(0);
            if (scissor is not null) RL.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Emit(in UiVertex v, float screenH)
    {
        Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, screenH - v.Position.Y);
    }

    /// <summary>GPU copies of engine textures, kept by this drawer and freed when the texture is destroyed.</summary>
    private sealed unsafe class TextureCache
    {
        private readonly Dictionary<Engine.Texture2D, (Raylib_cs.Texture2D gpu, int version)> _map = new(ReferenceEqualityComparer.Instance);

        public uint Get(Engine.Texture2D t)
        {
            if (t.IsDestroyed) return Rlgl.GetTextureIdDefault();
            if (_map.TryGetValue(t, out var e))
            {
                if (e.version != t.Version)
                {
                    fixed (byte* p = t.Pixels) RL.UpdateTexture(e.gpu, p);
                    _map[t] = (e.gpu, t.Version);
                }
                return e.gpu.Id;
            }
            Raylib_cs.Texture2D gpu;
            fixed (byte* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(img);
            }
            RL.SetTextureFilter(gpu, t.FilterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, t.WrapMode == Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            _map[t] = (gpu, t.Version);
            t.Destroyed += Release;
            return gpu.Id;
        }

        private void Release(Engine.Texture2D t)
        {
            if (!_map.Remove(t, out var e)) return;
            RL.UnloadTexture(e.gpu);
        }
    }
}
