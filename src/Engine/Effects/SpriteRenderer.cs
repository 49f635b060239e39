/*
 * Keeps a single quad in the object's local XY plane and rebuilds it only when something it
 * depends on has changed. The property setters mark it dirty, the flips are compared with the
 * values last built, and DrawMesh does the work when the mesh or its bounds are asked for. The
 * sprite's texture travels separately, through BlockSheet.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Morrowfen.Engine;

/// <summary>A sprite in the world: a quad of the sprite's size (its pixels over pixels-per-unit) around its pivot.</summary>
public sealed class SpriteRenderer : Renderer, ITintable
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Vector2 size;
    public bool flipX, flipY;

    private EffectMeshBuilder? _builder;
    /// <summary>
    /// Code that writes sprite, color or size directly must set this as well, or DrawMesh keeps
    /// returning the old quad.
    /// </summary>
    private bool _dirty = true;
    private bool _builtFlipX, _builtFlipY;
    private readonly TextureBlock _textureBlock = new();

    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; _dirty = true; }
    }

    public Color Color
    {
        get => color;
        set { color = value; _dirty = true; }
    }

    public Color Tint { get => Color; set => Color = value; }

    /// <summary>World size of the quad; zero uses the sprite's own size.</summary>
    public Vector2 Size
    {
        // A 64 x 32 sprite at 100 pixels per unit gives 0.64 x 0.32. The lower limit on pixels per
        // unit prevents a division by zero.
        get => size == Vector2.Zero && sprite is not null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) / Math.Max(1e-6f, sprite.PixelsPerUnit) : size;
        set { size = value; _dirty = true; }
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            if (sprite is null) return null;
            // The flips are plain fields, so they are compared rather than flagged.
            if (_builder is not null && !_dirty && _builtFlipX == flipX && _builtFlipY == flipY) return _builder.Mesh;
            _builder ??= new EffectMeshBuilder("Sprite");
            _builder.Begin();
            var s = Size;
            var pivot = sprite.Pivot;
            // The quad is shifted so that the pivot lands on the origin: pivot (0, 0) with size
            // (2, 1) puts the centre at (1, 0.5).
            var center = new Vector3((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0f);
            var uv = sprite.UvRect;
            // A flip swaps the texture coordinates at the two ends and leaves the corners alone,
            // so the quad keeps its place around the pivot.
            var min = new Vector2(flipX ? uv.X + uv.Width : uv.X, flipY ? uv.Y + uv.Height : uv.Y);
            var max = new Vector2(flipX ? uv.X : uv.X + uv.Width, flipY ? uv.Y : uv.Y + uv.Height);
            _builder.Quad(center, new Vector3(s.X / 2f, 0, 0), new Vector3(0, s.Y / 2f, 0), color, min, max);
            _dirty = false;
            _builtFlipX = flipX;
            _builtFlipY = flipY;
            return _builder.End();
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
    internal override Material? DefaultMaterial => EffectMaterial.Default;
    internal override PropertySheet? BlockSheet => _textureBlock.For(this, sprite?.Texture);
}
