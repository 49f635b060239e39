/*
 * Holds the views for applied effects: a text row with live counters, a single icon slot, and the
 * strip that pools those slots. The row keeps the record it was given and polls its providers
 * every frame. The strip works the other way, reading the effects holder only when enabled or when
 * Refresh is called, and pushing each record into a slot through SetEffect.
 */
using System.Globalization;
using Boosters;
using Data;
using Level;
using UI.Cards;
using Utils;

namespace UI.Effects;

/// <summary>A view of one effect record.</summary>
public abstract class EffectUI<T> : Behaviour
{
    public abstract void SetUp(T data);
}

/// <summary>A row of the active-cards window: the effect's card and its description with live time and usages.</summary>
public class SimpleEffectUI : EffectUI<AppliedLevelEffectInfo>
{
    public Text? description;
    public GetEffectCardUI? effectCardUI;

    private AppliedEffectInfo? _data;
    /// <summary>
    /// Holds the description without counters, the base from which each frame's text is rebuilt.
    /// </summary>
    private string _defaultDesc = "";

    public override void SetUp(AppliedLevelEffectInfo data)
    {
        _data = data;
        // The stack count is read here only, so a later change of stacks reaches the description
        // at the next SetUp.
        _defaultDesc = data.Data.GetDescription(data.StackCount());
        if (description.Exists()) description!.Value = _defaultDesc;
        if (effectCardUI.Exists()) effectCardUI!.SetUp(data);
        UpdateText();
    }

    // Runs whether or not the game is paused: the open window shows the time left, which a pause holds still.
    protected override void Update() => UpdateText();

    private void UpdateText()
    {
        if (_data is null) return;
        var time = _data.TimeLeft;
        var usages = _data.UsageCount;
        // With neither provider present, the plain description written by SetUp stays in place.
        if (time is null && usages is null) return;
        // Starting again from the stored description keeps the counter lines from piling up frame
        // after frame.
        var text = _defaultDesc;
        // Zero and the untracked value −1 both add no line. An effect with 12.5 seconds and −1
        // usages gets the time line alone.
        if (time is not null && time() is var t && t > 0f) text += string.Format(CultureInfo.InvariantCulture, "\nTime lift: {0}s", t);
        if (usages is not null && usages() is var u && u > 0) text += string.Format(CultureInfo.InvariantCulture, "\nUsages left: {0}", u);
        if (description.Exists()) description!.Value = text;
    }
}

/// <summary>One small effect icon, empty or filled.</summary>
public class EffectPreview : Behaviour
{
    public SceneObject? empty;
    public SceneObject? effectSet;
    public Image? effectIcon;

    private RarityVisualConfig? _rarityVisualConfig;

    [Inject]
    public void Inject(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    /// <summary>
    /// Derived from the filled object's own active flag, so there is no separate state to keep in
    /// step; without that object it is false.
    /// </summary>
    public bool IsSet => effectSet.Exists() && effectSet!.ActiveSelf;

    public void SetEmpty()
    {
        if (empty.Exists()) empty!.SetActive(true);
        if (effectSet.Exists()) effectSet!.SetActive(false);
    }

    public void SetEffect(AppliedLevelEffectInfo info)
    {
        if (empty.Exists()) empty!.SetActive(false);
        if (effectSet.Exists()) effectSet!.SetActive(true);
        if (effectIcon.Exists())
        {
            // The sprite is assigned even when it is null, so a reused slot never keeps the icon
            // of the effect it showed before.
            effectIcon!.Sprite = info.EffectIcon;
            effectIcon.Material = _rarityVisualConfig?.GetVisual(info.Rarity).effectGradient;
        }
    }
}

/// <summary>The strip of small icons of the level effects not linked to a unit.</summary>
public class EffectPreviewHolder : Behaviour
{
    public const int StartPoolCount = 10;

    public EffectPreview? effectPreview;
    public Transform? effectHolder;
    public ScrollRect? scrollView;

    private LevelBoosterEffectsHolder? _levelBoosterEffectsHolder;
    private IObjectResolver? _objectResolver;
    private readonly List<EffectPreview> _listOfEffectsViews = new();

    public IReadOnlyList<EffectPreview> Views => _listOfEffectsViews;

    [Inject]
    public void Inject(LevelBoosterEffectsHolder levelBoosterEffectsHolder, IObjectResolver objectResolver)
    {
        _levelBoosterEffectsHolder = levelBoosterEffectsHolder;
        _objectResolver = objectResolver;
    }

    protected override void OnEnable()
    {
        if (_listOfEffectsViews.Count == 0) PopulateEffects();
        Refresh();
    }

    private void PopulateEffects()
    {
        if (!effectPreview.Exists() || !effectHolder.Exists()) return;
        // The template is switched off so that it does not show beside its copies, which are
        // emptied first and then switched on.
        effectPreview!.SceneObject.SetActive(false);
        for (var i = 0; i < StartPoolCount; i++)
        {
            var view = _objectResolver is not null ? _objectResolver.Instantiate(effectPreview, effectHolder) : EngineObject.Instantiate(effectPreview, effectHolder);
            view.SetEmpty();
            view.SceneObject.SetActive(true);
            _listOfEffectsViews.Add(view);
        }
    }

    public void Refresh()
    {
        if (!effectPreview.Exists() || !effectHolder.Exists()) return;
        var index = 0;
        if (_levelBoosterEffectsHolder is not null)
        {
            foreach (var info in _levelBoosterEffectsHolder.GetInfos())
            {
                // Effects tied to a unit are skipped before a slot is taken, so they leave no gaps
                // in the strip.
                if (info.ForUnit.Enabled) continue;
                // Takes the next pooled view, or makes one once the pool runs out, and moves the
                // index that the lines after the loop use as the filled count.
                var view = TransformUtils.GetOrCreateViewInChildren(effectHolder!, effectPreview!, _listOfEffectsViews, ref index, _objectResolver);
                view.SetEffect(info);
                view.SceneObject.SetActive(true);
            }
        }
        // Scrolling starts at the tenth filled icon: nine leave it off, ten turn it on.
        if (scrollView.Exists()) scrollView!.Enabled = index > 9;
        // Slots past the filled ones may still show effects that have ended, so they are reset to
        // empty but stay visible.
        for (var i = index; i < _listOfEffectsViews.Count; i++) _listOfEffectsViews[i].SetEmpty();
    }
}
