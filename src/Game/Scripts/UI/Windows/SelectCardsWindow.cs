/*
 * Draws the offer held in ShowData and hands the chosen card back to an awaiting caller.
 * SetParameters comes first: it stores the offer, clears the old pick and builds the views.
 * CardSelected then waits until a view's click callback sets _selectedCardIndex, which points into
 * the same CardsPool the views were built from. A refresh rebuilds the views and counts against
 * the allowance in LevelPlayData.
 */
using Data.Cards;
using Level.Data;
using UI.Cards;
using Utils;

namespace UI.Windows;

/// <summary>The card offer: one view per offered card, a refresh button with its allowance, and the choice.</summary>
public class SelectCardsWindow : UiWindow, IUiWindow<SelectCardsWindow, SelectCardsWindow.ShowData>, IWindowPause, IUINeedInject
{
    public Transform? cardsContainer;
    public SelectCardWrapperUI? cardTemplate;
    public Button? refreshButton;
    public Text? refreshCountLeft;
    public float delayBetweenCards = 0.1f;

    private IObjectResolver? _resolver;
    private LevelPlayData? _levelPlayData;
    private ShowData? _showData;
    /// <summary>
    /// Position of the pick in CardsPool; -1 means nothing is picked yet, which is what
    /// CardSelected waits on.
    /// </summary>
    private int _selectedCardIndex = -1;
    /// <summary>
    /// Refresh clicks so far; SetParameters leaves it alone, so a later offer goes on from the
    /// earlier count.
    /// </summary>
    private int _refreshCount;
    private readonly List<SelectCardWrapperUI> _views = new();

    public SceneObject InjectObject => SceneObject;
    public int RefreshCount => _refreshCount;
    public IReadOnlyList<SelectCardWrapperUI> Views => _views;
    /// <summary>The cards on offer, in the order of their views.</summary>
    public IReadOnlyList<CoreSelectableCard> OfferedCards => _showData?.CardsPool ?? [];

    public sealed record ShowData(IReadOnlyList<CoreSelectableCard> CardsPool, Action RefreshCards)
        : IUiWindowParams<SelectCardsWindow, ShowData>;

    [Inject]
    public void Inject(IObjectResolver resolver, LevelPlayData levelPlayData)
    {
        _resolver = resolver;
        _levelPlayData = levelPlayData;
    }

    protected override void Start()
    {
        if (cardTemplate.Exists()) cardTemplate!.SceneObject.SetActive(false);
    }

    public void SetParameters(ShowData parameters)
    {
        _showData = parameters;
        _selectedCardIndex = -1;
        if (refreshCountLeft.Exists()) refreshCountLeft!.SceneObject.SetActive(_levelPlayData?.RefreshEffectCountLeft.Enabled == true);
        UpdateRefreshButton();
        BuildCards();
        if (refreshButton.Exists())
        {
            // SetParameters runs for every offer, so without this a second offer would leave two
            // listeners and one click would refresh twice.
            refreshButton!.OnClick.RemoveAllListeners();
            refreshButton.OnClick.AddListener(() =>
            {
                // Must come before BuildCards, which reads the pool again and would otherwise draw
                // the old cards.
                _showData?.RefreshCards();
                _refreshCount++;
                BuildCards();
                UpdateRefreshButton();
            });
        }
    }

    private void BuildCards()
    {
        _views.Clear();
        if (!cardsContainer.Exists()) return;
        // At once, last to first: the new cards take their places in the same frame.
        for (var i = cardsContainer!.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(cardsContainer.GetChild(i).SceneObject);
        if (_showData is null || !cardTemplate.Exists()) return;
        var pool = _showData.CardsPool;
        for (var i = 0; i < pool.Count; i++)
        {
            // The click callback needs its own copy: the loop variable is shared by the callbacks,
            // so with three cards each click would store 3.
            var index = i;
            var card = pool[i];
            var view = _resolver is not null ? _resolver.Instantiate(cardTemplate!, cardsContainer) : EngineObject.Instantiate(cardTemplate!, cardsContainer);
            _views.Add(view);
            view.SetUp(card, () =>
            {
                view.AnimateClick();
                _selectedCardIndex = index;
            });
            // Staggers the entrance: at the default 0.1 the first card starts at once and the
            // third after 0.2 s.
            view.AnimateAppear(card.Rarity, delayBetweenCards * i);
        }
    }

    private void UpdateRefreshButton()
    {
        if (!refreshButton.Exists()) return;
        var allowed = _levelPlayData?.RefreshEffectCountLeft ?? default;
        // With the allowance disabled, refreshing is unlimited and SetParameters has already
        // hidden the counter.
        if (!allowed.Enabled)
        {
            refreshButton!.Interactable = true;
            return;
        }
        var v = allowed.Value;
        // For an allowance of 3 the button works at counts 0, 1 and 2; at 3 it locks and the
        // counter is hidden with it.
        refreshButton!.Interactable = _refreshCount != v;
        if (refreshCountLeft.Exists())
        {
            refreshCountLeft!.Value = string.Format("{0}/{1}", _refreshCount, v);
            refreshCountLeft.SceneObject.SetActive(refreshButton.Interactable);
        }
    }

    /// <summary>Waits for the player's pick, confirms it behind the blocker for 0.7 s of real time, then closes.</summary>
    public async ValueTask<CoreSelectableCard> CardSelected(CancellationToken cancellationToken)
    {
        await Async.WaitUntil(() => _selectedCardIndex >= 0, cancellationToken);
        var manager = _resolver?.ResolveOrDefault<UiWindowsManager>();
        var blocker = manager?.ShowWindow<ModalBlocker>();
        // Unscaled time, because this window pauses the game and a scaled delay would stand still
        // at time scale zero.
        await Async.Delay(0.7f, TimeKind.Unscaled, cancellationToken);
        blocker?.Close();
        SceneObject.SetActive(false);
        IsShown.Value = false;
        return _showData!.CardsPool[_selectedCardIndex];
    }
}
