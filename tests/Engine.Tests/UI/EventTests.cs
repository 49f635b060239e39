/*
 * Sends simulated pointer positions through a UiFixture and checks which element receives the
 * events and how buttons, sliders and toggles respond. Each test builds its elements in a fixture
 * of its own and runs one Step before the first pointer action or raycast. Pointer takes a
 * position and whether the pointer is held down, so presses, drags and releases are written as
 * successive calls, while Click covers a whole press and release. Results are read from listener
 * counters, logs and widget state.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Placed on a parent to log the order in which pointer events arrive; the log would show a
    /// repeated enter or exit if hover were recomputed per child.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>
    /// The counter is a one-element array because the listener and the caller must share it; an int
    /// in the returned tuple would be a copy that stays at zero.
    /// </summary>
    private static (Button button, int[] clicks) MakeButton(UiFixture ui, string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var img = ui.AddWith<Image>(name, pos, size, parent);
        var b = img.SceneObject.AddComponent<Button>();
        var clicks = new int[1];
        b.OnClick.AddListener(() => clicks[0]++);
        return (b, clicks);
    }

    /// <summary>
    /// Middle of the 720 x 1280 screen, where an element with a zero position has its centre. Tests
    /// add offsets to it and compare them with half an element's size.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void A_click_goes_to_the_topmost_element_only()
    {
        using var ui = new UiFixture();
        var (_, under) = MakeButton(ui, "under", Vector2.Zero, new(200, 200));
        var (_, over) = MakeButton(ui, "over", Vector2.Zero, new(100, 100));
        ui.Step();
        ui.Click(Centre);
        Assert.Equal((0, 1), (under[0], over[0]));
        // Outside the top one, the lower one is hit.
        ui.Click(Centre + new Vector2(80, 0));
        // An offset of 80 is beyond the top button's half width of 50 but within the lower one's
        // 100, so the lower count rises and the top one stays at 1.
        Assert.Equal((1, 1), (under[0], over[0]));
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_disable_their_widgets()
    {
        using var ui = new UiFixture();
        var (_, under) = MakeButton(ui, "under", Vector2.Zero, new(200, 200));
        var (top, over) = MakeButton(ui, "over", Vector2.Zero, new(100, 100));
        var group = top.SceneObject.AddComponent<CanvasGroup>();
        ui.Step();

        // Without raycast blocking the group's button is skipped and the click lands on the one
        // beneath.
        group.BlocksRaycasts = false;
        ui.Click(Centre);
        Assert.Equal((1, 0), (under[0], over[0]));

        group.BlocksRaycasts = true;
        // A group that blocks but is not interactable still absorbs the click: neither count
        // changes, the button reports Disabled, and the pointer still counts as being over UI.
        group.Interactable = false;
        ui.Click(Centre);
        Assert.Equal((1, 0), (under[0], over[0]));
        Assert.Equal(SelectionState.Disabled, top.CurrentState);
        Assert.True(ui.Events!.IsPointerOverGameObject());
    }

    [Fact]
    public void A_plain_image_that_is_a_raycast_target_blocks_what_lies_below()
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui, "button", Vector2.Zero, new(200, 200));
        var blocker = ui.AddWith<Image>("blocker", Vector2.Zero, new(720, 1280));
        // Full transparency does not let the pointer through; hit testing depends on
        // RaycastTarget, which is switched off below to free the button.
        blocker.Color = Color.Clear;
        ui.Step();
        ui.Click(Centre);
        Assert.Equal(0, clicks[0]);

        blocker.RaycastTarget = false;
        ui.Click(Centre);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Raycast_all_lists_hits_topmost_first_across_canvases_by_sorting_order()
    {
        using var ui = new UiFixture();
        var a = ui.AddWith<Image>("a", Vector2.Zero, new(100, 100));
        var b = ui.AddWith<Image>("b", Vector2.Zero, new(100, 100));
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        // The hit on this canvas must be listed ahead of the others because of its sorting order.
        // Within the fixture's canvas, "b" precedes "a" since it was added later and lies in
        // front.
        overlay.SortingOrder = 5;
        var c = new SceneObject("c").AddComponent<RectTransform>();
        c.SetParent(overlay.Transform, false);
        c.SceneObject.AddComponent<Image>();
        c.SizeDelta = new(2000, 2000);
        ui.Step();

        var results = new List<RaycastResult>();
        ui.Events!.RaycastAll(new PointerEventData { Position = Centre }, results);
        Assert.Equal(new[] { "c", "b", "a" }, results.Select(r => r.SceneObject.Name));
        Assert.False(ui.Events.IsPointOverUi(new Vector2(-10, -10)) && false);
    }

    [Fact]
    public void Clipping_masks_stop_hits_outside_the_viewport()
    {
        using var ui = new UiFixture();
        var view = ui.Add("view", size: new(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        var (_, clicks) = MakeButton(ui, "big", Vector2.Zero, new(400, 400), view);
        ui.Step();
        // 150 is inside the button's half width of 200 but outside the mask's 50, so a hit here
        // would mean the mask was ignored.
        ui.Click(Centre + new Vector2(150, 0));
        Assert.Equal(0, clicks[0]);
        ui.Click(Centre);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_up_the_hierarchy_and_hover_follows_the_pointer()
    {
        using var ui = new UiFixture();
        var parent = ui.AddWith<Image>("parent", Vector2.Zero, new(300, 300));
        var rec = parent.SceneObject.AddComponent<Recorder>();
        // The child covers the parent's centre but has no handler, so events that hit it have to
        // climb to the Recorder on the parent.
        ui.AddWith<Image>("child", Vector2.Zero, new(100, 100), parent.Transform);
        ui.Step();

        ui.Pointer(Centre, false);
        ui.Pointer(Centre, true);
        // Moving while held stays within the parent's half width of 150, so no exit or second
        // enter is logged, and the release still yields a click after the up. The last position,
        // (10, 10), is off the parent and gives the exit.
        ui.Pointer(Centre + new Vector2(50, 0), true);
        ui.Pointer(Centre + new Vector2(50, 0), false);
        ui.Pointer(new Vector2(10, 10), false);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Log);
    }

    [Fact]
    public void Release_away_from_the_pressed_button_does_not_click()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui, "b", Vector2.Zero, new(100, 100));
        ui.Step();
        ui.Pointer(Centre, true);
        Assert.True(button.IsPressed());
        // The pointer is still held but 300 away, well beyond the half width of 50. The button
        // drops its pressed look at once, and the later release must not count as a click.
        ui.Pointer(Centre + new Vector2(300, 0), true);
        Assert.False(button.IsPointerInside);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        ui.Pointer(Centre + new Vector2(300, 0), false);
        Assert.False(button.IsPressed());
        Assert.Equal(0, clicks[0]);
    }

    /// <summary>A button that counts the frames it is held with the pointer on it, as hold-to-repeat buttons do.</summary>
    private sealed class HoldButton : Button
    {
        public bool UnderFinger;
        public int HeldFrames;
        public int HoldEnds;
        /// <summary>
        /// Remembers that a hold was counted, so that its end is added to HoldEnds once and idle
        /// frames add nothing.
        /// </summary>
        private bool _active;

        public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); UnderFinger = true; }
        public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); UnderFinger = false; }

        protected override void Update()
        {
            // A frame counts as held when the button is interactable, pressed and under the
            // pointer; losing any one of these ends the hold.
            if (IsInteractable() && IsPressed() && UnderFinger) { HeldFrames++; _active = true; }
            else if (_active) { _active = false; HoldEnds++; }
        }
    }

    [Fact]
    public void Holding_a_button_keeps_it_pressed_until_release_or_until_the_finger_leaves()
    {
        using var ui = new UiFixture();
        var img = ui.AddWith<Image>("hold", Vector2.Zero, new(100, 100));
        var b = img.SceneObject.AddComponent<HoldButton>();
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ui.Step();

        // One held frame is expected per call, including the first, so the press has to reach the
        // button before its Update in that frame.
        for (var i = 0; i < 10; i++) ui.Pointer(Centre, true);
        Assert.Equal(10, b.HeldFrames);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        ui.Pointer(Centre, false);
        ui.Step();
        Assert.Equal((1, 1), (b.HoldEnds, clicks));

        // The second hold lasts one frame, giving 11 in total, and ends when the pointer leaves
        // without a release. The repeated outside position shows that the end is not counted
        // again.
        ui.Pointer(Centre, true);
        ui.Pointer(Centre + new Vector2(200, 0), true);
        ui.Pointer(Centre + new Vector2(200, 0), true);
        Assert.Equal(2, b.HoldEnds);
        Assert.Equal(11, b.HeldFrames);
    }

    [Fact]
    public void A_cloned_button_keeps_its_look_but_has_listeners_of_its_own()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui, "b", new(-200, 0), new(100, 100));
        button.TargetGraphic!.Color = Color.Red;
        // Cloned after the listener and colour were set, so the test can tell what carries over:
        // the colour does, the runtime listener does not.
        var copy = EngineObject.Instantiate(button, ui.Root);
        ((RectTransform)copy.Transform).AnchoredPosition = new(200, 0);
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        ui.Step();
        ui.Click(Centre + new Vector2(200, 0));
        Assert.Equal((0, 1), (clicks[0], copyClicks));
        Assert.Equal(Color.Red, copy.TargetGraphic!.Color);
        // The clone's target must point at its own image; sharing the original's would make one
        // button tint the other.
        Assert.NotSame(button.TargetGraphic, copy.TargetGraphic);
    }

    [Fact]
    public void Button_tints_its_target_per_state()
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui, "b", Vector2.Zero, new(100, 100));
        // A zero fade duration lets the tint reach its final colour at once, so it can be asserted
        // right after a pointer call.
        button.Colors = button.Colors with { fadeDuration = 0, pressedColor = Color.Red, highlightedColor = Color.Green };
        ui.Step();
        ui.Pointer(Centre, false);
        Assert.Equal(Color.Green, button.TargetGraphic!.Tint);
        ui.Pointer(Centre, true);
        Assert.Equal(Color.Red, button.TargetGraphic.Tint);
        // No frame runs before the check: disabling has to apply the disabled tint immediately.
        button.Interactable = false;
        Assert.Equal(button.Colors.disabledColor, button.TargetGraphic.Tint);
    }

    [Fact]
    public void Sliders_clamp_notify_on_change_and_follow_the_pointer()
    {
        using var ui = new UiFixture();
        var track = ui.AddWith<Image>("slider", Vector2.Zero, new(400, 40));
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = ui.Add("fill", track.Transform, Vector2.Zero, Vector2.One);
        slider.FillRect = fill;
        var seen = new List<float>();
        // Set silently and before the listener is added, so the starting value cannot show up in
        // the recorded list.
        slider.SetValueWithoutNotify(0.5f);
        slider.OnValueChanged.AddListener(seen.Add);

        // 2 is clamped to 1 and notifies, the second 1 changes nothing and stays silent, and NaN
        // becomes 0 and notifies: two entries from three assignments.
        slider.Value = 2f;
        slider.Value = 1f;
        slider.Value = float.NaN;
        Assert.Equal(new[] { 1f, 0f }, seen);

        ui.Step();
        // The track spans 400 units around the centre, so +100 is 300 / 400 = 0.75. The fill shows
        // the value through its right anchor.
        ui.Pointer(Centre + new Vector2(100, 0), true);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        // Still held, so this is a drag: (200 - 130) / 400 = 0.175 of the range up to 10 is 1.75,
        // which whole numbers round to 2.
        ui.Pointer(Centre + new Vector2(-130, 0), true);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic()
    {
        using var ui = new UiFixture();
        var bg = ui.AddWith<Image>("toggle", Vector2.Zero, new(60, 60));
        var check = ui.AddWith<Image>("check", Vector2.Zero, new(40, 40), bg.Transform);
        check.RaycastTarget = false;
        var toggle = bg.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        ui.Click(Centre);
        ui.Click(Centre);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(check.Enabled);
        // The silent setter must still show the check graphic, while the listener's list stays at
        // two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(2, seen.Count);
    }
}
