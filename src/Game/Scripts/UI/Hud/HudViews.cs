/*
 * Holds the level's HUD views: the brains bar, the reward list, and the unit rows with their
 * statistics. The bar follows resource events, while the lists are rebuilt from their sources when
 * shown. For the statistics, StatsPanel recalculates the damage figures and then refreshes
 * SelectedUnitsView, which hands each deck entry to a row's SetUp. Each row class extends the one
 * before it, adding first the rarity gradient and then the damage texts to the basic unit picture.
 */
using System.Globalization;
using Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using UI.Cards;
using Units;
using Utils;

namespace UI;

/// <summary>The brains count and its share of the cap.</summary>
public class BrainsBarUI : Behaviour, IUINeedInject, IDisposable
{
    public Text? count;
    public Image? progress;

    private BrainsResource? _brainsResource;
    private IDisposable? _sub;
    private float _maxCount = float.MaxValue;

    public SceneObject InjectObject => SceneObject;

    [Inject]
    public void Inject(ISubscriber<GameResourceCountChanged> subscriber, LevelResourceStorage storage, BrainsResource brainsResource)
    {
        _brainsResource = brainsResource;
        // Injecting again replaces the subscription instead of adding a second one.
        _sub?.Dispose();
        _sub = subscriber.Subscribe(OnGameResourceCountChanged);
        // The cap is read once here, so the bar's share is measured against the value at
        // injection.
        _maxCount = storage.GetMaxCountForResource(brainsResource);
    }

    public void OnGameResourceCountChanged(GameResourceCountChanged message)
    {
        // The event is shared by all resources, so changes to any but the injected one are
        // dropped.
        if (ReferenceEquals(message.Resource, _brainsResource)) UpdateBar(message.CurrentCount);
    }

    public void UpdateBar(float value)
    {
        if (count.Exists()) count!.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1}", TextSpritesUtils.BrainsImg, (int)MathF.Floor(value));
        // A count of 25 with a cap of 100 fills a quarter of the bar; a cap of zero or less shows
        // it empty rather than dividing.
        if (progress.Exists()) progress!.FillAmount = _maxCount > 0f ? value / _maxCount : 0f;
    }

    public void Dispose()
    {
        _sub?.Dispose();
        _sub = null;
    }

    protected override void OnDestroy() => Dispose();
}

/// <summary>One reward of a destroyed tower.</summary>
public class ResourceRewardView : Behaviour
{
    public Text? rewardCount;
    public Image? rewardIcon;

    public void SetUp(GameResourceBase r, float value)
    {
        if (rewardIcon.Exists()) rewardIcon!.Sprite = r.Icon;
        if (rewardCount.Exists()) rewardCount!.Value = value.Prettify();
    }
}

/// <summary>The list of rewards granted in the level, rebuilt whenever it is shown.</summary>
public class ResourceRewardsContainer : Behaviour, IUINeedInject
{
    public ResourceRewardView? template;
    public Transform? rewardsContainer;
    public ScrollRect? scroll;
    public CanvasGroup? fade;

    private LevelResourceStorage? _levelResourceStorage;
    private readonly List<ResourceRewardView> _views = new();
    /// <summary>
    /// Set in Start, so that an enable coming before it does not build the list while the template
    /// is still switched on.
    /// </summary>
    private bool _started;

    public SceneObject InjectObject => SceneObject;
    public IReadOnlyList<ResourceRewardView> Views => _views;

    [Inject]
    public void Inject(LevelResourceStorage levelResourceStorage) => _levelResourceStorage = levelResourceStorage;

    protected override void Start()
    {
        _started = true;
        if (template.Exists()) template!.SceneObject.SetActive(false);
        Refresh();
        if (scroll.Exists())
            scroll!.OnValueChanged.AddListener(p =>
            {
                // The fade follows the scroll position: it is opaque from 0.85 upwards, half
                // transparent at 0.425 and gone at 0, the bottom of the list.
                if (fade.Exists()) fade!.Alpha = Math.Clamp(p.Y / 0.85f, 0f, 1f);
            });
    }

    protected override void OnEnable()
    {
        if (_started && _levelResourceStorage is not null) Refresh();
    }

    public void Refresh()
    {
        if (_levelResourceStorage is null || !template.Exists() || !rewardsContainer.Exists()) return;
        var index = 0;
        foreach (var (resource, amount) in _levelResourceStorage.Rewards)
        {
            // Reuses a view from an earlier refresh where there is one, and advances the index so
            // that it ends as the number of rewards shown.
            var view = TransformUtils.GetOrCreateViewInChildren(rewardsContainer!, template!, _views, ref index);
            view.SetUp(resource, amount);
            view.SceneObject.SetActive(true);
        }
        // Views left over from a longer list are hidden and kept for reuse, so Views can hold more
        // entries than are visible.
        for (var i = index; i < _views.Count; i++) _views[i].SceneObject.SetActive(false);
        // Each rebuild returns the list to its top.
        if (scroll.Exists()) scroll!.VerticalNormalizedPosition = 1f;
    }
}

/// <summary>A small unit row with its rarity background.</summary>
public class SelectedUnitView : UnitView
{
    public UiGradient? gradient;
    public Optional<RarityType> fixedBossRarity;

