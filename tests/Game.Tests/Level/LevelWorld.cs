using Analytics;
using Bootstrap;
using Boosters.Data;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using Level.Data;
using Level.Data.LevelEvents;
using UI;
using UI.Cards;
using UI.Windows;
using Units;
using Units.Animation;
using Units.Parameters;
using Data.Weapon;

namespace Morrowfen.Game.Tests.Level;

/// <summary>What the root scope gives a level in the game: analytics, the brains and the visual configuration.</summary>
internal sealed class LevelTestRoot : LifetimeScope
{
    [ThreadStatic] internal static Action<IContainerBuilder>? Pending;

    protected override void Configure(IContainerBuilder builder)
    {
        Pending?.Invoke(builder);
        Pending = null;
    }
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, Dictionary<string, string> Parameters)> Events = new();
    public void Init(string devKey, string appId) { }
    public void Start() { }
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) => Events.Add((eventName, new(parameters)));
}

/// <summary>A zombie without a body: it records what it was given and hit with, and dies on request.</summary>
internal class TestZombie : ZombieUnit
{
    public ZombieUnitConfig? Given;
    public List<(BoosterEffectData Data, float StackCount)> GivenEffects = new();
    public readonly List<(BoosterEffectData Data, float StackCount)> AddedEffects = new();
    public readonly List<(float Damage, string? Source)> Hits = new();
    public bool Alive;
    public float HealthLeft;
    private UnitBoosterEffectsHolder? _holder;

    public override NavAgent Mover => GetComponent<NavAgent>()!;
    public override UnitAnimator Animator => GetComponent<UnitAnimator>()!;
    public override IUnitConfig ConfigReference => Given!;
    public override bool IsAlive => Alive;
    public override IParamsModifier ParamsModifier => _holder ??= new UnitBoosterEffectsHolder(this, null);

    public override void Initialise(ZombieUnitConfig unitConfig, IReadOnlyList<(BoosterEffectData Data, float StackCount)>? boosters)
    {
        Given = unitConfig;
        GivenEffects = boosters?.ToList() ?? new();
        Parameters = new UnitParameters(unitConfig.Characteristics, unitConfig.MainWeapon, ParamsModifier);
        HealthLeft = Parameters.MaxHealth;
        Alive = true;
    }

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot) => AddedEffects.Add((boosterEffectData, stackCount));

    public override bool GetDamage(float damageValue, int knockBackForce, bool isCritical, DamageType damageType, string? source,
        string? unitDamageTag, BaseWeaponCharacteristics? wc, Unit? sourceUnit, EquipType equipType)
    {
        Hits.Add((damageValue, source));
        // Without a health the lost level's kill would be a hit of 0: take it as the whole health.
        HealthLeft -= source == "final" ? HealthLeft : damageValue;
        if (Alive && HealthLeft <= 0f) Kill();
        return true;
    }

    public void Kill()
    {
        Alive = false;
        InvokeDeath();
        Animator.PlayDeathAnimation(null);
    }
}

/// <summary>A tower without configuration that stands until it is told to fall.</summary>
internal sealed class TestTower : TowerUnit
{
    public bool Fallen;

    public override bool IsAlive => !Fallen;

    public void Fall()
    {
        Fallen = true;
        InvokeDeath();
    }
}

/// <summary>A unit of either side that only records the effects it is given.</summary>
internal sealed class RecordingDummy : UnitDummy
{
    public readonly List<BoosterEffectData> Added = new();

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot) => Added.Add(boosterEffectData);
}

/// <summary>
/// The windows the player opens from the level's buttons, with those buttons; the level scope injects them with
/// the rest of the interface.
/// </summary>
internal sealed class MenuWindows
{
    public readonly PauseWindow Pause;
    public readonly SettingsWindow Settings;
    public readonly ActiveCardsWindow ActiveCards;
    public readonly ShowWindowButton PauseButton;
    public readonly ShowWindowButton SettingsButton;
    public readonly ShowActiveCardsButton CardBarButton;

    public MenuWindows(SceneObject ui)
    {
        Pause = Under<PauseWindow>(ui, "PauseWindow");
        Settings = Under<SettingsWindow>(ui, "SettingsWindow");
        ActiveCards = Under<ActiveCardsWindow>(ui, "ActiveCardsWindow");
        PauseButton = WindowButton(ui, ShowWindowButton.PauseWindow);
        SettingsButton = WindowButton(ui, ShowWindowButton.SettingsWindow);
        var bar = new SceneObject("ActiveCardsButton");
        bar.Transform.SetParent(ui.Transform, false);
        CardBarButton = bar.AddComponent<ShowActiveCardsButton>();
        CardBarButton.button = bar.AddComponent<Button>();
    }

    private static ShowWindowButton WindowButton(SceneObject ui, string type)
    {
        var o = new SceneObject(type + "Button");
        o.Transform.SetParent(ui.Transform, false);
        o.AddComponent<Button>();
        var b = o.AddComponent<ShowWindowButton>();
        b.type = type;
        return b;
    }

