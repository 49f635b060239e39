/*
 * Exercises the game's windows by building each one by hand, showing it and clicking its buttons
 * as a player would. CardWindow sets up the card choice with its manager, blocker and container,
 * while the other tests build their window in place. The loop's steps supply the frames on which
 * timers and waiting tasks move on. Time.TimeScale and the saved settings are global state that
 * the windows change, so several tests read them directly.
 */
using Analytics;
using Audio;
using Bootstrap;
using Data;
using Data.Cards;
using Data.Units;
using Level;
using Level.Data;
using UI;
using UI.Cards;
using UI.Windows;
using Utils;

namespace Morrowfen.Game.Tests.Interface;

public sealed class WindowTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Stands in for the analytics backend: starting it does nothing, and sent events are kept in
    /// order for the test to read.
    /// </summary>
    private sealed class CountingService : IAnalyticsService
    {
        public readonly List<(string Name, Dictionary<string, string> Params)> Events = new();
        public void Init(string devKey, string appId) { }
        public void Start() { }
        /// <summary>
        /// The parameters are copied, so a caller that reuses its dictionary cannot alter an event
        /// already recorded.
        /// </summary>
        public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) => Events.Add((name, parameters.ToDictionary()));
    }

    /// <summary>
    /// Builds the card choice window inactive, so that its fields and injected services are in
    /// place before the manager shows it. The argument is the number of refreshes allowed for the
    /// level, where 0 means no limit.
    /// </summary>
    private static (SelectCardsWindow Window, UiWindowsManager Manager, ModalBlocker Blocker) CardWindow(int allowedRefreshes)
    {
        var root = Ui.Rect("Windows");
        var w = Ui.Add<SelectCardsWindow>("Select", root.Transform, active: false);
        var blocker = Ui.Add<ModalBlocker>("Blocker", root.Transform, active: false);
        var manager = root.SceneObject.AddComponent<UiWindowsManager>();
        w.cardsContainer = Ui.Rect("Cards", w.Transform).Transform;
        w.refreshButton = Ui.Button(w.Transform, "Refresh");
        w.refreshCountLeft = Ui.Text(w.Transform, "Count");
        var template = Ui.Add<SelectCardWrapperUI>("Template", w.Transform, active: false);
        template.getUnitCardUI = Ui.Add<GetUnitCardUI>("Unit", template.Transform);
        template.getEffectCardUI = Ui.Add<GetEffectCardUI>("Effect", template.Transform);
        w.cardTemplate = template;

        // The button is set on the template before an offer is shown, so the views made from it
        // come with a button that the tests can click.
        template.getUnitCardUI.button = template.getUnitCardUI.SceneObject.AddComponent<Button>();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(manager);
        builder.RegisterInstance(new RarityVisualConfig());
        builder.Register<EnemiesContainer>(Lifetime.Scoped);
        builder.Register<LevelBoosterEffectsHolder>(Lifetime.Scoped);
        var resolver = builder.Build();
        w.Inject(resolver, new LevelPlayData(0, allowedRefreshes));
        return (w, manager, blocker);
    }

    /// <summary>
    /// Makes a new object on each call, so that Assert.Same can tell one card in a pool from
    /// another.
    /// </summary>
    private static CoreGetUnitCard UnitCard() => new() { Config = new ZombieUnitConfig { Title = "Walker", SpawnPrice = 10 } };

    [Fact]
    public void Refreshes_are_counted_across_offers_and_stop_at_the_allowance()
    {
        var (w, manager, _) = CardWindow(2);
        var pool = new List<CoreSelectableCard> { UnitCard() };
        var refills = 0;
        // The refill adds to the very list handed to the window, which is how the test sees that
        // the window reads the pool again after a refresh.
        var data = new SelectCardsWindow.ShowData(pool, () => { refills++; pool.Add(UnitCard()); });
        manager.ShowWindow<SelectCardsWindow, SelectCardsWindow.ShowData>(data);
        _t.Step();
        Assert.Equal("0/2", w.refreshCountLeft!.Value);
        Assert.True(w.refreshButton!.Interactable);
        Assert.Single(w.Views);

        w.refreshButton.OnClick.Invoke();
        Assert.Equal(1, refills);
        Assert.Equal("1/2", w.refreshCountLeft.Value);
        Assert.Equal(2, w.Views.Count); // rebuilt from the refilled pool, which the window holds by reference
        Assert.Equal(2, w.cardsContainer!.ChildCount); // the old card is gone at once

        // A new offer keeps the count used so far.
        manager.ShowWindow<SelectCardsWindow, SelectCardsWindow.ShowData>(data);
        Assert.Equal("1/2", w.refreshCountLeft.Value);
        // The second refresh uses up the allowance of 2. The button is then locked and the count
        // is hidden rather than showing 2/2.
        w.refreshButton.OnClick.Invoke();
        Assert.False(w.refreshButton.Interactable);
        Assert.False(w.refreshCountLeft.SceneObject.ActiveSelf);
    }

    [Fact]
    public void No_allowance_means_unlimited_refreshes_without_a_count()
    {
        var (w, manager, _) = CardWindow(0);
        var pool = new List<CoreSelectableCard> { UnitCard() };
        manager.ShowWindow<SelectCardsWindow, SelectCardsWindow.ShowData>(new SelectCardsWindow.ShowData(pool, () => { }));
        // With no limit, repeated clicks must neither lock the button nor bring up a count.
        for (var i = 0; i < 5; i++) w.refreshButton!.OnClick.Invoke();
        Assert.True(w.refreshButton!.Interactable);
        Assert.False(w.refreshCountLeft!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task Card_selected_staggers_the_cards_and_confirms_behind_the_blocker_on_real_time_while_paused()
    {
        var (w, manager, blocker) = CardWindow(0);
        var pool = new List<CoreSelectableCard> { UnitCard(), UnitCard(), UnitCard() };
        manager.ShowWindow<SelectCardsWindow, SelectCardsWindow.ShowData>(new SelectCardsWindow.ShowData(pool, () => { }));
        // Stops game time, so the steps below can finish the choice only if the window waits on
        // real time.
        Time.TimeScale = 0f;
        // Taking off the shared 0.9 s leaves the stagger: the three cards last 0.9, 1.0 and 1.1 s.
        // Rounding removes float noise from the subtraction.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, w.Views.Select(v => MathF.Round(v.Animation!.Duration - 0.9f, 3)).ToArray());

        // The task stays open until a card is clicked, so it is started here and awaited only at
        // the end, once the frames have run.
        var pick = w.CardSelected(CancellationToken.None);
        _t.Step();
        Assert.False(pick.IsCompleted);
        w.Views[2].getUnitCardUI!.button!.OnClick.Invoke();
        w.Views[1].getUnitCardUI!.button!.OnClick.Invoke(); // the last click before the frame wins
        // The clicks take effect on this frame: the blocker comes up and the confirmation time
        // begins.
        _t.Step();
        Assert.True(blocker.SceneObject.ActiveSelf);
        _t.Steps(45); // 0.75 s of real time, the game paused
        Assert.True(pick.IsCompleted);
        // Views follow the order of the pool, so the click on Views[1] must hand back pool[1]
        // itself.
        Assert.Same(pool[1], await pick);
        Assert.False(blocker.SceneObject.ActiveSelf);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.False(w.IsShown.Value);
    }

    [Fact]
    public void Ult_warning_without_animation_closes_after_exactly_its_time_leaving_the_text()
    {
        var root = Ui.Rect("Windows");
        var w = Ui.Add<UltWarningWindow>("Ult", root.Transform, active: false);
        w.text = Ui.Text(w.Transform);
        w.text.Value = "unchanged";
        var manager = root.SceneObject.AddComponent<UiWindowsManager>();
        manager.ShowWindow<UltWarningWindow, UltWarningWindow.ShowData>(new UltWarningWindow.ShowData(1f));
        // Nine steps make 0.9 s of the 1 s, and two more make 1.1 s. The sum is not checked at
        // exactly 1.0, where float rounding could tip it either way.
        _t.Steps(9, 0.1f);
        Assert.True(w.SceneObject.ActiveSelf);
        _t.Steps(2, 0.1f);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.False(w.IsShown.Value);
        Assert.Equal("unchanged", w.text.Value);
    }

    [Fact]
    public void Ult_warning_with_animation_counts_down()
    {
        var root = Ui.Rect("Windows");
        var w = Ui.Add<UltWarningWindow>("Ult", root.Transform, active: false);
        w.text = Ui.Text(w.Transform);
        w.format = "in {0}";
        w.useAnimation = true;
        var manager = root.SceneObject.AddComponent<UiWindowsManager>();
        manager.ShowWindow<UltWarningWindow, UltWarningWindow.ShowData>(new UltWarningWindow.ShowData(3f));
        _t.Steps(10, 0.1f);
        // Ten steps use 1 s of the 3, leaving about 2. Comparing the start of the text leaves open
        // which digits follow.
        Assert.StartsWith("in 2", w.text.Value);
        // 31 steps in all make 3.1 s, just past the end of the countdown.
        _t.Steps(21, 0.1f);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Quit_closes_the_pause_window_first_then_ends_the_level_lost()
    {
        var root = Ui.Rect("Windows");
        var w = Ui.Add<PauseWindow>("Pause", root.Transform);
        w.quitButton = Ui.Button(w.Transform, "Quit");
        var broker = new MessageBroker<LevelFinished>(new MessageBrokerOptions());
        // Starts as null so that a message that was not delivered differs from one that came with
        // the window closed. Assert.False rejects null as well as true.
        bool? shownWhenPublished = null;
        LevelFinished? got = null;
        // Reads IsShown inside the handler, at the moment of publishing. Checking after the click
        // could not tell whether closing came before the message or after it.
        broker.Subscribe(m => { got = m; shownWhenPublished = w.IsShown.Value; });
        w.Inject(broker);
        _t.Step();
        w.quitButton.OnClick.Invoke();
        Assert.False(got!.Value.Success);
        Assert.False(shownWhenPublished);

        // Without a publisher the button still closes the window.
        var lone = Ui.Add<PauseWindow>("Lone", root.Transform);
        lone.quitButton = Ui.Button(lone.Transform, "Quit");
        _t.Step();
        lone.quitButton.OnClick.Invoke();
        Assert.False(lone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Settings_sliders_set_every_mixer_parameter_and_opening_writes_nothing()
    {
        var main = Resources.Load<AudioMixer>("Audio/MainMixer");
        var feedback = Resources.Load<AudioMixer>("Audio/FeedbackMixer");
        var w = Ui.Add<SettingsWindow>("Settings", active: false);
        w.soundSlider = Ui.Add<Slider>("Sound", w.Transform);
        w.musicSlider = Ui.Add<Slider>("Music", w.Transform);
        w.dmgPopUpToggle = Ui.Add<SliderToggle>("PopUps", w.Transform);
        w.dmgPopUpToggle.SceneObject.AddComponent<Button>();
        w.dmgPopUpToggle.slider = Ui.Add<Slider>("Switch", w.dmgPopUpToggle.Transform);
        w.masterMixer = main;
        w.feedbackMixer = feedback;
        // Saved before the window is opened, so the slider has to load it. The music value is left
        // unsaved, which lets the test see below that opening did not write a default for it.
        SettingsSaveUtils.Sound = 0.5f;
        w.SceneObject.SetActive(true);
        _t.Step();
        Assert.Equal(0.5f, w.soundSlider.Value, 3);
        Assert.False(Settings.HasKey(SettingsSaveUtils.MusicKey));
        Assert.Equal(1f, w.dmgPopUpToggle.slider.Value);

        w.soundSlider.Value = 0.25f;
        // A slider value is a linear gain and the mixer wants decibels: 20 * log10(0.25) is about
        // -12.04 dB. The one sound slider has to reach three parameters across the two mixers.
        var db = 20f * MathF.Log10(0.25f);
        Assert.Equal(0.25f, SettingsSaveUtils.Sound, 3);
        Assert.True(main.GetFloat("SoundVolume", out var s) && MathF.Abs(s - db) < 0.01f);
        Assert.True(feedback.GetFloat("SfxVolume", out var sfx) && MathF.Abs(sfx - db) < 0.01f);
        Assert.True(feedback.GetFloat("UiVolume", out var ui) && MathF.Abs(ui - db) < 0.01f);

        w.musicSlider.Value = 0.5f;
        // Half volume is about -6.02 dB, and both mixers must get the same figure.
        Assert.True(main.GetFloat("MusicVolume", out var m) && MathF.Abs(m - 20f * MathF.Log10(0.5f)) < 0.01f);
        Assert.True(feedback.GetFloat("MusicVolume", out var fm) && MathF.Abs(fm - m) < 0.01f);

        // The switch stood at 1, so one click must save the setting as off and move the slider to
        // 0.
        w.dmgPopUpToggle.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(SettingsSaveUtils.DmgPopUp);
        Assert.Equal(0f, w.dmgPopUpToggle.slider.Value);
    }

    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "lose")]
    public void Result_button_resets_the_pause_stores_the_result_then_reports_the_level_read_afterwards_on_the_first_click_only(bool win, string status)
    {
        var listener = new SceneObject("Pause").AddComponent<AppPauseListener>();
        var service = new CountingService();
        var analytics = new AnalyticsModule(listener, service);
        var pause = new PauseManager();
        // The level index counts from zero, so 2 is shown as Day 3. The 75 s set next are shown as
        // 01:15.
        var data = new LevelPlayData(2, 0);
        data.SetTimeSpend(75f);
        // -1 is neither the paused scale of 0 nor the running one of 1, so an exit action that did
        // not run would show up.
        var scaleAtExit = -1f;
        var exits = 0;
        // Takes the place of leaving the level. It notes the time scale at that moment and changes
        // the stored level, so the test can tell what happened before the exit and what after it.
        data.SetExitAction(() =>
        {
            exits++;
            scaleAtExit = Time.TimeScale;
            Settings.SetInt(AnalyticsModule.CurrentLevelKey, 3); // what storing the result does for a new furthest level
        });
        LevelResultWindow w = win ? Ui.Add<WinWindow>("Win", active: false) : Ui.Add<LoseWindow>("Lose", active: false);
        w.btn = Ui.Button(w.Transform);
        if (w is WinWindow ww)
        {
            ww.level = Ui.Text(w.Transform, "Level");
            ww.timer = Ui.Text(w.Transform, "Timer");
        }
        w.Inject(data, pause, analytics);
        w.SceneObject.SetActive(true);
        _t.Step();
        // Opening the window alone pauses the game. The first click must lift that pause before
        // the exit action runs.
        Assert.Equal(0f, Time.TimeScale);
        if (w is WinWindow shown)
        {
            Assert.Equal("Day 3", shown.level!.Value);
            Assert.Equal("01:15", shown.timer!.Value);
        }

        w.btn!.OnClick.Invoke();
        w.btn.OnClick.Invoke(); // a second click while the level is being left
        Assert.Equal(1, exits);
        Assert.Equal(1f, scaleAtExit);
        Assert.Equal(win, data.FinishedSuccess);
        // Single also covers the second click, which must not report the result again.
        var e = Assert.Single(service.Events, x => x.Name == "level_winrate");
        Assert.Equal(new[] { "status", "level_id", "level_type" }, e.Params.Keys.Take(3).ToArray());
        Assert.Equal(status, e.Params["status"]);
        // The exit action stored 3 and the event carries that plus one, which shows that the level
        // was read after the exit.
        Assert.Equal("4", e.Params["level_id"]);
        Assert.Equal("", e.Params["level_type"]);
    }
}
