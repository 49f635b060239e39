/*
 * Maps the deck's current unit cards onto a fixed array of rows, hiding rows that have no card.
 * Refresh runs from Start and from later enablings while automaticRefresh is on; an owner such as
 * StatsPanel can also call it. In boss mode the last deck entry goes to row 0 and the others shift
 * down by one.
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

/// <summary>The player's units as cards, or as statistics rows with the boss first.</summary>
public class SelectedUnitsView : Behaviour
{
    public SelectedUnitView[] unitViews = Array.Empty<SelectedUnitView>();
    public bool firstReservedForBoss;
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
        // The first OnEnable comes before Start, so the flag leaves the first fill to Start.
        if (_started && automaticRefresh) Refresh();
    }

    public void Refresh()
    {
        if (_cardDeck is null) return;
        var entries = _cardDeck.CurrentUnitCards.ToList();
        if (firstReservedForBoss)
        {
            for (var k = 1; k < unitViews.Length; k++)
            {
                // Row k takes entry k - 1, and k < Count keeps the last entry, the boss's, out:
                // with 5 entries, rows 1 to 4 show entries 0 to 3.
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
            var show = i < entries.Count && entries[i] is not null;
            if (show) unitViews[i].SetUp(entries[i]!, UnitImageType.CardSelectViewSmall);
            unitViews[i].SceneObject.SetActive(show);
        }
    }
}
