/*
 * Exercises the card deck and the level's booster effects inside a LevelWorld, from adding a card
 * to the zombies and prices that result. Tests set up configurations and start units, call Build,
 * and then act through Tap, the deck or the effects holder. The holder is the common point: it
 * alters spawn prices and counts, passes boosters on to units, and drops expired effects on a
 * tick. Brains in the storage are the currency that taps spend.
 */
using Boosters;
using Boosters.Abstract;
using Boosters.Data;
using Data;
using Data.Cards;
using Data.Units;
using Level;
using Units;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Level;

public sealed class DeckAndBoosterTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Resolved from the level on each use, so a test has to call Build before touching it.
    /// </summary>
    private LevelBoosterEffectsHolder Holder => _w.Resolve<LevelBoosterEffectsHolder>();

    private static ParamModifyBoosterData Price(ModificatorType how, float value, int usages = -1) =>
        new() { Name = $"price{how}{value}", parameterType = ParamType.SpawnUnitPrice, modificationType = how, Value = value, UsageCount = usages };

    /// <summary>
    /// A Pct value of 1 adds one hundred percent, which turns a count of 1 into 2.
    /// </summary>
    private static DoubleUnitCountOnSpawnData Count(DoubleUnitCountOnSpawnType type, params IBoosterApplyCondition[] conditions)
    {
        var d = new DoubleUnitCountOnSpawnData { Name = "double" + type, modificationType = ModificatorType.Pct, Value = 1f, SpawnType = type };
        d.ConditionsContainer.Conditions.AddRange(conditions);
        return d;
    }

    /// <summary>
    /// Role says which side of a hit the condition looks at and faction whose units match. Without
    /// units the list is empty, and the condition speaks of the faction alone.
    /// </summary>
    private static ByUnitCondition Only(UnitRole role, Faction faction, params UnitConfig[] units) =>
        new(faction, role) { Units = units.ToList() };

    [Fact]
    public void The_deck_lists_unit_cards_in_order_then_the_boss_is_full_at_the_bars_slot_count_and_a_boss_brings_its_passive_effects_at_once()
    {
        var units = new[] { _w.Zombie("A"), _w.Zombie("B"), _w.Zombie("C") };
        var boss = _w.Boss("Boss");
        var armour = new ParamModifyBoosterData { Name = "Armour", parameterType = ParamType.Armor, Value = 2f };
        var rage = new ParamModifyBoosterData { Name = "Rage", parameterType = ParamType.Damage, Value = 0.1f };
        boss.PassiveLevelEffects =
        [
            new BossPassiveBuff { Buff = new EffectToApply { effect = armour, stackCount = 1f, title = "Armour" }, VisibleInCore = false },
            new BossPassiveBuff { Buff = new EffectToApply { effect = rage, stackCount = 2f, title = "Rage" }, Rarity = RarityType.Epic, VisibleInCore = true },
        ];
        _w.Build();
        var deck = _w.Deck;

        deck.AddUnitCard(units[0]);
        deck.AddUnitCard(units[1]);
        // The free unit slot shows as null, and there is no entry for a boss until one is added.
        Assert.Equal(new ZombieUnitConfig?[] { units[0], units[1], null }, deck.CurrentUnitCards);
        deck.AddUnitCard(boss);
        // Two units and a boss do not fill the deck: the third unit slot is still open.
        Assert.False(deck.IsFull);
        deck.AddUnitCard(units[2]);
        Assert.True(deck.IsFull);
        // C was added after the boss but is listed before it, because unit slots come first.
        Assert.Equal(new ZombieUnitConfig?[] { units[0], units[1], units[2], boss }, deck.CurrentUnitCards);

        // Both passives are active in the holder as soon as the card is in the deck, in the order
        // the configuration lists them.
        Assert.Equal(new BoosterEffectData[] { armour, rage }, Holder.Effects.Select(e => e.Info.Data));
        var listed = Assert.Single(Holder.GetInfos()); // the hidden buff works but is not listed
        Assert.Equal(("Rage", RarityType.Epic, 2f), (listed.Title, listed.Rarity, listed.StackCount()));
        Assert.Empty(_w.LivingZombies); // no boss was spawned
    }

    [Fact]
    public void Playing_a_card_spends_its_boosted_price_then_spawns_its_boosted_count_and_the_boss_point_spawns_one_boss_for_free()
    {
        var walker = _w.Zombie("Walker", price: 7f);
        var boss = _w.Boss("Boss");
        _w.Config.StartUnits = [walker, boss];
        _w.Build();
        _w.Storage.Add(_w.Brains, 10f);

        Assert.Single(_w.Tap(0, walker));
        // 10 - 7 leaves 3, which is too little for a second card, so the next tap must leave both
        // field and storage alone.
        Assert.Equal(3f, _w.Storage.GetCount(_w.Brains));
        Assert.Empty(_w.Tap(0, walker)); // not enough brains: nothing happens
        Assert.Equal(3f, _w.Storage.GetCount(_w.Brains));

        Holder.AddEffect(Count(DoubleUnitCountOnSpawnType.AllUnits), 1f, RarityType.Rare, "x2", true, null, null);
        // 3 + 4 makes exactly one price. Ending at 0 with two zombies shows that doubling the
        // count does not double the cost.
        _w.Storage.Add(_w.Brains, 4f);
        var pair = _w.Tap(0, walker);
        Assert.Equal(2, pair.Count);
        Assert.Equal(0f, _w.Storage.GetCount(_w.Brains));
        Assert.All(pair, z => Assert.Equal(new Vector3(0f, 0f, 5f), z.Mover.Transform.Position));

        // Spawns the boss at once. The storage is at 0 here, so the spawn cannot depend on brains.
        _w.Deck.MarkBossSpawnable();
        var spawnedBoss = Assert.Single(_w.LivingZombies, z => z.Given == boss);
        // Cards stand 10 apart along x, and the boss takes the place right after the last unit
        // slot.
        Assert.Equal(new Vector3(10f * LevelWorld.Slots, 0f, 5f), spawnedBoss.Mover.Transform.Position);
    }

    /// <summary>
    /// 10 x 0.75 = 7.5 gives 7, and 10 x 0.69 = 6.9 gives 6, which plain rounding would make 7. 10
    /// - 20 gives -10: the computed price itself is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(ModificatorType.Pct, -0.25f, 7)]
    [InlineData(ModificatorType.Pct, -0.31f, 6)]
    [InlineData(ModificatorType.Abs, -20f, -10)]
    public void The_price_is_the_configured_price_through_the_level_modifiers_rounded_down(ModificatorType how, float value, int expected)
    {
        var walker = _w.Zombie("Walker", price: 10f);
        _w.Build();
        var affected = new List<ParamType>();
        // Subscribed before the effect is added, since adding it is what raises the event.
        Holder.OnParamAffected += affected.Add;
        Holder.AddEffect(Price(how, value), 1f, RarityType.Common, "cheap", true, null, null);
        Holder.ProcessSpawnPriceForUnit(walker, out var price);
        Assert.Equal(expected, price);
        Assert.Equal(new[] { ParamType.SpawnUnitPrice }, affected);
        // An empty card slot has no configuration and yields a price of 0 instead of an error.
        Holder.ProcessSpawnPriceForUnit(null, out var none);
        Assert.Equal(0, none);
    }

    [Fact]
    public void A_card_boosted_below_nothing_costs_nothing_and_does_not_pay_the_player()
    {
        var walker = _w.Zombie("Walker", price: 10f);
        _w.Config.StartUnits = [walker];
        _w.Build();
        Holder.AddEffect(Price(ModificatorType.Abs, -20f), 1f, RarityType.Common, "free", true, null, null);
        _w.Storage.Add(_w.Brains, 5f);
        Assert.Single(_w.Tap(0, walker));
        // The computed price is -10, yet the storage stays at 5: a negative price is treated as
        // free when spending, not paid out.
        Assert.Equal(5f, _w.Storage.GetCount(_w.Brains));
    }

    [Fact]
    public void A_usage_limited_price_effect_applies_to_two_computations_and_leaves_at_the_next_tick()
    {
        var walker = _w.Zombie("Walker", price: 10f);
        _w.Build();
        var affected = new List<ParamType>();
        Holder.OnParamAffected += affected.Add;
        Holder.AddEffect(Price(ModificatorType.Abs, -5f, usages: 2), 1f, RarityType.Common, "sale", true, null, null);
        var prices = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            // A preview before each real computation must not use up the sale. If it did, the two
            // usages would be gone after the first round and the second price would be 10.
            Holder.ProcessSpawnPriceForUnit(walker, out var preview, spendUsages: false);
            Holder.ProcessSpawnPriceForUnit(walker, out var p);
            prices.Add(p);
        }
        Holder.ProcessSpawnPriceForUnit(walker, out var shown, spendUsages: false);
        Assert.Equal(5, shown); // a shown price: still the sale, and no usage spent
        // A spent effect is removed by the tick, not by the computation that used its last usage.
        // Until then a preview still shows 5.
        Holder.Tick(0.1f);
        Holder.ProcessSpawnPriceForUnit(walker, out var after);
        Assert.Equal(new[] { 5, 5 }, prices);
        Assert.Equal(10, after);
        Assert.Empty(Holder.Effects);
        // One notice comes from adding the effect and one from its removal, so a displayed price
        // can be refreshed both times.
        Assert.Equal(new[] { ParamType.SpawnUnitPrice, ParamType.SpawnUnitPrice }, affected);
    }

    [Fact]
    public void The_holder_ticks_as_a_tick_service_of_the_scope_so_a_timed_effect_leaves_after_its_time_of_scaled_frames()
    {
        _w.Build();
        var timed = Price(ModificatorType.Abs, -1f);
        timed.Timer = 0.6f;
        Holder.AddEffect(timed, 1f, RarityType.Common, "sale", true, null, null);
        // Two frames make 0.5 seconds, short of 0.6, and the third brings 0.75. The loop is
        // stepped instead of the holder, which shows that the scope ticks it.
        _w.Loop.Steps(2, 0.25f);
        Assert.Single(Holder.Effects);
        _w.Loop.Step(0.25f);
        Assert.Empty(Holder.Effects);
    }

    [Fact]
    public void Spawn_count_effects_all_units_stack_first_selected_binds_to_the_first_card_from_list_only_serves_its_units()
    {
        var a = _w.Zombie("A");
        var b = _w.Zombie("B");
        _w.Build();
        int CountFor(ZombieUnitConfig u)
        {
            // The count is passed by ref and scaled in place, so it has to start at 1, the number
            // a card spawns unboosted.
            var n = 1;
            Holder.ProcessSpawnCountForUnit(u, ref n);
            return n;
        }

        var first = (DoubleUnitCountOnSpawn)Holder.AddEffect(Count(DoubleUnitCountOnSpawnType.FirstSelected), 1f, RarityType.Rare, "first", true, null, null)!;
        // The first unit asked for becomes the bound one. B is asked first, so A then gets 1
        // although it is the first card made, and B keeps its 2.
        Assert.Equal(2, CountFor(b));
        Assert.Same(b, first.BoundUnit);
        Assert.Equal(1, CountFor(a));
        Assert.Equal(2, CountFor(b));
        // Removes the effect so that the next type is measured alone; otherwise the counts would
        // multiply.
        Holder.Clear();

        Holder.AddEffect(Count(DoubleUnitCountOnSpawnType.FromList, Only(UnitRole.Target, Faction.Player, a)), 1f, RarityType.Rare, "list", true, null, null);
        Assert.Equal((2, 1), (CountFor(a), CountFor(b)));
        Holder.Clear();

        Holder.AddEffect(Count(DoubleUnitCountOnSpawnType.AllUnits), 1f, RarityType.Rare, "all", true, null, null);
        Holder.AddEffect(Count(DoubleUnitCountOnSpawnType.AllUnits), 1f, RarityType.Rare, "all", true, null, null);
        // Two equal effects do not replace each other: 1 becomes 2, then 4, for both units.
        Assert.Equal((4, 4), (CountFor(a), CountFor(b)));
    }

    /// <summary>A level with one living zombie of the walker card and one recording tower.</summary>
    private (ZombieUnitConfig Walker, TestZombie Early, RecordingDummy Tower) ZombieAndTower()
    {
        var walker = _w.Zombie("Walker", price: 0f);
        _w.Config.StartUnits = [walker];
        _w.Build();
        // Spawned before any booster exists, so whatever this zombie receives later was handed to
        // a living unit.
        var early = _w.Tap(0, walker).Single();
        var tower = new SceneObject("Tower").AddComponent<RecordingDummy>();
        // Side and configuration are set before the tower is registered, so the registry receives
        // a complete enemy unit.
        tower.StoredFaction = Faction.Enemy;
        tower.StoredConfig = new TowerUnitConfig();
        _w.Registry.Add(tower);
        return (walker, early, tower);
    }

    [Fact]
    public void A_provided_booster_goes_to_the_living_units_of_its_side_at_once_and_to_every_zombie_spawned_later()
    {
        var (walker, early, tower) = ZombieAndTower();

        // Without conditions this booster belongs to the player's side, so the living zombie gets
        // it and the tower does not.
        var damage = new ParamModifyBoosterData { Name = "Damage", parameterType = ParamType.Damage, Value = 0.3f };
        var forTowers = new ParamModifyBoosterData { Name = "TowerTarget", parameterType = ParamType.Damage, Value = 0.3f };
        forTowers.ConditionsContainer.Conditions.Add(Only(UnitRole.Target, Faction.Player));
        var card = new CoreGetEffectCard { Name = "DamageCard", Effect = new EffectToApply { effect = damage, stackCount = 3f, title = "Damage" } };
        Assert.IsType<LevelBoosterProvider>(Holder.AddEffect(card));
        Holder.AddEffect(forTowers, 1f, RarityType.Common, "tower", true, null, null);

        Assert.Equal(new[] { (damage as BoosterEffectData, 3f) }, early.AddedEffects);
        Assert.Equal(new BoosterEffectData[] { forTowers }, tower.Added); // no owner side named: the enemy side
        var late = _w.Tap(0, walker).Single();
        // A new zombie is given both boosters, even the one the living zombie was not handed, with
        // stack counts kept. The spawn path does not sort effects by side as the path for living
        // units does.
        Assert.Equal(new[] { (damage as BoosterEffectData, 3f), (forTowers, 1f) }, late.GivenEffects);
        Assert.Equal(new[] { "Damage", "tower" }, Holder.GetInfos().Select(i => i.Title));
    }

    [Fact]
    public void A_booster_against_towers_lands_on_the_living_zombies()
    {
        var (_, early, tower) = ZombieAndTower();

        var againstTowers = new ParamModifyBoosterData { Name = "Siege", parameterType = ParamType.Damage, Value = 0.3f };
        // The same kind of condition with the enemy as target turns the recipient around: the
        // zombies hold the booster and the tower gets nothing.
        againstTowers.ConditionsContainer.Conditions.Add(Only(UnitRole.Target, Faction.Enemy));
        Holder.AddEffect(againstTowers, 1f, RarityType.Common, "siege", true, null, null);

        Assert.Equal(new[] { (againstTowers as BoosterEffectData, 1f) }, early.AddedEffects);
        Assert.Empty(tower.Added);
    }

    [Fact]
    public void A_missing_card_or_asset_is_refused_with_the_null_effect_error()
    {
        _w.Build();
        var errors = LevelWorld.CaptureErrors(() =>
        {
            // The cast picks the overload that takes a card. The three calls cover a missing card,
            // a card without an effect, and missing effect data; each returns null, logs one error
            // and adds nothing.
            Assert.Null(Holder.AddEffect((CoreGetEffectCard?)null));
            Assert.Null(Holder.AddEffect(new CoreGetEffectCard()));
            Assert.Null(Holder.AddEffect(null, 1f, RarityType.Common, "x", true, null, null));
        });
        Assert.Equal(new[] { "Null effect", "Null effect", "Null effect" }, errors);
        Assert.Empty(Holder.Effects);
    }
}
