using Data.Cards;

namespace Morrowfen.Autoplay;

/// <summary>The simple players the balance is measured with.</summary>
public static class PlayStrategies
{
    public static readonly IPlayStrategy None = new NoCards();
    public static readonly IPlayStrategy Cheapest = new CheapestCard();
    public static readonly IPlayStrategy RandomCard = new RandomAffordable();
    public static readonly IPlayStrategy Dearest = new SaveForDearest();

    public static IReadOnlyList<IPlayStrategy> All { get; } = [None, Cheapest, RandomCard, Dearest];

    /// <summary>The strategies that play cards at all.</summary>
    public static IReadOnlyList<IPlayStrategy> CardPlaying { get; } = [Cheapest, RandomCard, Dearest];

    public static IPlayStrategy ByName(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"unknown strategy '{name}'; known: {string.Join(" ", All.Select(s => s.Name))}");

    /// <summary>Presses nothing; takes the first offered card, since an offer holds the game until one is taken.</summary>
    private sealed class NoCards : IPlayStrategy
    {
        public string Name => "none";
        public void Play(DayPlay play) { }
        public int PickOffer(IReadOnlyList<CoreSelectableCard> offered, DayPlay play) => 0;
    }

    /// <summary>Presses the cheapest card it can afford whenever it can; takes the first offered card.</summary>
    private sealed class CheapestCard : IPlayStrategy
    {
        public string Name => "cheapest";

        public void Play(DayPlay play)
        {
            BarCard? best = null;
            foreach (var card in play.Cards)
                if (card.Affordable && (best is null || card.Price < best.Value.Price)) best = card;
            if (best is { } b) play.Press(b);
        }

        public int PickOffer(IReadOnlyList<CoreSelectableCard> offered, DayPlay play) => 0;
    }

    /// <summary>Presses a random card among those it can afford whenever there is one; takes a random offered card.</summary>
    private sealed class RandomAffordable : IPlayStrategy
    {
        public string Name => "random";

        public void Play(DayPlay play)
        {
            var affordable = play.Cards.Where(c => c.Affordable).ToList();
            if (affordable.Count > 0) play.Press(affordable[play.Random.Next(affordable.Count)]);
        }

        public int PickOffer(IReadOnlyList<CoreSelectableCard> offered, DayPlay play) => play.Random.Next(offered.Count);
    }

    /// <summary>Saves brains for the dearest card of the bar and presses only that one; takes the first offered card.</summary>
    private sealed class SaveForDearest : IPlayStrategy
    {
        public string Name => "dearest";

        public void Play(DayPlay play)
        {
            BarCard? dearest = null;
            foreach (var card in play.Cards)
                if (dearest is null || card.Price > dearest.Value.Price) dearest = card;
            if (dearest is { Affordable: true } d) play.Press(d);
        }

        public int PickOffer(IReadOnlyList<CoreSelectableCard> offered, DayPlay play) => 0;
    }
}
