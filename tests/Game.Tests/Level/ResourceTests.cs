/*
 * Checks how a level's resource storage keeps amounts, caps, spending and rewards, and how the
 * income ticker feeds it. Every test works on one storage whose change messages pass through a
 * broker into a list, so both the amount held and what was announced can be compared. xUnit
 * creates the class anew for each case, so amounts, caps and the list start empty. The ticker test
 * also steps a game loop and changes the global time scale.
 */
using Data.GameResources;
using Level;

namespace Morrowfen.Game.Tests.Level;

public sealed class ResourceTests : IDisposable
{
    private readonly TestLoop _loop = new();
    private readonly MessageBroker<GameResourceCountChanged> _broker = new(new MessageBrokerOptions());
    private readonly List<GameResourceCountChanged> _published = new();
    private readonly BrainsResource _brains = new();
    private readonly GoldResource _gold = new();
    private readonly LevelResourceStorage _storage;

    public ResourceTests()
    {
        _broker.Subscribe(_published.Add);
        _storage = new LevelResourceStorage(_broker);
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Add_clamps_to_the_cap_and_to_zero_and_publishes_every_call_even_when_nothing_changed()
    {
        // Setting the cap publishes nothing, so three messages are expected: 0 + 15 stops at 10,
        // 10 + 1 stays at 10, and 10 - 25 stops at 0.
        _storage.SetMaxCountForResource(_brains, 10f);
        _storage.Add(_brains, 15f);
        _storage.Add(_brains, 1f);
        _storage.Add(_brains, -25f);

        Assert.Equal(0f, _storage.GetCount(_brains));
        Assert.Equal(new[] { 10f, 10f, 0f }, _published.Select(p => p.CurrentCount));
        Assert.All(_published, p => Assert.Same(_brains, p.Resource));
    }

    [Theory]
    [InlineData(7f, 7f, true, 0f)]
    [InlineData(6.99f, 7f, false, 6.99f)]
    public void Try_spend_spends_only_when_there_is_enough_and_publishes_only_then(float held, float price, bool spent, float left)
    {
        _storage.Add(_brains, held);
        // The Add above has published too; clearing leaves only what TrySpend sends.
        _published.Clear();

        Assert.Equal(spent, _storage.TrySpend(_brains, price));
        Assert.Equal(left, _storage.GetCount(_brains), 4);
        Assert.Equal(spent ? 1 : 0, _published.Count);
    }

    [Fact]
    public void A_resource_never_seen_reads_zero_has_no_cap_and_has_enough_compares_with_the_price()
    {
        Assert.Equal(0f, _storage.GetCount(_gold));
        Assert.Equal(float.MaxValue, _storage.GetMaxCountForResource(_gold));
        _storage.Add(_brains, 6.5f);
        Assert.False(_storage.HasEnough(_brains, 7));
        _storage.Add(_brains, 0.5f);
        Assert.True(_storage.HasEnough(_brains, 7));
    }

    [Fact]
    public void Caps_only_grow_a_first_negative_cap_is_zero_and_setting_one_does_not_lower_the_amount()
    {
        // The amount goes in before the cap, because Add would otherwise clamp it to 10.
        _storage.Add(_brains, 20f);
        _storage.SetMaxCountForResource(_brains, 10f);
        _storage.SetMaxCountForResource(_brains, 5f);
        Assert.Equal(10f, _storage.GetMaxCountForResource(_brains));
        Assert.Equal(20f, _storage.GetCount(_brains));

        // With no earlier cap even -3 takes effect, as 0, so the resource no longer reads as
        // uncapped.
        _storage.SetMaxCountForResource(_gold, -3f);
        Assert.Equal(0f, _storage.GetMaxCountForResource(_gold));
    }

    [Fact]
    public void Rewards_are_listed_in_order_with_repeats_and_leave_the_amounts_alone()
    {
        _storage.AddReward(_gold, 5f);
        _storage.AddReward(_gold, 5f);
        _storage.AddReward(_brains, 2f);

        Assert.Equal(new[] { (_gold as GameResourceBase, 5f), (_gold, 5f), (_brains, 2f) }, _storage.Rewards.Select(r => (r.Resource, r.Amount)));
        Assert.Equal(0f, _storage.GetCount(_gold));
        Assert.Empty(_published);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // one entry listed twice
    public void Ticker_adds_income_per_second_of_scaled_time_up_to_the_cap_counts_one_entry_per_resource_and_stops_while_paused(bool sameEntry)
    {
        _brains.Name = "Brains";
        var first = new TickableResource { Resource = _brains, AmountPerMinute = 30f, MaxCount = 10f };
        var ticker = new LevelResourceTicker();
        // The repeated entry asks for a cap of 20, and caps can grow, so a cap still at 10 proves
        // that entry was dropped before its cap was applied.
        var errors = LevelWorld.CaptureErrors(() => ticker.Inject(new[]
        {
            first,
            sameEntry ? first : new TickableResource { Resource = _brains, AmountPerMinute = 30f, MaxCount = 20f },
            new TickableResource { Resource = null, AmountPerMinute = 30f, MaxCount = 10f },
        }, _storage));
        Assert.Equal(new[] { "Level income lists the resource 'Brains' more than once: only its first entry counts", "Level income entry without a resource is skipped" },
            errors);
        Assert.Equal(10f, _storage.GetMaxCountForResource(_brains));

        var frames = 0;
        _loop.Loop.AddSystem(FramePhase.Update, 0, new FrameAction(() => { ticker.Tick(); frames++; }));
        // 30 per minute is 0.5 per second, so 60 frames of 1/60 s give 0.5; counting both entries
        // would give 1.
        _loop.Steps(60, 1f / 60f);
        Assert.Equal(0.5f, _storage.GetCount(_brains), 3);
        Assert.Equal(60, _published.Count); // once per frame

        Time.TimeScale = 0f;
        _loop.Steps(30);
        Assert.Equal(0.5f, _storage.GetCount(_brains), 3);
        Time.TimeScale = 1f;

        // The missing 9.5 needs 19 s of scaled time at 0.5 per second. The clamp lands on the cap
        // itself, so the comparison needs no tolerance.
        _loop.Steps(60 * 25);
        Assert.Equal(10f, _storage.GetCount(_brains));
    }

    private sealed class FrameAction(Action action) : IFrameSystem
    {
        public void Run() => action();
    }
}
