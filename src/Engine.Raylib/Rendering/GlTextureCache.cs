using Morrowfen.Engine;
using Raylib_cs;
using Texture2D = Morrowfen.Engine.Texture2D;

namespace Morrowfen.Backend;

/// <summary>
/// Textures on the device: uploaded on first use and again when their version changed, with the mipmap limit
/// of the frame; freed when they are destroyed. Also holds the white texture unbound samplers read.
/// </summary>
internal sealed unsafe class GlTextureCache : IDisposable
{
    /// <summary>Uploads and new targets bind their textures on this unit, away from the units draws use.</summary>
    public const int ScratchUnit = 15;

    private readonly HashSet<Texture2D> _textures = new();
    private bool _disposed;

    public GlTextureCache()
    {
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public uint White { get; }

    /// <summary>Raised when a texture id went back to the device (it may be handed out again).</summary>
    public event Action? Unloaded;

    public uint Upload(Texture2D t, int mipLimit)
    {
        if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this) && h.Version == t.Version)
        {
            if (h.MipMaps && h.MipLimit != mipLimit)
            {
                Gl.ActiveTexture(Gl.TEXTURE0 + ScratchUnit);
                Gl.BindTexture(Gl.TEXTURE_2D, h.Id);
                Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, mipLimit);
                Gl.BindTexture(Gl.TEXTURE_2D, 0);
                Gl.ActiveTexture(Gl.TEXTURE0);
                h.MipLimit = mipLimit;
            }
            return h.Id;
        }
        if (t.NativeHandle is GlTextureHandle old && ReferenceEquals(old.Owner, this))
        {
            Rlgl.UnloadTexture(old.Id);
            Unloaded?.Invoke();
        }
        Gl.ActiveTexture(Gl.TEXTURE0 + ScratchUnit);
        uint id;
        fixed (byte* px = t.Pixels) id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        if (t.MipMaps)
        {
            Gl.GenerateMipmap(Gl.TEXTURE_2D);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, mipLimit);
        }
        GlTarget.SetFilter(t.FilterMode, t.MipMaps);
        var wrap = t.WrapMode == TextureWrapMode.Repeat ? Gl.REPEAT : Gl.CLAMP_TO_EDGE;
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, wrap);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, wrap);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.ActiveTexture(Gl.TEXTURE0);
        t.NativeHandle = new GlTextureHandle { Owner = this, Id = id, Version = t.Version, MipLimit = mipLimit, MipMaps = t.MipMaps };
        if (_textures.Add(t)) t.Destroyed += OnTextureDestroyed;
        return id;
    }

    private void OnTextureDestroyed(Texture2D t)
    {
        if (_disposed) return;
        if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this)) Rlgl.UnloadTexture(h.Id);
        t.NativeHandle = null;
        _textures.Remove(t);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _textures)
        {
            if (t.NativeHandle is GlTextureHandle h && ReferenceEquals(h.Owner, this)) Rlgl.UnloadTexture(h.Id);
            t.NativeHandle = null;
        }
        _textures.Clear();
        Rlgl.UnloadTexture(White);
    }
}
