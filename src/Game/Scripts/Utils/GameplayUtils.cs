namespace Utils;

public static partial class GameplayUtils
{
    /// <summary>
    /// Draws up to <paramref name="count"/> different cards, each proportional to its weight among the cards not
    /// yet excluded. Every drawn card is appended to <paramref name="exclude"/> as well, so later calls with the
    /// same list skip it. Draws come from the loop's random source: it starts differently on every run unless
    /// its state was set, so two offers never repeat one fixed sequence.
    /// </summary>
    public static List<TCard> GetRandomSet<TEntry, TCard>(IReadOnlyList<TEntry> pool, int count, List<TCard> exclude)
        where TEntry : IWeightedEntry<TCard>
        where TCard : class
    {
        var result = new List<TCard>();
        var rng = GameLoop.Current.Random.Generator;
        // The exclusion list may hold cards of other offers, so whether anything is left is decided by the pool
        // itself, not by comparing the two counts.
        for (var draw = 0; draw < count; draw++)
        {
            var total = 0f;
            var drawable = false;
            for (var i = 0; i < pool.Count; i++)
            {
                var e = pool[i];
                if (exclude.Contains(e.Card)) continue;
                total += e.Weight;
                drawable = true;
            }
            if (!drawable) break;

            var threshold = (float)(total * rng.NextDouble());
            var sum = 0f;
            for (var i = 0; i < pool.Count; i++)
            {
                var e = pool[i];
                if (exclude.Contains(e.Card)) continue;
                sum += e.Weight;
                if (threshold <= sum)
                {
                    result.Add(e.Card);
                    exclude.Add(e.Card);
                    break;
                }
            }
        }
        return result;
    }
}
