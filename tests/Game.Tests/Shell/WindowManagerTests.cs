/*
 * Checks how UiWindowsManager finds and shows windows, hides those covered by others and answers
 * whether a pausing window is open, and how a caller waits for a window to close. Each test builds
 * windows under a root object and adds the manager to the root afterwards. A window has two
 * separate states, its IsShown value and the active flag of its object, and several checks depend
 * on their difference.
 */
using UI;

namespace Morrowfen.Game.Tests.Shell;

public sealed class WindowManagerTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    public sealed class PlainWindow : UiWindow, IUiWindow<PlainWindow>;
    public sealed class PausingWindow : UiWindow, IWindowPause;
    /// <summary>
    /// Takes its data through SetParameters, with ShowData tied to this window by its type
    /// arguments.
    /// </summary>
    public sealed class ParamWindow : UiWindow, IUiWindow<ParamWindow, ParamWindow.ShowData>
    {
        /// <summary>
        /// Starts at -1, so a call that never arrives cannot be taken for a real value.
        /// </summary>
        public float Got = -1;
        public void SetParameters(ShowData parameters) => Got = parameters.Time;
        public sealed record ShowData(float Time) : IUiWindowParams<ParamWindow, ShowData>;
    }
    public sealed class NoParamWindow : UiWindow;

    /// <summary>
    /// Windows start inactive by default, as the manager has to find them in that state too.
    /// </summary>
    private static T Child<T>(SceneObject root, string name, bool active = false) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform);
        var c = o.AddComponent<T>();
        o.SetActive(active);
        return c;
    }

    [Fact]
    public void Manager_finds_inactive_windows_by_exact_type_and_shows_them_with_parameters()
    {
        var root = new SceneObject("Windows");
        var plain = Child<PlainWindow>(root, "Plain");
        var param = Child<ParamWindow>(root, "Param");
        var noParam = Child<NoParamWindow>(root, "NoParam");
        var m = root.AddComponent<UiWindowsManager>();

        Assert.True(plain.IsShown.Value); // never shown yet, still reports shown
        // Also covers the lookup of an inactive window, which must be activated by the call.
        Assert.Same(plain, m.ShowWindow<PlainWindow>());
        Assert.True(plain.SceneObject.ActiveSelf);

        Assert.Same(param, m.ShowWindow<ParamWindow, ParamWindow.ShowData>(new ParamWindow.ShowData(42)));
        Assert.Equal(42, param.Got);

        // A window without the parameter interface is shown without parameters.
        Assert.Same(noParam, m.ShowWindow<NoParamWindow, ParamWindow.ShowData>(new ParamWindow.ShowData(1)));
        // No window of this type exists under the root, so the result is null rather than an
        // exception; the same holds for an unknown name.
        Assert.Null(m.ShowWindow<PausingWindow>());
        Assert.Null(m.ShowWindowByName("SettingsWindow"));
        Assert.Same(plain, m.ShowWindowByName("PlainWindow"));
    }

    [Fact]
    public void Stacked_windows_only_the_top_covering_window_is_seen_and_touched_until_it_closes()
    {
        var root = new SceneObject("Windows");
        IUiWindow under = Child<PausingWindow>(root, "Pause");
        IUiWindow over = Child<PlainWindow>(root, "Settings");
        IUiWindow blocker = Child<UI.Windows.ModalBlocker>(root, "Blocker");
        var m = root.AddComponent<UiWindowsManager>();
        under.OnShow();
        m.HideCoveredWindows();
        // The CanvasGroup is added only when a window has to be hidden, so its absence proves that
        // nothing was done.
        Assert.Null(under.WindowObject.GetComponent<CanvasGroup>()); // alone: untouched

        over.OnShow();
        blocker.OnShow(); // a blocker covers nothing
        m.HideCoveredWindows();
        var group = under.WindowObject.GetComponent<CanvasGroup>()!;
        // The covered window becomes invisible and untouchable through its group, while its object
        // stays active.
        Assert.Equal((0f, false, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));
        // The blocker was shown after this window, yet it does not hide it.
        Assert.Null(over.WindowObject.GetComponent<CanvasGroup>());

        over.Close();
        // Closing alone does not bring the lower window back here; the covering is worked out
        // again by this call, which resets the same group.
        m.HideCoveredWindows();
        Assert.Equal((1f, true, true), (group.Alpha, group.BlocksRaycasts, group.Interactable));
        Assert.True(m.AnyOpenedWindowWithPause()); // hidden or not, it stays open
    }

    [Fact]
    public void Any_opened_window_with_pause_counts_only_shown_active_pausing_windows()
    {
        var root = new SceneObject("Windows");
        var pausing = Child<PausingWindow>(root, "Pause");
        var m = root.AddComponent<UiWindowsManager>();
        Assert.False(m.AnyOpenedWindowWithPause()); // reports shown but its object is inactive
        ((IUiWindow)pausing).OnShow();
        Assert.True(m.AnyOpenedWindowWithPause());
        ((IUiWindow)pausing).Close();
        Assert.False(m.AnyOpenedWindowWithPause());
    }

    [Fact]
    public async Task Wait_until_shown_and_closed_completes_only_after_both_and_honours_cancellation()
    {
        var root = new SceneObject("Windows");
        IUiWindow w = Child<PlainWindow>(root, "Plain");
        // A window reports shown from the start, so without this Close the wait would take its
        // first half as done before any OnShow.
        w.Close();
        var wait = w.WaitUntilShownAndClosed(CancellationToken.None);
        Assert.False(wait.IsCompleted);
        w.OnShow();
        Assert.False(wait.IsCompleted);
        w.Close();
        await wait;

        using var cts = new CancellationTokenSource();
        // The window is closed at this point, so the wait is still in its first half, waiting for
        // a show, when the token is cancelled.
        var cancelled = w.WaitUntilShownAndClosed(cts.Token);
        cts.Cancel();
        // Accepts derived exceptions too, since a cancelled task commonly throws
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
    }
}
