using Data.Cards;
using Data.GameResources;
using Level;
using UI.Cards;

namespace Morrowfen.Autoplay;

/// <summary>
/// What a strategy sees and does while a day runs: the bar's unit cards with the prices they show, the brains in
/// store, and presses that go through the cards' own buttons, as a tap would.
/// </summary>
public sealed class DayPlay
{
    private readonly CardDeckUI _bar;
    private readonly LevelBoosterEffectsHolder _boosters;
    private readonly LevelResourceStorage _storage;
    private readonly BrainsResource _brains;

    internal DayPlay(IObjectResolver level, System.Random random)
    {
        _bar = level.Resolve<CardDeckUI>();
        _boosters = level.Resolve<LevelBoosterEffectsHolder>();
        _storage = level.Resolve<LevelResourceStorage>();
        _brains = level.Resolve<BrainsResource>();
        Random = random;
    }

    /// <summary>The strategy's own random numbers, drawn from the run's seed (the game's random stays untouched).</summary>
    public System.Random Random { get; }

    public float Brains => _storage.GetCount(_brains);

    /// <summary>Presses made that spent brains.</summary>
    public int CardsPlayed { get; private set; }

    /// <summary>The filled unit slots of the bar, read afresh on each call.</summary>
    public IReadOnlyList<BarCard> Cards
    {
        get
        {
            var cards = new List<BarCard>(_bar.cards.Length);
            var brains = Brains;
            for (var i = 0; i < _bar.cards.Length; i++)
            {
                var view = _bar.cards[i];
                if (!view.Exists() || view.Unit is not { } unit) continue;
                _boosters.ProcessSpawnPriceForUnit(unit, out var price, spendUsages: false);
                cards.Add(new BarCard(i, unit, price, price <= brains, view));
            }
            return cards;
        }
    }

    /// <summary>Taps the card's spawn button; true when the tap spent brains.</summary>
    public bool Press(BarCard card)
    {
        var before = Brains;
        if (!Taps.Tap(card.View.spawnButton)) return false;
        if (Brains < before) CardsPlayed++;
        return Brains < before;
    }

    /// <summary>The offered card's button: the view that fits the card's kind.</summary>
    internal static Button? OfferButton(SelectCardWrapperUI view, CoreSelectableCard card) => card switch
    {
        CoreGetUnitCard => view.getUnitCardUI?.button,
        CoreGetEffectCard => view.getEffectCardUI?.button,
        _ => null,
    };
}
