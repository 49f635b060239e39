/*
 * Checks how a button opens a window by its type name and pauses the game until that window
 * closes. OnClick stops time and returns a task that finishes after the window has closed; the
 * time scale comes back only if no open window with IWindowPause remains. The constructor builds
 * three inactive windows under one root, and the buttons share a single UiWindowsManager and
 * PauseManager, so the effect of one button on another can be seen.
 */
using Level;
using UI;

namespace Morrowfen.Game.Tests.Shell;

/// <summary>
/// The class names matter, because buttons find a window by the text of its type name.
/// </summary>
public sealed class PauseWindow : UiWindow, IWindowPause;
public sealed class SettingsWindow : UiWindow;
public sealed class ActiveCardsWindow : UiWindow, IWindowPause;

public sealed class ShowWindowButtonTests : IDisposable
{
    private readonly TestLoop _t = new();
    private readonly UiWindowsManager _manager;
    private readonly PauseManager _pause = new();
    private readonly IObjectResolver _resolver = new ContainerBuilder().Build();

    public ShowWindowButtonTests()
    {
        var root = new SceneObject("Windows");
        Add<PauseWindow>(root);
        Add<SettingsWindow>(root);
        Add<ActiveCardsWindow>(root);
        // Added last, when the windows are already children of the root.
        _manager = root.AddComponent<UiWindowsManager>();
    }

    public void Dispose()
    {
        _resolver.Dispose();
        _t.Dispose();
    }

    private static void Add<T>(SceneObject root) where T : UiWindow, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(root.Transform);
        o.AddComponent<T>();
        o.SetActive(false);
    }

    private ShowWindowButton Button(string type, bool pause = true)
    {
        var o = new SceneObject("Btn-" + type);
        o.AddComponent<Button>();
        var b = o.AddComponent<ShowWindowButton>();
        b.type = type;
        b.pauseGame = pause;
        // Injected by hand, since no scope builds these objects; this has to happen before
        // OnClick.
        b.Inject(_manager, _pause, _resolver);
        return b;
    }

    private IUiWindow Window<T>() => _manager.Windows[typeof(T)];

    [Fact]
    public void Two_pausing_windows_keep_the_pause_until_the_last_closes_and_a_second_click_is_ignored()
    {
        var cards = Button("ActiveCardsWindow");
        var pause = Button("PauseWindow");
        var first = cards.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        // Ignored means that this click opens no second wait; the one started by the first click
        // still owns the window.
        _ = cards.OnClick(); // ignored while open
        var second = pause.OnClick();

        Window<ActiveCardsWindow>().Close();
        // The buttons resume after their wait ends, so a few frames pass before the time scale is
        // checked.
        _t.Steps(2);
        // PauseWindow is still open and carries IWindowPause, so closing the cards must not start
        // time again.
        Assert.Equal(0f, Time.TimeScale);
        Window<PauseWindow>().Close();
        _t.Steps(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.False(cards.ShowOn);
    }

    [Fact]
    public void Closing_the_settings_window_resumes_unless_a_pausing_window_is_open()
    {
        var settings = Button("SettingsWindow");
        _ = settings.OnClick();
        // SettingsWindow lacks IWindowPause; the pause comes from the button's own pauseGame flag.
        // That is why nothing holds it once the window closes.
        Assert.Equal(0f, Time.TimeScale);
        Window<SettingsWindow>().Close();
        _t.Steps(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("NoSuchWindow")]
    [InlineData("")]
    public void An_unknown_window_shows_nothing_and_leaves_the_game_running(string type)
    {
        var b = Button(type);
        var old = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)99;
        // The task must be complete on return, with no frame stepped: with no window to wait for,
        // the click ends at once.
        try { Assert.True(b.OnClick().IsCompleted); }
        finally { Log.ConsoleLevel = old; }
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(b.ShowOn);
    }
}
