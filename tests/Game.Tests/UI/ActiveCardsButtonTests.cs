/*
 * Checks the two ways to open the active cards window, the dedicated ShowActiveCardsButton and the
 * general ShowWindowButton set to that type. Both must fill the window with a row per effect of
 * the level, pause the game, and resume only when no other pausing window is open. Each test
 * creates LevelServices with its effects first, builds the windows, injects the button and then
 * clicks; the click's task ends when the cards window closes.
 */
using Level;
using UI;
using UI.Cards;
using UI.Effects;
using UI.Windows;

namespace Morrowfen.Game.Tests.Interface;

public sealed class ActiveCardsButtonTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the windows in the state the buttons expect: both inactive, the cards window with its
    /// holder, row template and resolver set, and the manager added to the root once both are its
    /// children.
    /// </summary>
    private static (UiWindowsManager Manager, ActiveCardsWindow Cards, PauseWindow Pause) Windows(LevelServices s)
    {
        var root = Ui.Rect("Windows");
        var cards = Ui.Add<ActiveCardsWindow>("Active", root.Transform, active: false);
        cards.holder = Ui.Rect("Holder", cards.Transform).Transform;
        var row = Ui.Add<SimpleEffectUI>("Row", cards.Transform);
        row.description = Ui.Text(row.Transform);
        cards.template = row;
        cards.Inject(s.Resolver);
        var pause = Ui.Add<PauseWindow>("Pause", root.Transform, active: false);
        return (root.SceneObject.AddComponent<UiWindowsManager>(), cards, pause);
    }

    [Fact]
    public async Task Card_bar_button_lists_the_levels_effects_and_stays_paused_while_another_pausing_window_is_open()
    {
        var s = new LevelServices();
        s.AddEffect();
        s.AddEffect();
        var (manager, cards, pause) = Windows(s);
        var pauseManager = new PauseManager();
        var button = Ui.Add<ShowActiveCardsButton>("Button");
        button.Inject(manager, pauseManager, s.Holder);

        var click = button.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        // Counts active rows only, so a row that exists but is switched off does not add to the 2
        // effects.
        Assert.Equal(2, cards.Rows.Count(r => r.SceneObject.ActiveSelf));
        await button.OnClick(); // a second click while open does nothing
        Assert.True(button.ShowOn);

        ((IUiWindow)pause).OnShow();
        ((IUiWindow)cards).Close();
        await click;
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(button.ShowOn);

        ((IUiWindow)pause).Close();
        // Same click again, now with no other window open: closing the cards must bring the time
        // scale back to 1.
        click = button.OnClick();
        ((IUiWindow)cards).Close();
        await click;
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public async Task Window_button_for_active_cards_lists_the_levels_effects_and_stays_paused_while_a_pausing_window_is_open()
    {
        var s = new LevelServices();
        s.AddEffect();
        var (manager, cards, pause) = Windows(s);
        var pauseManager = new PauseManager();
        var builder = new ContainerBuilder();
        // The general button gets no effects holder in Inject, only a resolver, so the holder must
        // be registered here for the rows to be filled.
        builder.RegisterInstance(s.Holder);
        var button = Ui.Add<ShowWindowButton>("Button");
        button.type = ShowWindowButton.ActiveCardsWindow;
        button.Inject(manager, pauseManager, builder.Build());

        var click = button.OnClick();
        Assert.Equal(1, cards.Rows.Count(r => r.SceneObject.ActiveSelf));
        ((IUiWindow)pause).OnShow();
        ((IUiWindow)cards).Close();
        await click;
        // The click has ended but PauseWindow is still open, so time stays stopped.
        Assert.Equal(0f, Time.TimeScale);
    }
}
