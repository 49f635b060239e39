/*
 * Launches the shipped game, walks through its screens and measures the controls on them at
 * several window sizes. Check collects the visible controls below a root as screen rectangles and
 * compares them with the screen edges and with one another; a second test measures the round icons
 * on the cards as discs. Problems are gathered in _faults and asserted at the end of a test, so
 * one run reports them together. The walk depends on its order, since a screen has to be open and
 * at rest before it is measured.
 */
using Level;
using SceneManagement;
using UI;
using UI.Windows;

namespace Morrowfen.Game.Tests.Interface;

/// <summary>
/// The shipped screens at the window sizes players use: no control (button, slider, layout row, text outside
/// them) covers another, and none leaves the screen.
/// </summary>
public sealed class LayoutOverlapTests : IDisposable
{
    private static readonly (int W, int H)[] Sizes = { (540, 960), (900, 700), (1280, 720), (400, 900) };
    private readonly ShippedGame _game = new(randomState: 5, folderPrefix: "mf-layout");
    private readonly List<string> _faults = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A text counts only when it has visible characters and lies outside a button or layout group;
    /// a button's label would otherwise be compared with neighbouring controls as well as the
    /// button itself.
    /// </summary>
    private static bool IsControl(SceneObject o) =>
        o.GetComponent<Selectable>() is not null || o.GetComponent<LayoutGroup>() is not null ||
        (o.GetComponent<Text>() is { } t && !string.IsNullOrWhiteSpace(t.Value) && !UnderControl(o.Transform.Parent));