    protected RarityVisualConfig? _rarityVisualConfig;

    /// <summary>
    /// Injected through its own method because the base class already uses Inject for the visual
    /// config; both must run for a fully drawn row.
    /// </summary>
    [Inject]
    public void InjectRarity(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    public override void SetUp(ZombieUnitConfig unitConfig, UnitImageType unitImageType)
    {
        // The image type passed in is ignored, as these rows use the small picture whatever the
        // caller asks for.
        base.SetUp(unitConfig, UnitImageType.CardSelectViewSmall);
        // The override applies to bosses only, and only when it is enabled; other units keep the
        // rarity of their config.
        var rarity = fixedBossRarity.Enabled && unitConfig.UnitClass == UnitClass.Boss ? fixedBossRarity.Value : unitConfig.Rarity;
        if (gradient.Exists() && _rarityVisualConfig is not null)
        {
            var g = _rarityVisualConfig.GetVisual(rarity).selectUnitGradientBg;
            gradient!.SetColors(g.from, g.to);
        }
    }
}

/// <summary>A unit row with the damage its kind dealt and its damage per second.</summary>
public class UnitDamageStatView : SelectedUnitView
{
    public Text? damageText;
    public Text? dpsText;

    private LevelDamageStatistics? _levelDamageStatistics;

    [Inject]
    public void InjectStatistics(LevelDamageStatistics levelDamageStatistics) => _levelDamageStatistics = levelDamageStatistics;

    public override void SetUp(ZombieUnitConfig unitConfig, UnitImageType unitImageType)
    {
        base.SetUp(unitConfig, unitImageType);
        // Without injected statistics both figures show as zero. They are read once per SetUp, so
        // the row needs another refresh to show newer damage.
        var (damage, dps) = _levelDamageStatistics?.GetInfoForUnit(unitConfig) ?? (0f, 0f);
        if (damageText.Exists()) damageText!.Value = damage.Prettify();
        if (dpsText.Exists()) dpsText!.Value = dps.Prettify();
    }
}

/// <summary>The player's units as cards, or as statistics rows with the boss first.</summary>
public class SelectedUnitsView : Behaviour
{
    public SelectedUnitView[] unitViews = Array.Empty<SelectedUnitView>();
    public bool firstReservedForBoss;
    /// <summary>
    /// When off, the view does not refresh itself on start or enable and waits for its owner to
    /// call Refresh.
    /// </summary>
    public bool automaticRefresh = true;

    private CardDeck? _cardDeck;
    private bool _started;

    [Inject]
    public void Inject(CardDeck cardDeck) => _cardDeck = cardDeck;

    protected override void Start()
    {
        _started = true;
        if (automaticRefresh) Refresh();
    }

    protected override void OnEnable()
    {
        if (_started && automaticRefresh) Refresh();
    }

    public void Refresh()
    {
        if (_cardDeck is null) return;
        var entries = _cardDeck.CurrentUnitCards.ToList();
        if (firstReservedForBoss)
        {
            // The boss is the last deck entry but takes row 0, so the others move down by one.
            // With entries A, B, C and boss, rows 1 to 3 show A, B and C, and the test against the
            // count keeps the boss from appearing again in row 4.
            for (var k = 1; k < unitViews.Length; k++)
            {
                var show = k < entries.Count && entries[k - 1] is not null;
                if (show) unitViews[k].SetUp(entries[k - 1]!, UnitImageType.CardSelectViewSmall);
                unitViews[k].SceneObject.SetActive(show);
            }
            // A deck without a boss has nothing to show in the boss row.
            if (unitViews.Length > 0)
            {
                var boss = entries[^1];
                if (boss is not null) unitViews[0].SetUp(boss, UnitImageType.CardSelectViewSmall);
                unitViews[0].SceneObject.SetActive(boss is not null);
            }
            return;
        }
        for (var i = 0; i < unitViews.Length; i++)
        {
            // Rows match deck positions, so an empty deck slot hides its own row and the later
            // units do not move up.
            var show = i < entries.Count && entries[i] is not null;
            if (show) unitViews[i].SetUp(entries[i]!, UnitImageType.CardSelectViewSmall);
            unitViews[i].SceneObject.SetActive(show);
        }
    }
}

/// <summary>Refreshes the damage statistics and the unit rows each time it is shown.</summary>
public class StatsPanel : Behaviour, IUINeedInject
{
    public SelectedUnitsView? selectedUnitsView;

    private LevelDamageStatistics? _levelDamageStatistics;
    /// <summary>
    /// Guards against an enable that comes before Start, which does the first refresh itself.
    /// </summary>
    private bool _started;

    public SceneObject InjectObject => SceneObject;

    [Inject]
    public void Inject(LevelDamageStatistics levelDamageStatistics) => _levelDamageStatistics = levelDamageStatistics;

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    private void Refresh()
    {
        // This has to come before the rows are refreshed, because they copy the damage per second
        // into their texts during SetUp and would otherwise show the previous figures.
        _levelDamageStatistics?.RefreshDps();
        if (selectedUnitsView.Exists()) selectedUnitsView!.Refresh();
    }
}