    private static T Under<T>(SceneObject ui, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(ui.Transform, false);
        return o.AddComponent<T>();
    }
}

/// <summary>
/// A level built the game's way (a child scope of a root, through the level installer) over objects made in
/// code: windows, a card bar with three slots and a boss slot, a body with one spawn point per card and towers.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const int Slots = 3;

    public readonly TestLoop Loop = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly BrainsResource Brains = new() { Name = "Brains" };
    public readonly LevelTimelineConfig Timeline = new() { Name = "Timeline", Time = 60f };
    public readonly LevelConfig Config = new() { Name = "TestLevel" };
    public readonly LevelPlayData Data;
    public readonly UiWindowsManager Windows;
    public readonly StartWindow StartWindow;
    public readonly SelectCardsWindow SelectWindow;
    public readonly UltWarningWindow UltWindow;
    public readonly ModalBlocker Blocker;
    public readonly WinWindow WinWindow;
    public readonly LoseWindow LoseWindow;
    public readonly CardDeckUI DeckUI;
    public readonly MenuWindows? Menus;
    public readonly SceneObject Body;
    public readonly LevelSpawnPoints SpawnPoints;
    public readonly List<TestTower> Towers = new();
    public LevelScope? Scope;
    private readonly LevelScene _levelScene;

    public LevelWorld(int refreshCount = -1, bool menus = false)
    {
        Data = new LevelPlayData(0, refreshCount);
        Config.Timeline = Timeline;
        var ui = new SceneObject("Ui");
        StartWindow = Window<StartWindow>(ui);
        SelectWindow = Window<SelectCardsWindow>(ui);
        // The offer's cards and refresh button: a pick and a refresh are taps, as the player makes them.
        SelectWindow.cardsContainer = Child(SelectWindow.SceneObject, "Cards").Transform;
        SelectWindow.refreshButton = Child(SelectWindow.SceneObject, "Refresh").AddComponent<Button>();
        var offered = Child(SelectWindow.SceneObject, "Card");
        offered.SetActive(false);
        var card = offered.AddComponent<SelectCardWrapperUI>();
        card.getUnitCardUI = Child(offered, "Unit").AddComponent<GetUnitCardUI>();
        card.getUnitCardUI.button = card.getUnitCardUI.SceneObject.AddComponent<Button>();
        card.getEffectCardUI = Child(offered, "Effect").AddComponent<GetEffectCardUI>();
        card.getEffectCardUI.button = card.getEffectCardUI.SceneObject.AddComponent<Button>();
        SelectWindow.cardTemplate = card;
        UltWindow = Window<UltWarningWindow>(ui);
        var indicators = new SceneObject("Indicators");
        indicators.Transform.SetParent(UltWindow.Transform, false);
        var row = indicators.AddComponent<UltWarningTowerIndicators>();
        row.holder = Child(indicators, "Holder").Transform;
        var mark = Child(indicators, "Mark");
        mark.SetActive(false);
        row.template = mark.AddComponent<Image>();
        UltWindow.TowerIndicators = row;
        Blocker = Window<ModalBlocker>(ui);
        WinWindow = Window<WinWindow>(ui);
        LoseWindow = Window<LoseWindow>(ui);
        var bar = new SceneObject("Deck");
        bar.Transform.SetParent(ui.Transform, false);
        DeckUI = bar.AddComponent<CardDeckUI>();
        DeckUI.cards = Enumerable.Range(0, Slots).Select(i => Child(bar, "Slot" + i).AddComponent<SpawnUnitCardUI>()).ToArray();
        DeckUI.bossCard = Child(bar, "Boss").AddComponent<SpawnBossUnitCardUI>();
        DeckUI.bossCard.timer = Child(DeckUI.bossCard.SceneObject, "Timer").AddComponent<Text>();
        DeckUI.bossCard.timerFade = Child(DeckUI.bossCard.SceneObject, "Fade").AddComponent<Image>();

        if (menus) Menus = new MenuWindows(ui);

        // Added last: the manager finds its windows when it wakes.
        Windows = ui.AddComponent<UiWindowsManager>();
        // The scene's windows start hidden.
        foreach (var w in ui.GetComponentsInChildren<IUiWindow>(includeInactive: true)) w.Close();

        _levelScene = new SceneObject("LevelScene").AddComponent<LevelScene>();
        _levelScene.UiWindowsManager = Windows;
        _levelScene.CardDeckUI = DeckUI;

        Body = new SceneObject("Body");
        var template = Body.AddComponent<LevelTemplate>();
        SpawnPoints = Body.AddComponent<LevelSpawnPoints>();
        template.LevelSpawnPoints = SpawnPoints;
        SpawnPoints.UnitsHolder = Child(Body, "Units").Transform;
        SpawnPoints.SpawnPoints = Enumerable.Range(0, Slots + 1).Select(i =>
        {
            var p = Child(Body, "Spawn" + i);
            p.Transform.Position = new Vector3(10f * i, 0f, 5f);
            return new LevelSpawnPoints.SpawnPointGroup { SpawnPoints = [p] };
        }).ToArray();
    }

    public TestTower AddTower(string name, bool mustDestroy = true)
    {
        var tower = Child(Body, name).AddComponent<TestTower>();
        tower.MustDestroyToWin = mustDestroy;
        Towers.Add(tower);
        return tower;
    }

    public ZombieUnitConfig Zombie(string name, float price = 5f, ZombieUnitConfig? into = null)
    {
        var config = into ?? new ZombieUnitConfig();
        config.Name = name;
        config.SpawnPrice = price;
        var template = new SceneObject(name + "Body");
        template.SetActive(false);
        template.AddComponent<NavAgent>();
        template.AddComponent<UnitAnimator>();
        template.AddComponent<TestZombie>();
        config.UnitTemplate = template;
        config.DefaultWeapon ??= new MeleeWeaponCharacteristic { Damage = 10, AttackSpeed = 1 };
        return config;
    }

    public ZombieBossUnitConfig Boss(string name) => (ZombieBossUnitConfig)Zombie(name, 0f, new ZombieBossUnitConfig());

    /// <summary>Builds the level scope as the progression controller does.</summary>
    public LevelScope Build()
    {
        LevelTestRoot.Pending = b =>
        {
            b.RegisterComponentOnNewGameObject<AppPauseListener>(Lifetime.Singleton, "AppPauseListener");
            b.Register(r => new AnalyticsModule(r.Resolve<AppPauseListener>(), Analytics), Lifetime.Singleton);
            b.RegisterInstance(Brains);
            b.RegisterInstance(new RarityVisualConfig());
        };
        var root = new SceneObject("Root").AddComponent<LevelTestRoot>();
        Scope = root.CreateChild<LevelScope>("LevelScope", b => LevelScope.InstallLevel(b, Data, Config, _levelScene, Body));
        return Scope;
    }

    public T Resolve<T>() => Scope!.Container.Resolve<T>();

    public CardDeck Deck => Resolve<CardDeck>();
    public LevelResourceStorage Storage => Resolve<LevelResourceStorage>();
    public EnemiesContainer Registry => Resolve<EnemiesContainer>();

    /// <summary>Builds, runs the first frame (the run starts and shows the start window) and closes the start window.</summary>
    public LevelScenario Start()
    {
        Build();
        Loop.Step();
        ((IUiWindow)StartWindow).Close();
        return Scenario;
    }

    /// <summary>Plays the unit card in slot <paramref name="slot"/> and answers the zombies that came of it.</summary>
    public List<TestZombie> Tap(int slot, ZombieUnitConfig unit)
    {
        var before = LivingZombies.ToList();
        Deck.TrySpawnUnit(slot, unit);
        return LivingZombies.Except(before).ToList();
    }

    public LevelScenario Scenario => (LevelScenario)Scope!.Container.Resolve<IReadOnlyList<IAsyncStartable>>().Single();

    public IEnumerable<TestZombie> LivingZombies => Registry.GetAllies().OfType<TestZombie>();

    /// <summary>
    /// Clicks the offered card at <paramref name="index"/> through its button's click, which reaches the offer
    /// under a covering window too (the pause rule is checked against such orders).
    /// </summary>
    public void Choose(int index)
    {
        var button = Taps.OfferButton(SelectWindow, index);
        Assert.True(button is not null, $"the offer shows no card {index}");
        button.OnClick.Invoke();
    }

    /// <summary>The cards of the open offer, as the window holds them.</summary>
    public IReadOnlyList<CoreSelectableCard> Offered => SelectWindow.OfferedCards;

    /// <summary>Taps the offer's refresh button.</summary>
    public void Refresh() => Assert.True(Taps.Tap(SelectWindow.refreshButton), "the refresh button cannot be tapped");

    public void Point(float at, LevelTimelinePointEvent? ev) => Timeline.Points.Add(new LevelTimelinePoint(ev, at));

    public static List<string> CaptureErrors(Action action) =>
        CaptureLog(action).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Every message logged while <paramref name="action"/> runs, kept off the console.</summary>
    public static List<(LogLevel Level, string Message)> CaptureLog(Action action)
    {
        var logged = new List<(LogLevel, string)>();
        void OnLog(LogLevel l, string m) => logged.Add((l, m));
        Log.MessageLogged += OnLog;
        var old = Log.ConsoleLevel;
        Log.ConsoleLevel = (LogLevel)99;
        try { action(); }
        finally { Log.MessageLogged -= OnLog; Log.ConsoleLevel = old; }
        return logged;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Loop.Dispose();
    }

    private static T Window<T>(SceneObject ui) where T : Component, new() => Child(ui, typeof(T).Name).AddComponent<T>();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
