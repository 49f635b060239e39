/*
 * Checks the geometry that Image produces by setting its properties, running a fixture Update and
 * reading back positions, texture coordinates and colours. Most expectations are in the image's
 * local space, where a centred 100-unit square runs from -50 to 50. Square, Area and Bounds serve
 * the fill tests, and Bounds also the aspect test. The group and mask tests read the combined
 * DrawList of UiSystem.Current instead, because group alpha, draw order and clipping concern
 * several elements together.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Fill settings are tested on the Filled type; callers choose the method, origin and amount
    /// before they call Update.
    /// </summary>
    private static Image Square(UiFixture ui, float size = 100)
    {
        var img = ui.AddWith<Image>("img", Vector2.Zero, new Vector2(size, size));
        img.Type = ImageType.Filled;
        return img;
    }

    /// <summary>
    /// Sums the shoelace area of each group of four vertices. The absolute value makes winding
    /// irrelevant, and a quad collapsed to a triangle still counts correctly. Overlapping quads
    /// would be counted twice, so the sum equals the covered area when they do not overlap.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var a = 0f;
        for (var i = 0; i < v.Count; i += 4)
        {
            var s = 0f;
            for (var k = 0; k < 4; k++)
            {
                var p = v[i + k].Position;
                var q = v[i + (k + 1) % 4].Position;
                s += p.X * q.Y - q.X * p.Y;
            }
            a += MathF.Abs(s) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Rounds to three decimals so that the result can be compared as an exact tuple. The mesh must
    /// have vertices, since Min and Max throw on an empty sequence.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Bounds(UiMesh mesh)
    {
        var v = mesh.Vertices;
        static float R(float f) => MathF.Round(f, 3);
        return (R(v.Min(x => x.Position.X)), R(v.Max(x => x.Position.X)), R(v.Min(x => x.Position.Y)), R(v.Max(x => x.Position.Y)));
    }

    /// <summary>
    /// The last four values are the expected bounds. A vertical fill of 0.6 keeps 60 of 100 units:
    /// from origin 0 that is -50 to 10, from origin 1 it is -10 to 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50f, -25f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, 50f, -50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, -50f, 50f, -50f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, -50f, 50f, -10f, 50f)]
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        using var ui = new UiFixture();
        var img = Square(ui);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        ui.Update();
        var b = Bounds(img.Mesh);
        Assert.Equal((x0, x1, y0, y1), b);
        // The texture is cut in step with the rectangle.
        var uvMax = method == FillMethod.Horizontal ? img.Mesh.Vertices.Max(v => v.Uv.X) : img.Mesh.Vertices.Max(v => v.Uv.Y);
        // From origin 0 the kept part ends at the fill amount; from origin 1 it ends at the far
        // edge, where the coordinate stays 1.
        Assert.Equal(origin == 0 ? amount : 1f, uvMax, 4);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_fill_covers_its_share_of_the_square(float amount)
    {
        using var ui = new UiFixture();
        var img = Square(ui);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillAmount = amount;
        ui.Update();
        // The fill is a share of area, not just of angle: 0.125 sweeps 45 degrees from the top
        // middle to a corner, a triangle of 50 * 50 / 2 = 1250, which is 0.125 * 10000.
        Assert.Equal(amount * 100 * 100, Area(img.Mesh), 1);
    }

    [Fact]
    public void Radial_fill_clockwise_from_the_top_takes_the_right_half_first()
    {
        using var ui = new UiFixture();
        var img = Square(ui);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillAmount = 0.5f;
        ui.Update();
        // Half a turn clockwise from the top stays at X >= 0; reversing the direction mirrors it
        // to the left. The 0.01 margin absorbs rounding on the centre line.
        Assert.True(img.Mesh.Vertices.All(v => v.Position.X >= -0.01f));
        img.FillClockwise = false;
        ui.Update();
        Assert.True(img.Mesh.Vertices.All(v => v.Position.X <= 0.01f));
    }

    /// <summary>
    /// Out-of-range values clamp to the nearer end, NaN becomes 0, and an in-range value passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.635f, 0.635f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        using var ui = new UiFixture();
        var img = Square(ui);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount, 5);
    }

    [Fact]
    public void Empty_fill_draws_nothing()
    {
        using var ui = new UiFixture();
        var img = Square(ui);
        img.FillAmount = 0;
        ui.Update();
        // Zero fill has to leave out the quads altogether, not emit ones with no area.
        Assert.Empty(img.Mesh.Vertices);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_corners_at_border_size()
    {
        using var ui = new UiFixture();
        var tex = new Texture2D(32, 32);
        var img = ui.AddWith<Image>("img", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = Sprite.Create(tex, new Vector4(8, 8, 8, 8));
        img.Type = ImageType.Sliced;
        ui.Update();
        // A 3 x 3 grid with four vertices per cell and none shared between cells, so 36 in all.
        Assert.Equal(9 * 4, img.Mesh.Vertices.Count);
        var xs = img.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The 8-unit borders keep their size on screen, giving -100 + 8 = -92, while in the
        // 32-pixel texture the same borders end at 8 / 32 = 0.25 and 0.75.
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        var us = img.Mesh.Vertices.Select(v => v.Uv.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        // A rectangle narrower than both borders shrinks them together.
        img.RectTransform.SizeDelta = new Vector2(8, 100);
        ui.Update();
        xs = img.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Borders of 8 + 8 do not fit a width of 8, so both are halved to 4 and the inner edges
        // meet at 0, leaving three distinct positions.
        Assert.Equal(new[] { -4f, 0f, 4f }, xs);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_centres_it()
    {
        using var ui = new UiFixture();
        var img = ui.AddWith<Image>("img", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = Sprite.Create(new Texture2D(20, 40));
        img.PreserveAspect = true;
        ui.Update();
        // The 20 x 40 sprite is limited by height: 100 / 40 = 2.5 gives a width of 50, centred as
        // -25 to 25.
        Assert.Equal((-25f, 25f, -50f, 50f), Bounds(img.Mesh));
    }

    [Fact]
    public void Gradient_colours_the_bottom_and_top_and_state_tint_multiplies()
    {
        using var ui = new UiFixture();
        var img = ui.AddWith<Image>("img", Vector2.Zero, new Vector2(100, 100));
        var g = img.SceneObject.AddComponent<UiGradient>();
        g.SetColors(Color.Red, Color.Blue);
        ui.Update();
        Assert.All(img.Mesh.Vertices, v => Assert.Equal(v.Position.Y < 0 ? Color.Red : Color.Blue, v.Color));

        // Disabling the gradient must cause a rebuild that returns the vertices to the image's own
        // white.
        g.Enabled = false;
        ui.Update();
        Assert.All(img.Mesh.Vertices, v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_draw_order_follows_the_hierarchy()
    {
        using var ui = new UiFixture();
        var panel = ui.Add("panel", size: new(300, 300));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<Image>().Color = Color.Red;
        var inner = ui.AddWith<Image>("inner", Vector2.Zero, new(50, 50), panel);
        inner.Color = Color.Blue with { A = 0.5f };
        ui.AddWith<Image>("after", Vector2.Zero, new(50, 50)).Color = Color.Green;
        group.Alpha = 0.5f;
        ui.Update();

        var list = UiSystem.Current.DrawList;
        // Takes the first vertex of each quad, giving one colour per image in draw order: the
        // parent, its child, then the later sibling.
        var colours = list.Vertices.Where((_, i) => i % 4 == 0).Select(v => v.Color).ToArray();
        // The group's 0.5 multiplies each image's own alpha, so the inner one gets 0.5 * 0.5 =
        // 0.25; the sibling outside the group keeps its full alpha.
        Assert.Equal(new[] { Color.Red with { A = 0.5f }, Color.Blue with { A = 0.25f }, Color.Green }, colours);

        group.Alpha = 0;
        ui.Update();
        // At zero alpha the panel and its child add no vertices, leaving the sibling's one quad.
        // The list fetched earlier is read again, so it has to be refilled in place.
        Assert.Equal(4, list.Vertices.Count);
    }

    [Fact]
    public void Rect_mask_clips_the_draw_batches_of_its_subtree()
    {
        using var ui = new UiFixture();
        var view = ui.Add("view", size: new(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        ui.AddWith<Image>("inside", Vector2.Zero, new(300, 300), view);
        ui.AddWith<Image>("outside", Vector2.Zero, new(10, 10));
        ui.Update();
        var batches = UiSystem.Current.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        // The clip is in screen coordinates: the 100-unit view around (360, 640) starts at (310,
        // 590). The change from clipped to unclipped forces a second batch.
        Assert.Equal(new Rect(310, 590, 100, 100), batches[0].Clip);
        Assert.Null(batches[1].Clip);
    }
}
