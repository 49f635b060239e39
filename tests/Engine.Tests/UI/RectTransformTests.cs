/*
 * Checks how anchors, pivot, anchored position and size delta turn into rectangles, and how these
 * values react to resizing, scaling, reparenting, cloning and loading. A fixture supplies the
 * canvas in most tests, with a centre at (360, 640) by default, while the loading test
 * instantiates a JSON template without one. Some tests read results straight after a change and so
 * require them to be current without an Update; others run Update first, to bring the canvas up to
 * date or to show that it leaves the values alone.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent 400 x 200 with its pivot in the middle; results are in the parent's local space.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored, sizeDelta, expected rect in parent space
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new Rect(-40, -45, 100, 50) },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(-190, -80, 380, 160) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(60, 30), new Rect(135, 65, 60, 30) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(8, 4), new(20, 20), new Rect(-192, -96, 20, 20) },
        { "stretch horizontally, top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 40), new Rect(-200, 50, 400, 40) },
    };

    /// <summary>
    /// The pivot lands at the anchor point plus the anchored position, and the size is the anchor
    /// span plus the size delta. For the top-right case, (200, 100) + (-5, -5) = (195, 95), less
    /// the 60 x 30 size because the pivot is at the top right, gives (135, 65).
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        var parent = ui.Add("parent", size: new Vector2(400, 200));
        var child = ui.Add(name, parent, aMin, aMax, pivot, pos, size);
        var r = child.Rect;
        var lp = child.LocalPosition;
        // Rect is relative to the child's own pivot, so adding the local position moves it into
        // the parent's space.
        var inParent = new Rect(r.X + lp.X, r.Y + lp.Y, r.Width, r.Height);
        AssertRect(expected, inParent);
    }

    [Fact]
    public void Parent_resize_moves_corner_children_and_stretches_stretched_ones()
    {
        using var ui = new UiFixture();
        var parent = ui.Add("parent", size: new Vector2(400, 200));
        var corner = ui.Add("corner", parent, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50));
        var stretch = ui.Add("stretch", parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));

        parent.SizeDelta = new Vector2(600, 300);

        // No Update comes between the resize and these reads. The parent's top-right corner is now
        // (300, 150), so the corner child sits at (290, 140), and the stretched one is 600 - 20 by
        // 300 - 20. The anchored position is input and must not change.
        Assert.Equal(new Vector2(290, 140), new Vector2(corner.LocalPosition.X, corner.LocalPosition.Y));
        Assert.Equal(new Vector2(580, 280), stretch.Rect.Size);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right()
    {
        using var ui = new UiFixture();
        var rt = ui.Add("r", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, pos: new(100, 200), size: new(50, 20));
        ui.Update();
        var c = new Vector3[4];
        // Fills the caller's four-element array clockwise from the bottom left. With zero anchors
        // and pivot, the anchored position is the first corner itself.
        rt.GetWorldCorners(c);
        Assert.Equal(new Vector3(100, 200, 0), c[0]);
        Assert.Equal(new Vector3(100, 220, 0), c[1]);
        Assert.Equal(new Vector3(150, 220, 0), c[2]);
        Assert.Equal(new Vector3(150, 200, 0), c[3]);
    }

    /// <summary>
    /// The reference is 720 x 1280; match 0 uses the width ratio and match 1 the height ratio. The
    /// last case tells blends apart: ratios 2 and 0.5 at match 0.5 give 1 as a geometric mean,
    /// where an arithmetic one would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(1080, 1280, 0f, 1.5f)]
    [InlineData(1080, 1280, 1f, 1f)]
    [InlineData(1440, 640, 0.5f, 1f)]
    public void Scaler_matches_width_or_height_of_the_reference(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Scaler.MatchWidthOrHeight = match;
        ui.Update();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root is measured in canvas units, so a 540 x 960 screen at scale 0.75 still gives
        // 720 x 1280.
        Assert.Equal(new Vector2(w, h) / expected, ui.Root.Rect.Size);
        // Canvas units map back to whole screen pixels.
        var c = new Vector3[4];
        ui.Root.GetWorldCorners(c);
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
    }

    [Fact]
    public void A_canvas_under_a_moved_plain_parent_still_covers_the_screen()
    {
        using var ui = new UiFixture(540, 960);
        var appRoot = new SceneObject("AppRoot");
        appRoot.Transform.LocalPosition = new Vector3(5, 7, 0);
        appRoot.Transform.LocalScale = new Vector3(2, 2, 2);
        // Passing false keeps the local values, so the parent's offset and doubled scale would
        // carry over to the canvas. Update has to cancel them for the corners to match the screen
        // again.
        ui.Canvas.Transform.SetParent(appRoot.Transform, false);
        ui.Update();
        var c = new Vector3[4];
        ui.Root.GetWorldCorners(c);
        Assert.True(Vector3.Distance(Vector3.Zero, c[0]) < 0.01f && Vector3.Distance(new Vector3(540, 960, 0), c[2]) < 0.01f, $"{c[0]} {c[2]}");
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position_and_survives_the_canvas_update()
    {
        using var ui = new UiFixture();
        var rt = ui.Add("r", size: new(10, 10));
        // Writing the world position has to update the anchored position as well; otherwise the
        // next layout would put the rectangle back at its old place.
        rt.Position = new Vector3(100, 100, 0);
        ui.Update();
        Assert.Equal(new Vector3(100, 100, 0), rt.Position);
        Assert.Equal(new Vector2(100 - 360, 100 - 640), rt.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_values_as_asked()
    {
        using var ui = new UiFixture();
        var a = ui.Add("a", pos: new(-100, 0), size: new(100, 100));
        var b = ui.Add("b", pos: new(200, 0), size: new(100, 100));
        var child = ui.Add("child", a, pos: new(5, 5), size: new(10, 10));
        var world = child.Position;

        child.SetParent(b, true);
        Assert.Equal(world, child.Position);
        // The child's world X is 360 - 100 + 5 = 265 and b's centre is at 560, so keeping its
        // place requires 265 - 560 = -295.
        Assert.Equal(new Vector2(-295, 5), child.AnchoredPosition);

        // Now the anchored values are kept and the world position moves instead, as the same -295
        // is measured from a.
        child.SetParent(a, false);
        Assert.Equal(new Vector2(-295, 5), child.AnchoredPosition);
        Assert.Equal(new Vector3(360 - 100 - 295, 640 + 5, 0), child.Position);
    }

    [Fact]
    public void Instantiate_under_a_new_parent_keeps_anchors_and_anchored_position()
    {
        using var ui = new UiFixture();
        var template = ui.Add("template", anchorMin: new(0, 1), anchorMax: new(1, 1), pivot: new(0.5f, 1), pos: new(0, -30), size: new(-40, 80));
        var holder = ui.Add("holder", size: new(300, 600));
        var copy = EngineObject.Instantiate(template, holder);
        ui.Update();
        Assert.Equal(new Vector2(0, -30), copy.AnchoredPosition);
        // The stretched width follows the new parent, 300 - 40 = 260. The top anchor lies at 300
        // in the 600-high holder, so the pivot ends up at 270.
        Assert.Equal(new Vector2(260, 80), copy.Rect.Size);
        Assert.Equal(300f - 30f, copy.LocalPosition.Y);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        using var ui = new UiFixture();
        var parent = ui.Add("parent", size: new(400, 200));
        var rt = ui.Add("r", parent, Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // Each offset moves one corner inward: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        // Setting the second must not disturb the first.
        Assert.Equal(new Vector2(360, 140), rt.Rect.Size);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    /// <summary>
    /// Compares each component within 0.01, since positions built from anchors and pivots carry
    /// float rounding, and shows both rectangles on failure.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_loaded_rectangle_scaled_before_its_first_layout_keeps_its_authored_place()
    {
        using var assets = new TempResources();
        // The template has to be written before it is loaded. Its button is anchored to the
        // panel's bottom middle, 40 units up, a place no layout has yet turned into a local
        // position.
        assets.Write("Templates/Panel.json", """
            { "name": "Panel", "components": [ { "$type": "Morrowfen.Engine.RectTransform", "sizeDelta": [400, 300] } ],
              "children": [ { "name": "Button", "components": [ { "$type": "Morrowfen.Engine.RectTransform",
                "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 40], "sizeDelta": [100, 50] } ] } ] }
            """);
        var panel = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Panel")!);
        var button = (RectTransform)panel.Transform.Find("Button")!;
        // An appear animation starts from nothing before any layout ran.
        button.LocalScale = Vector3.Zero;
        button.LocalScale = Vector3.One;
        // Changing the scale must not derive the anchored position from the local position, which
        // has not been computed yet; that would lose the authored 40.
        Assert.Equal(new Vector2(0, 40), button.AnchoredPosition);
        ((RectTransform)panel.Transform).SyncTree(default);
        // After SyncTree has run the layout, the 300-high panel's bottom edge is at -150 and the
        // button's pivot 40 above it, at -110.
        Assert.Equal(-150f + 40f, button.LocalPosition.Y);
    }
}
