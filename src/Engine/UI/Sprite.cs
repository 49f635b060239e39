using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A picture cut from a texture: the rectangle in texture pixels (origin bottom-left), the nine-slice border in
/// pixels (left, bottom, right, top) and the pivot as a fraction of the rectangle. Shared by UI images, world
/// sprites and effects.
/// </summary>
public class Sprite : DataAsset
{
    [SerializeField] protected Texture2D? texture;
    [SerializeField] protected Rect rect;
    [SerializeField] protected Vector4 border;
    [SerializeField] protected Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] protected float pixelsPerUnit = 100f;

    public Texture2D? Texture => texture;

    /// <summary>The picture's rectangle in texture pixels.</summary>
    public Rect Rect => rect;

    /// <summary>Slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border => border;

    public Vector2 Pivot => pivot;
    public float PixelsPerUnit => pixelsPerUnit;

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect UvRect
    {
        get
        {
            if (texture is null) return new Rect(0, 0, 1, 1);
            return new Rect(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);
        }
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var s = new Sprite();
        s.Set(texture, rect, pivot, border, pixelsPerUnit);
        s.Name = name ?? texture.Name;
        return s;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border, 100f, name);

    protected void Set(Texture2D tex, Rect r, Vector2 p, Vector4 b, float ppu)
    {
        texture = tex;
        rect = r;
        pivot = p;
        border = b;
        pixelsPerUnit = ppu > 0 ? ppu : 100f;
    }

    protected internal override void OnLoaded()
    {
        if (texture is not null && rect.Width <= 0 && rect.Height <= 0) rect = new Rect(0, 0, texture.Width, texture.Height);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
    }
}