    /// <summary>
    /// Starts with the given transform itself, so callers pass the parent to leave out the object
    /// they ask about.
    /// </summary>
    private static bool UnderControl(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is not null || t.SceneObject.GetComponent<LayoutGroup>() is not null) return true;
        return false;
    }

    /// <summary>
    /// Strict: a transform is not its own ancestor.
    /// </summary>
    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.Parent; t is not null; t = t.Parent) if (t == a) return true;
        return false;
    }

    /// <summary>Checks the controls under <paramref name="root"/> at every size.</summary>
    private void Check(string what, SceneObject root)
    {
        foreach (var (w, h) in Sizes)
        {
            Screen.Width = w;
            Screen.Height = h;
            // Steps run after the size change so that the layout has followed before the corners
            // are read.
            _game.Step();
            _game.Step();
            var corners = new Vector3[4];
            var controls = new List<(RectTransform R, float X0, float Y0, float X1, float Y1)>();
            foreach (var rt in root.GetComponentsInChildren<RectTransform>())
            {
                // A canvas group with zero alpha hides what lies under it, so such controls can't
                // visibly cover anything.
                if (!IsControl(rt.SceneObject) || rt.SceneObject.GetComponentInParent<CanvasGroup>() is { Alpha: 0 }) continue;
                rt.GetWorldCorners(corners);
                // A backdrop over the whole screen (tap outside to close) is under everything by design.
                if (corners.Min(c => c.X) <= 1 && corners.Min(c => c.Y) <= 1 && corners.Max(c => c.X) >= w - 1 && corners.Max(c => c.Y) >= h - 1) continue;
                // Minimum and maximum over the four corners give an upright box even for a rotated
                // rectangle.
                controls.Add((rt, corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y)));
            }
            // One pixel of tolerance keeps rounding in the layout from counting as a fault.
            foreach (var c in controls)
                if (c.X0 < -1 || c.Y0 < -1 || c.X1 > w + 1 || c.Y1 > h + 1)
                    _faults.Add($"{what} {w}x{h}: {Path(c.R)} leaves the screen ({c.X0:0},{c.Y0:0})-({c.X1:0},{c.Y1:0})");
            for (var i = 0; i < controls.Count; i++)
                for (var j = i + 1; j < controls.Count; j++)
                {
                    var (a, b) = (controls[i], controls[j]);
                    // A button inside a layout group lies within it by nature, so pairs of parent
                    // and descendant are skipped.
                    if (IsAncestor(a.R, b.R) || IsAncestor(b.R, a.R)) continue;
                    // Width of the shared strip: boxes from 0 to 100 and from 90 to 200 give 100 -
                    // 90 = 10. A negative result is a gap. Both directions must exceed one pixel,
                    // so controls that merely touch pass.
                    var ox = Math.Min(a.X1, b.X1) - Math.Max(a.X0, b.X0);
                    var oy = Math.Min(a.Y1, b.Y1) - Math.Max(a.Y0, b.Y0);
                    if (ox > 1 && oy > 1) _faults.Add($"{what} {w}x{h}: {Path(a.R)} overlaps {Path(b.R)} by {ox:0}x{oy:0} ({a.X0:0},{a.Y0:0})-({a.X1:0},{a.Y1:0}) and ({b.X0:0},{b.Y0:0})-({b.X1:0},{b.Y1:0})");
                }
        }
    }

    [Fact]
    public void A_cards_round_stars_clear_its_round_class_icon_and_crown_from_the_default_window_width_up()
    {
        // Below the default width (400x900) a card is too narrow for icon, three stars and crown in one row.
        _game.Launch();
        _game.EnterDayOne();
        var deck = Canvas().GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == "CardDeck");
        // Shared buffer that Disc overwrites on a call; only computed values leave it, so two
        // discs can be compared.
        var corners = new Vector3[4];
        (Vector2 Centre, float Radius) Disc(Transform slot, string path)
        {
            ((RectTransform)slot.Find(path)!).GetWorldCorners(corners);
            // Corners 0 and 2 are opposite, so their midpoint is the centre: (10,20) and (50,60)
            // give centre (30,40) and radius 20. The radius comes from the width alone, which fits
            // round images.
            return (new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2f, (corners[2].X - corners[0].X) / 2f);
        }
        foreach (var (w, h) in Sizes.Where(s => s.W >= 540))
        {
            Screen.Width = w;
            Screen.Height = h;
            _game.Step();
            _game.Step();
            foreach (var slot in new[] { "Slot0", "Slot1", "Slot2", "Slot3", "Boss" })
            {
                var unit = deck.Transform.Find("Row/" + slot + "/Unit")!;
                // The outer stars are the ones next to an icon: the first beside the class icon,
                // the last beside the crown.
                foreach (var (star, icon) in new[] { ("Stars/Star0", "ClassFrame"), ("Stars/Star2", "Crown") })
                {
                    // A hidden icon can't be covered; a slot without a crown is the usual case.
                    if (!unit.Find(icon)!.SceneObject.ActiveSelf) continue;
                    var (a, b) = (Disc(unit, star), Disc(unit, icon));
                    // Discs overlap when their centres are closer than the sum of the radii:
                    // distance 30 with radii 20 and 12 gives -2, so 2 px of overlap. Up to half a
                    // pixel is accepted.
                    var gap = Vector2.Distance(a.Centre, b.Centre) - a.Radius - b.Radius;
                    if (gap < -0.5f) _faults.Add($"{w}x{h}: {slot} {star} runs {-gap:0.0} px into {icon}");
                }
            }
        }
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    /// <summary>
    /// Builds the name path for the fault messages, ending below the object called Canvas so that
    /// the common prefix is left out.
    /// </summary>
    private static string Path(Transform t) => t.Parent is null || t.Parent.SceneObject.Name == "Canvas" ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;

    /// <summary>
    /// Searches again on a call, so after a scene change it returns the canvas of the new scene.
    /// </summary>
    private SceneObject Canvas() => SceneQueries.FindObjectsOfType<Canvas>().First(c => c.SceneObject.Name == "Canvas").SceneObject;

    [Fact]
    public void Level_and_level_choice_at_every_window_size_have_no_overlapping_controls()
    {
        _game.Launch();
        var windows = _game.EnterDayOne().Resolve<UiWindowsManager>();
        var start = (StartWindow)windows.Windows[typeof(StartWindow)];
        Assert.True(_game.RunUntil(() => ShippedGame.Shown(start), 2f));
        _game.Run(3f); // it slides and fades in
        Check("start window", start.SceneObject);
        start.AnimateClose();
        // The start window must be gone before the card offer is waited for and measured.
        Assert.True(_game.RunUntil(() => !ShippedGame.Shown(start), 5f));

        var select = (SelectCardsWindow)windows.Windows[typeof(SelectCardsWindow)];
        Assert.True(_game.RunUntil(() => ShippedGame.Shown(select), 12f));
        _game.Run(1f); // the cards fly in on unscaled time
        Check("card offer", select.SceneObject);
        Assert.True(Taps.PickOffer(select, 0));
        // A time scale of 1 is the sign that the offer is over and the level runs.
        Assert.True(_game.RunUntil(() => Time.TimeScale == 1f, 3f));

        // The level's own controls, without the windows (checked one by one below) and the pop-up spawners.
        var canvas = Canvas();
        foreach (var name in new[] { "Windows", "PopUps" }) canvas.Transform.Find(name)!.SceneObject.SetActive(false);
        Check("level", canvas);
        // Switched on again because the windows measured next live under these objects.
        foreach (var name in new[] { "Windows", "PopUps" }) canvas.Transform.Find(name)!.SceneObject.SetActive(true);

        foreach (var type in new[] { typeof(PauseWindow), typeof(SettingsWindow), typeof(WinWindow), typeof(LoseWindow) })
        {
            var window = windows.Windows[type];
            // Shown directly and closed before the next one, so that a window is measured by
            // itself.
            window.OnShow();
            Check(type.Name, window.WindowObject);
            window.Close();
        }

        // Sets normal speed whatever the windows left behind, before the next scene is loaded.
        Time.TimeScale = 1f;
        SceneManager.LoadScene("MetaScene");
        Assert.True(_game.RunUntilScene("MetaScene"));
        _game.Run(0.5f);
        Check("level choice", Canvas());
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }
}
