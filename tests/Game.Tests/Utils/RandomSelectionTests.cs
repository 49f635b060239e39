/*
 * Pins down how GameplayUtils.GetRandomSet draws cards by weight without repeats, and how the list
 * Shuffle orders entries. Pool turns pairs of card and weight into entries, which go to the call
 * with an exclusion list that it both reads and extends with its draws. The random numbers come
 * from shared state set by creating a TestLoop, so the loop must exist before anything is drawn,
 * and its argument decides whether a run can be repeated.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils;

public class RandomSelectionTests
{
    /// <summary>
    /// Has no equality of its own, so two cards match only when they are the same instance,
    /// whatever their titles.
    /// </summary>
    private sealed class TestCard(string title)
    {
        public override string ToString() => title;
    }

    private readonly record struct Entry(TestCard Card, float Weight) : IWeightedEntry<TestCard>;

    private static readonly TestCard A = new("A"), B = new("B"), C = new("C");

    private static Entry[] Pool(params (TestCard card, float weight)[] entries) => entries.Select(e => new Entry(e.card, e.weight)).ToArray();

    [Fact]
    public void Draws_every_card_once_and_excludes_what_it_drew()
    {
        using var loop = new TestLoop();
        var exclude = new List<TestCard>();
        var set = GameplayUtils.GetRandomSet(Pool((A, 1), (B, 1), (C, 1)), 3, exclude);
        Assert.Equal(new[] { A, B, C }, set.OrderBy(c => c.ToString()));
        Assert.Equal(set, exclude);
        // The grown list keeps them out of the next offer.
        Assert.Empty(GameplayUtils.GetRandomSet(Pool((A, 1), (B, 1), (C, 1)), 3, exclude));
    }

    [Fact]
    public void Count_beyond_the_drawable_cards_gives_only_those()
    {
        using var loop = new TestLoop();
        var exclude = new List<TestCard> { B };
        var set = GameplayUtils.GetRandomSet(Pool((A, 1), (B, 1), (C, 1)), 5, exclude);
        Assert.Equal(new[] { A, C }, set.OrderBy(c => c.ToString()));
        Assert.Equal(3, exclude.Count);
    }

    [Fact]
    public void Fully_excluded_pool_gives_nothing_without_drawing()
    {
        using var loop = new TestLoop(7);
        Assert.Empty(GameplayUtils.GetRandomSet(Pool((A, 1), (B, 1)), 2, new List<TestCard> { B, A }));
        // If the call had used up a random number, this would be the second one for state 7 and
        // would differ from the first one of the fresh loop below.
        var next = Random.Value;
        using var fresh = new TestLoop(7);
        Assert.Equal(Random.Value, next);
    }

    [Fact]
    public void Cards_of_other_offers_in_the_exclusion_list_do_not_empty_the_offer()
    {
        using var loop = new TestLoop();
        var others = new List<TestCard> { new("X"), new("Y"), new("Z") };
        // None of the three excluded cards is in the pool. Subtracting the length of the list from
        // the pool size would give 0 cards to draw instead of 3.
        var set = GameplayUtils.GetRandomSet(Pool((A, 1), (B, 1), (C, 1)), 2, others);
        Assert.Equal(2, set.Count);
        Assert.Equal(5, others.Count);
    }

    [Fact]
    public void A_card_in_two_entries_is_drawn_once()
    {
        using var loop = new TestLoop();
        for (var run = 0; run < 200; run++)
        {
            // Three entries hold only two different cards, so after A is drawn its other entry
            // must drop out too. A has 10 of the 11 weight, so most runs put this to the test.
            var set = GameplayUtils.GetRandomSet(Pool((A, 5), (B, 1), (A, 5)), 3, new List<TestCard>());
            Assert.Equal(2, set.Count);
            Assert.Equal(2, set.Distinct().Count());
        }
    }

    [Fact]
    public void Draws_are_proportional_to_weight_and_weight_zero_is_never_drawn()
    {
        using var loop = new TestLoop(99);
        var pool = Pool((A, 1), (B, 0), (C, 3));
        var counts = new Dictionary<TestCard, int> { [A] = 0, [B] = 0, [C] = 0 };
        const int draws = 20000;
        for (var i = 0; i < draws; i++) counts[GameplayUtils.GetRandomSet(pool, 1, new List<TestCard>()).Single()]++;
        Assert.Equal(0, counts[B]);
        // A has 1 of the total weight 4, so 0.25 is expected, and C has 0.75. The standard
        // deviation over 20000 draws is about 0.003, which the margin of 0.02 exceeds six times.
        Assert.InRange(counts[A] / (double)draws, 0.23, 0.27);
        Assert.InRange(counts[C] / (double)draws, 0.73, 0.77);
    }

    [Fact]
    public void Threshold_zero_draws_the_first_drawable_entry_even_of_weight_zero()
    {
        using var loop = new TestLoop();
        // With A excluded the remaining weights add up to 0, so the threshold is 0 as well, and B
        // is reached first.
        var set = GameplayUtils.GetRandomSet(Pool((A, 0), (B, 0), (C, 0)), 1, new List<TestCard> { A });
        Assert.Equal(new[] { B }, set);
    }

    [Fact]
    public void Sources_without_a_set_state_do_not_repeat_across_runs()
    {
        var cards = Enumerable.Range(0, 20).Select(i => new TestCard("c" + i)).ToArray();
        var pool = cards.Select(c => new Entry(c, 1)).ToArray();
        List<TestCard> Offer()
        {
            using var loop = new TestLoop(randomState: null);
            return GameplayUtils.GetRandomSet(pool, 20, new List<TestCard>());
        }
        // Two independent orders of 20 equally weighted cards agree by chance only once in 20!
        // cases.
        Assert.NotEqual(Offer(), Offer());
    }

    [Fact]
    public void Same_state_gives_the_same_offer()
    {
        var pool = Pool((A, 1), (B, 2), (C, 3));
        List<TestCard> Offer()
        {
            using var loop = new TestLoop(5);
            return GameplayUtils.GetRandomSet(pool, 3, new List<TestCard>());
        }
        Assert.Equal(Offer(), Offer());
    }

    [Fact]
    public void Shuffle_keeps_the_entries_and_reaches_every_order_evenly()
    {
        using var loop = new TestLoop(3);
        var one = new List<int> { 42 };
        one.Shuffle();
        Assert.Equal(new[] { 42 }, one);
        new List<int>().Shuffle();

        var seen = new Dictionary<string, int>();
        const int runs = 6000;
        for (var i = 0; i < runs; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            Assert.Equal(new[] { 1, 2, 3 }, list.Order());
            var key = string.Concat(list);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, seen.Count);
        // Each of the 6 orders is expected 1000 times with a standard deviation of about 29, so
        // the range allows roughly five of them either way.
        Assert.All(seen.Values, n => Assert.InRange(n, 850, 1150));
    }
}
