/*
 * Drives TapTowerToSurround in a stepped world with a camera, one tower at the origin and one
 * pausing window, and checks which pointer presses select the tower. The constructor works out the
 * screen point that falls on the tower, and the tests feed presses through Frame, which steps the
 * loop and then ticks the selector. Changes of SelectedTower gather in _selections, so an empty
 * list shows that no press was taken as a tap.
 */
using Morrowfen.Game.Tests.Units;
using R3;
using UI;
using Units;
using Units.SurroundTower;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class TapTowerTests : IDisposable
{
    private sealed class PausingWindow : UiWindow, IWindowPause;

    private readonly UnitWorld _world = new();
    private readonly TowerUnit _tower;
    private readonly TapTowerToSurround _tap;
    private readonly PausingWindow _pause;
    private readonly List<TowerUnit?> _selections = new();
    private readonly Vector2 _onTower;

    public TapTowerTests()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 12f, -14f);
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        var camera = cam.AddComponent<Camera>();
        _tower = _world.Tower(Vector3.Zero);
        var active = _tower.Transform.Find("Active")!;
        active.SceneObject.AddComponent<TowerRaycastable>().SetRelation(_tower);
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 1.5f, 0f));
        // Projected from the same point the camera looks at, so a press here sends its ray through
        // the tower at height 1.5.
        _onTower = new Vector2(screen.X, screen.Y);

        var windowsObject = new SceneObject("Windows");
        var w = new SceneObject("Pause");
        w.Transform.SetParent(windowsObject.Transform, false);
        _pause = w.AddComponent<PausingWindow>();
        ((IUiWindow)_pause).Close();
        var windows = windowsObject.AddComponent<UiWindowsManager>();

        _tap = new TapTowerToSurround(false);
        _tap.Construct(windows);
        // The property hands its current value, null at this stage, to a new subscriber. Skip(1)
        // drops it, so the list starts empty and holds later changes alone.
        _tap.SelectedTower.Skip(1).Subscribe(_selections.Add);
    }

    public void Dispose()
    {
        _tap.Dispose();
        _world.Dispose();
    }

    private void Frame(bool down, Vector2 at)
    {
        // The input is set before the step so that the loop takes it in, and Tick comes last so
        // that it reads the state of this same frame.
        _world.Loop.Input.PointerDown = down;
        _world.Loop.Input.PointerPosition = at;
        _world.Loop.Step();
        _tap.Tick();
    }

    [Fact]
    public void A_tap_on_a_tower_selects_it_and_puts_the_marker_above_it()
    {
        Assert.Null(_tap.SelectedTower.Value);
        Assert.False(_tap.TapMarker!.ActiveSelf);
        Frame(true, _onTower);
        Assert.Same(_tower, _tap.SelectedTower.Value);
        Assert.True(_tap.TapMarker.ActiveSelf);
        Assert.Equal(new Vector3(0f, _tower.TowerMaxOy, 0f), _tap.TapMarker.Transform.Position);
    }

    [Fact]
    public void Only_the_touch_down_counts_and_a_second_tap_restarts_the_marker()
    {
        Frame(true, _onTower);
        // Switched off by hand as a probe: if a held or dragged pointer were taken as a new tap,
        // the marker would come back on.
        _tap.TapMarker!.SetActive(false);
        Frame(true, _onTower);
        Frame(true, _onTower + new Vector2(3f, 0f));
        Assert.Single(_selections);
        Assert.False(_tap.TapMarker.ActiveSelf);
        Frame(false, _onTower);
        Frame(true, _onTower);
        Assert.True(_tap.TapMarker.ActiveSelf);
        // The same tower again is no new selection for the subscribers.
        Assert.Single(_selections);
    }

    [Fact]
    public void A_miss_or_an_open_pausing_window_changes_nothing()
    {
        Frame(true, new Vector2(5f, 5f));
        // The release makes the next press a fresh touch. Without it the press below would be
        // ignored as a held pointer, and the window would prove nothing.
        Frame(false, _onTower);
        Assert.Empty(_selections);
        ((IUiWindow)_pause).OnShow();
        Frame(true, _onTower);
        Assert.Empty(_selections);
    }

    [Fact]
    public void A_tap_over_the_interface_is_not_a_tap_on_the_world()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button");
        var rt = button.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        // Anchors from zero to one with no extra size stretch the image over the whole canvas, so
        // it covers the tower's screen point too.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        button.AddComponent<Image>();
        UiSystem.Current.UpdateCanvases();
        Frame(true, _onTower);
        Assert.Empty(_selections);
        Assert.Null(_tap.SelectedTower.Value);
    }
}
