/*
 * Drives scroll views with a scripted pointer and wheel, and runs layout groups over small trees,
 * checking the resulting positions and sizes as numbers. The scroll tests build a 200 by 300 view
 * through MakeScroll, move it with Drag or the wheel, and read back the content's offset or
 * normalised position. The layout tests add children, call ui.Update() so that the groups run, and
 * then measure the rectangles. Each test owns a fresh UiFixture and disposes it at the end.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>
    /// Screen point for presses and the wheel; it lands on the view, which MakeScroll places at
    /// offset zero.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// The content hangs from the view's top edge (anchors and pivot at y = 1) and stretches to its
    /// width, so its height alone sets the travel: 900 - 300 leaves 600 to scroll.
    /// </summary>
    private static ScrollRect MakeScroll(UiFixture ui, float contentHeight, ScrollMovement movement)
    {
        var view = ui.AddWith<Image>("view", Vector2.Zero, new(200, 300));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = ui.Add("content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, contentHeight));
        scroll.Content = content;
        scroll.MovementType = movement;
        // Without inertia the content rests where the drag leaves it, so positions can be compared
        // exactly after the release.
        scroll.Inertia = false;
        ui.Step();
        return scroll;
    }

    private static void Drag(UiFixture ui, Vector2 from, Vector2 by, int steps = 10, bool release = true)
    {
        ui.Pointer(from, true);
        // The float cast matters: i / steps in integers would be 0 until the last step, turning
        // the drag into one jump. The last step lands on from + by, the same point where the
        // release follows.
        for (var i = 1; i <= steps; i++) ui.Pointer(from + by * (i / (float)steps), true);
        if (release) ui.Pointer(from + by, false);
    }

    [Fact]
    public void Normalised_position_maps_the_content_between_its_ends()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 900, ScrollMovement.Clamped);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // The normalised position runs against the offset: 1 is the top and 0 the bottom, so the
        // offset is (1 - n) * 600, which gives 600 for 0 and 300 for 0.5.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600f, scroll.Content!.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, scroll.Content.AnchoredPosition.Y, 3);
        // Two assignments raised two events, and reading the property raised none.
        Assert.Equal(new[] { 0f, 0.5f }, seen.Select(v => MathF.Round(v.Y, 4)));
    }

    [Fact]
    public void Clamped_scrolling_stops_at_both_ends()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 900, ScrollMovement.Clamped);
        // Pulling down at the top has nowhere to go, so the position stays 1.
        Drag(ui, Centre, new Vector2(0, -200));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        // The content follows the pointer one to one: 250 of the 600 units of travel leave 1 -
        // 250/600, about 0.583.
        Drag(ui, Centre, new Vector2(0, 250));
        Assert.Equal(1f - 250f / 600f, scroll.VerticalNormalizedPosition, 3);
        // The press is 120 below the middle, still inside the view's half height of 150. The pull
        // of 2000 far exceeds the 350 units left, so the content must stop at the end.
        Drag(ui, Centre + new Vector2(0, -120), new Vector2(0, 2000), 20);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Elastic_scrolling_overshoots_while_held_and_springs_back()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 900, ScrollMovement.Elastic);
        // Holding the pointer keeps the overshoot in place; the content gives way by less than the
        // 100 units pulled.
        Drag(ui, Centre, new Vector2(0, -100), release: false);
        var y = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(y, -99f, -1f);
        // The release happens where the drag ended, so it adds no movement of its own before the
        // spring runs.
        ui.Pointer(Centre + new Vector2(0, -100), false);
        for (var i = 0; i < 60; i++) ui.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 100, ScrollMovement.Clamped);
        // Nothing to scroll: the position reads 0 while the content sits at the top.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        // Content of 100 in a view of 300 has no travel, so the pull must leave the offset at 0.
        Drag(ui, Centre, new Vector2(0, 150));
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_is_clamped()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 900, ScrollMovement.Clamped);
        ui.Input.PointerPosition = Centre;
        // A negative delta moves the content towards its end, by one WheelStep per unit.
        ui.Input.ScrollDelta = -1;
        ui.Step();
        Assert.Equal(ScrollRect.WheelStep, scroll.Content!.AnchoredPosition.Y, 3);
        // Five steps back with only one to undo would give a negative offset; clamping holds it at
        // 0.
        ui.Input.ScrollDelta = 5;
        ui.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking()
    {
        using var ui = new UiFixture();
        var scroll = MakeScroll(ui, 900, ScrollMovement.Clamped);
        var img = ui.AddWith<Image>("button", Vector2.Zero, new(200, 100), scroll.Content);
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // Anchored to the content's top, 150 down is the middle of the 300-high view, so the
        // button lies under Centre.
        img.RectTransform.AnchoredPosition = new Vector2(0, -150);
        var button = img.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();

        // The plain click first proves that Centre hits the button; otherwise the unchanged count
        // after the drag would show nothing.
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        Drag(ui, Centre, new Vector2(0, 100));
        Assert.Equal(1, clicks);
        // The drag must also release the pressed state, or the button would stay pressed after the
        // scroll.
        Assert.False(button.IsPressed());
        Assert.True(scroll.Content!.AnchoredPosition.Y > 50);
    }

    /// <summary>
    /// Adds a child whose size wishes come from a LayoutElement. With flexW left at -1 the child
    /// takes no share of spare width; the row test passes 1 for those that should grow.
    /// </summary>
    private static RectTransform Child(UiFixture ui, Transform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var rt = ui.Add(name, parent);
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        return rt;
    }

    /// <summary>
    /// Gives the child's top-left corner as distance right and down from the parent's. Rect is
    /// relative to the pivot, so LocalPosition moves it into the parent's space; y points up there,
    /// hence the subtraction from YMax. It needs a parent rectangle and ignores scale and rotation.
    /// </summary>
    private static Vector2 TopLeftInParent(RectTransform rt)
    {
        var parent = rt.ParentRect!.Rect;
        var r = rt.Rect;
        var lp = rt.LocalPosition;
        return new Vector2(r.XMin + lp.X - parent.XMin, parent.YMax - (r.YMax + lp.Y));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_skipping_inactive_ones()
    {
        using var ui = new UiFixture();
        var panel = ui.Add("panel", size: new(300, 600));
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildForceExpandWidth = true;
        var a = Child(ui, panel, "a", 0, 50);
        var hidden = Child(ui, panel, "hidden", 0, 70);
        var b = Child(ui, panel, "b", 0, 40);
        hidden.SceneObject.SetActive(false);
        ui.Update();
        Assert.Equal(new Vector2(10, 20), TopLeftInParent(a));
        // 20 padding + 50 for a + 5 spacing = 75. Counting the hidden child would add 70 + 5 and
        // give 150.
        Assert.Equal(new Vector2(10, 75), TopLeftInParent(b));
        // The preferred width is 0, so the 280 comes from forced expansion: 300 less 10 of padding
        // on both sides.
        Assert.Equal(new Vector2(280, 40), b.Rect.Size);
    }

    [Fact]
    public void Horizontal_group_shares_spare_width_among_flexible_children()
    {
        using var ui = new UiFixture();
        var row = ui.Add("row", size: new(400, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var fixedOne = Child(ui, row, "fixed", 100, 50);
        var flex1 = Child(ui, row, "flex1", 50, 50, 1);
        var flex2 = Child(ui, row, "flex2", 50, 50, 1);
        ui.Update();
        Assert.Equal(100f, fixedOne.Rect.Width, 3);
        // Two gaps of 10 and preferred widths of 100 + 50 + 50 leave 180 of the 400; equal
        // flexible widths add 90 to each 50.
        Assert.Equal(140f, flex1.Rect.Width, 3);
        // 100 + 10 + 140 + 10 = 260.
        Assert.Equal(new Vector2(260, 0), TopLeftInParent(flex2));
    }

    [Fact]
    public void Grid_places_cells_row_by_row_with_a_fixed_column_count()
    {
        using var ui = new UiFixture();
        var grid = ui.Add("grid", size: new(400, 400));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        // Three cells would fit across (3 * 100 + 2 * 10 = 320 of 400), so the third starts a new
        // row only because of this count. Cells repeat at 110 across and 55 down.
        g.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 3).Select(i => ui.Add("c" + i, grid)).ToArray();
        ui.Update();
        Assert.Equal(new Vector2(0, 0), TopLeftInParent(cells[0]));
        Assert.Equal(new Vector2(110, 0), TopLeftInParent(cells[1]));
        Assert.Equal(new Vector2(0, 55), TopLeftInParent(cells[2]));
        Assert.Equal(new Vector2(100, 50), cells[2].Rect.Size);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_as_rows_are_added()
    {
        using var ui = new UiFixture();
        var content = ui.Add("content", anchorMin: new(0, 1), anchorMax: new(1, 1), pivot: new(0.5f, 1), size: new(0, 10));
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new RectOffset(0, 0, 8, 8);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Child(ui, content, "r0", 0, 30);
        ui.Update();
        // 8 + 30 + 8 = 46, replacing the starting height of 10.
        Assert.Equal(46f, content.Rect.Height, 3);
        Child(ui, content, "r1", 0, 30);
        ui.Update();
        // The second row adds its 30 and one spacing of 4: 46 + 34 = 80.
        Assert.Equal(80f, content.Rect.Height, 3);
    }
}
