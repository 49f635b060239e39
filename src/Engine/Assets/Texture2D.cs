namespace Morrowfen.Engine;

/// <summary>
/// An RGBA8 image held on the CPU; the render backend uploads it on first use and again after
/// <see cref="Apply"/>. Row 0 is the bottom row (the engine's screen convention).
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the texture size.", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] Pixels { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    public bool MipMaps { get; set; }

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? NativeHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public void Apply() => Version++;

    /// <summary>Raised when the texture is destroyed, so the backend frees its copy.</summary>
    public event Action<Texture2D>? Destroyed;

    protected override void OnAssetDestroyed() => Destroyed?.Invoke(this);
}
