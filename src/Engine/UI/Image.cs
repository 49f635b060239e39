/*
 * Turns a sprite or plain colour into UI mesh geometry and offers the sprite's size to the layout.
 * The property setters call SetVerticesDirty, and OnPopulateMesh then picks the geometry from the
 * image type: one quad, a nine-slice grid or a partial fill. Fills are either a cropped quad or a
 * fan of triangles built on a normalised square and mapped to position and texture together. Sizes
 * and borders are scaled by 100 over the sprite's pixels per unit, so drawing and layout agree.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Draws a sprite (or a plain colour): stretched, nine-sliced, or partly filled (bars, countdown rings).</summary>
public class Image : Graphic, ILayoutElement
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private FillMethod fillMethod;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private bool fillCenter = true;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; SetVerticesDirty(); } }
    }

    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>The filled share, kept within 0..1 (a NaN counts as 0).</summary>
    public float FillAmount
    {
        // Clamped on reading too, because a serialized field can be filled without passing through
        // the setter.
        get => Math.Clamp(float.IsNaN(fillAmount) ? 0f : fillAmount, 0f, 1f);
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            // An unchanged value leaves the mesh alone, so a bar may be set repeatedly at no
            // rebuild cost.
            if (v == fillAmount) return;
            fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Resizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = RectTransform;
        // With both anchors at one point there is no stretch between them, so the size delta alone
        // gives the size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    /// <summary>
    /// A sprite 64 pixels wide at 50 pixels per unit gives 64 * (100 / 50) = 128.
    /// </summary>
    private Vector2 NativeSize => sprite is null ? Vector2.Zero : sprite.Rect.Size * (100f / sprite.PixelsPerUnit);

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var tex = sprite?.Texture;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var c = VertexColor;
        switch (type)
        {
            // A sliced image without a sprite or border drops to the default case and is drawn as
            // one quad. Slicing takes the whole rectangle and ignores preserveAspect.
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                AddSliced(mesh, rect, tex, c);
                break;
            case ImageType.Filled:
                AddFilled(mesh, AspectRect(rect), uv, tex, c);
                break;
            default:
                mesh.AddRect(tex, AspectRect(rect), uv, c);
                break;
        }
    }

    /// <summary>The drawn rectangle: the whole rectangle, or the sprite's shape fitted and centred in it.</summary>
    private Rect AspectRect(Rect rect)
    {
        // The height checks keep both ratio divisions below from dividing by zero.
        if (!preserveAspect || sprite is null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        // The sprite is relatively wider, so width limits it: a 200x100 sprite in a 100x100
        // rectangle gets height 100 / 2 = 50, moved in by 25.
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// Border X and Z are the insets from the low and high X edges, Y and W those from the low and
    /// high Y edges. The caller has already checked that the sprite is not null.
    /// </summary>
    private void AddSliced(UiMesh mesh, Rect rect, Texture2D? tex, Color c)
    {
        var s = sprite!;
        // Scales the border for positions only; the texture cuts below use the unscaled border,
        // which is in texture pixels.
        var scale = 100f / s.PixelsPerUnit;
        var b = s.Border * scale;
        // Borders larger than the rectangle shrink together so the corners still meet.
        var fx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        // Borders of 30 and 30 in a height of 40 give 40 / 60, so each shrinks to about 20 and the
        // middle row closes up.
        var fy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        // Four cuts per axis bound three columns and three rows; us and vs hold the texture cuts
        // at the same indices.
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + b.X * fx, rect.XMax - b.Z * fx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b.Y * fy, rect.YMax - b.W * fy, rect.YMax };
        var sr = s.Rect;
        var tw = (float)(tex?.Width ?? 1);
        var th = (float)(tex?.Height ?? 1);
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + s.Border.X) / tw, (sr.XMax - s.Border.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + s.Border.Y) / th, (sr.YMax - s.Border.W) / th, sr.YMax / th };
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // Drops cells with no area, such as those of a zero border or a closed middle.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                mesh.AddRect(tex, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private void AddFilled(UiMesh mesh, Rect rect, Rect uv, Texture2D? tex, Color c)
    {
        var amount = FillAmount;
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Any origin other than Right fills from the left. The Engine prefix is needed
                // because the FillOrigin property hides the type of that name here.
                var fromRight = fillOrigin == Engine.FillOrigin.Right;
                var w = rect.Width * amount;
                var uw = uv.Width * amount;
                // Position and texture are cut by the same share, so the picture is cropped, not
                // squeezed: 0.25 of a width of 200 shows a 50 wide strip with a quarter of the
                // texture.
                var pos = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                var u = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                mesh.AddRect(tex, pos, u, c);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = fillOrigin == Engine.FillOrigin.Top;
                var h = rect.Height * amount;
                var uh = uv.Height * amount;
                var pos = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                var u = fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
                mesh.AddRect(tex, pos, u, c);
                break;
            }
            default:
                AddRadial(mesh, rect, uv, tex, c, amount);
                break;
        }
    }

    /// <summary>
    /// A pie from the rectangle's centre. Angles are measured in the rectangle's normalised square, so a quarter
    /// of the fill always reaches the middle of the next edge whatever the aspect.
    /// </summary>
    private void AddRadial(UiMesh mesh, Rect rect, Rect uv, Texture2D? tex, Color c, float amount)
    {
        // Origins 0 to 3 start at the bottom, right, top and left; the mask folds other numbers
        // into that range. Angles grow anticlockwise, hence the -1 for clockwise.
        var start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = fillClockwise ? -1f : 1f;
        var sweep = amount * 360f;
        // At most six entries are filled: the start, up to four corners and the end.
        Span<Vector2> pts = stackalloc Vector2[7];
        var n = 0;
        pts[n++] = OnSquare(start);
        Span<float> offs = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var k = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = 45f + 90f * i;
            // How far the sweep travels before it meets this corner. From the top (90) clockwise
            // with amount 0.25, the 45 degree corner is at 45, inside the sweep of 90, while the
            // 135 degree corner wraps to 315 and is left out.
            var off = Wrap((a - start) * dir);
            if (off > 0f && off < sweep)
            {
                // Insertion by offset so the corners follow the sweep.
                var j = k++;
                while (j > 0 && offs[j - 1] > off) { offs[j] = offs[j - 1]; corners[j] = corners[j - 1]; j--; }
                offs[j] = off;
                // Taking signs gives exact corners of 1 or -1, free of rounding from the sine and
                // cosine.
                corners[j] = new Vector2(MathF.Sign(MathF.Cos(a * EngineMath.Deg2Rad)), MathF.Sign(MathF.Sin(a * EngineMath.Deg2Rad)));
            }
        }
        for (var i = 0; i < k; i++) pts[n++] = corners[i];
        pts[n++] = OnSquare(start + dir * sweep);

        var center = Map(Vector2.Zero, rect, uv, c);
        // Neighbouring outline points form a fan around the centre. Without the corners between
        // them, a triangle would cut straight across the rectangle's corner.
        for (var i = 0; i + 1 < n; i++)
            mesh.AddTriangle(tex, center, Map(pts[i], rect, uv, c), Map(pts[i + 1], rect, uv, c));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input, so -45 stays -45 and needs 360 added to
        // become 315.
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    private static Vector2 OnSquare(float deg)
    {
        var r = deg * EngineMath.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        // Dividing by the larger component pushes the point out to the edge of the square from -1
        // to 1, so 45 degrees lands on (1, 1). Sine and cosine are not both zero, so the divisor
        // is above zero.
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static UiVertex Map(Vector2 n, Rect rect, Rect uv, Color c)
    {
        // Moves -1..1 to 0..1, then uses that share for both position and texture.
        var t = (n + Vector2.One) * 0.5f;
        return new UiVertex(rect.Min + t * rect.Size, uv.Min + t * uv.Size, c);
    }

    // ---- layout ----

    public float MinWidth => type == ImageType.Sliced && sprite is not null ? (sprite.Border.X + sprite.Border.Z) * (100f / sprite.PixelsPerUnit) : 0f;
    /// <summary>
    /// Without a sprite this is 0, which counts as an opinion, unlike a negative value.
    /// </summary>
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1f;
    /// <summary>
    /// Room for both borders, so the layout does not ask a sliced image to squash its corners.
    /// </summary>
    public float MinHeight => type == ImageType.Sliced && sprite is not null ? (sprite.Border.Y + sprite.Border.W) * (100f / sprite.PixelsPerUnit) : 0f;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
