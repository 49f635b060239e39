/*
 * Tests the in-level card slots, their stars, the card bar, the statistics rows, the brains bar
 * and the hold-to-repeat button. Tests of game data create a LevelServices, wire a view's fields
 * by hand and inject the services, then change the storage or the effect holder and read what the
 * view shows. The views react to those changes by themselves, so a test seldom calls them again
 * after SetUp. The button tests use pointer events and stepped time instead.
 */
using Boosters.Data;
using Data.Cards;
using Data.GameResources;
using Data.Units;
using Level;
using UI;
using UI.Cards;
using Units;
using Units.Parameters;

namespace Morrowfen.Game.Tests.Interface;

public sealed class CardAndHudTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private static ZombieUnitConfig Zombie(string name, float price = 10, UnitClass cls = UnitClass.Normal) =>
        new() { Name = name, Title = name, SpawnPrice = price, UnitClass = cls };

    /// <summary>
    /// Builds the star row with its images assigned before Inject. The number of images is also the
    /// size of a group of cards, so with three stars the fourth card opens level 2.
    /// </summary>
    private static StarsHolder Stars(LevelServices s, int count, bool withLevel = true)
    {
        var h = Ui.Add<StarsHolder>("Stars");
        h.stars = Enumerable.Range(0, count).Select(i => Ui.Image(h.Transform, $"Star{i}")).ToArray();
        if (withLevel) h.level = Ui.Text(h.Transform, "Level");
        h.Inject(s.Holder);
        return h;
    }

    /// <summary>
    /// With three stars, 4 cards are one full group plus one, giving level 2 with one star; 7 are
    /// two groups plus one, giving level 3 with one star. Exactly 3 cards stay on level 1 with a
    /// full row, and no cards still read as level 1.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 0)]
    [InlineData(3, "1", 3)]
    [InlineData(4, "2", 1)]
    [InlineData(7, "3", 1)]
    public void Stars_fill_a_row_per_group_of_cards_then_start_a_new_level(int cards, string level, int lit)
    {
        var s = new LevelServices();
        var unit = Zombie("Walker");
        for (var i = 0; i < cards; i++) s.AddEffect(forUnit: unit);
        s.AddEffect(); // an effect not linked to a unit counts for nobody
        s.AddEffect(forUnit: Zombie("Other"));
        var h = Stars(s, 3);
        h.SetUp(unit);
        Assert.Equal(level, h.level!.Value);
        // The count and the check on the first stars work together: the lit stars number exactly
        // as expected and stand at the front of the row.
        Assert.Equal(lit, h.stars.Count(x => x.Color == h.active));
        Assert.All(h.stars.Take(lit), x => Assert.Equal(h.active, x.Color));
    }

    /// <summary>
    /// Wires a slot completely before injecting it. The return type is the base class, so callers
    /// that need the boss members cast the result.
    /// </summary>
    private static SpawnUnitCardUI Slot<T>(LevelServices s, string name) where T : SpawnUnitCardUI, new()
    {
        var slot = Ui.Add<T>(name);
        slot.unitState = Ui.Rect("Unit", slot.Transform).SceneObject;
        slot.emptyState = Ui.Rect("Empty", slot.Transform).SceneObject;
        slot.fade = Ui.Add<CanvasGroup>("Fade", slot.Transform);
        slot.spawnPrice = Ui.Text(slot.Transform, "Price");
        slot.spawnButton = Ui.Add<ButtonWithClickOnPress>("Button", slot.Transform);
        slot.fadeEndVal = 0.6f;
        slot.Inject(s.Holder, s.Rarity, s.Storage, s.Brains, s.ResourceBroker);
        return slot;
    }

    [Fact]
    public void Slot_follows_affordability_and_rewrites_the_price_on_every_brains_message()
    {
        var s = new LevelServices();
        var slot = Slot<SpawnUnitCardUI>(s, "Slot");
        _t.Step();
        Assert.True(slot.emptyState!.ActiveSelf);
        var spawned = 0;
        slot.SetUp(Zombie("Walker", 10.7f), () => spawned++);
        Assert.False(slot.emptyState.ActiveSelf);
        Assert.Equal("10", slot.spawnPrice!.Value); // whole brains, rounded down
        Assert.False(slot.CanSpawn);
        // An unaffordable slot gets its fade straight from SetUp, with no frames stepped in
        // between.
        Assert.Equal(0.6f, slot.fade!.Alpha, 3);

        // 12 brains cover the price of 10.7. CanSpawn changes with the message itself, while the
        // fade needs frames to reach zero.
        s.Storage.Add(s.Brains, 12f);
        Assert.True(slot.CanSpawn);
        _t.Steps(30);
        Assert.Equal(0f, slot.fade.Alpha, 3);

        s.Storage.Add(new GoldResource(), 100f); // another resource changes nothing
        Assert.True(slot.CanSpawn);

        slot.spawnButton!.OnClick.Invoke();
        Assert.Equal(1, spawned);
        Assert.True(slot.ButtonAnimated);
        // Spending 10 of 12 leaves 2, below the price, so the slot goes dark at once, even with
        // the click animation just started.
        s.Storage.TrySpend(s.Brains, 10f);
        Assert.False(slot.CanSpawn);
        Assert.Equal(0.6f, slot.fade.Alpha, 3);
    }

    [Fact]
    public void A_spawn_price_booster_rewrites_the_price()
    {
        var s = new LevelServices();
        var slot = Slot<SpawnUnitCardUI>(s, "Slot");
        slot.SetUp(Zombie("Walker", 10f), null);
        // Minus 50 percent turns the price of 10 into 5. Adding the effect is enough to rewrite
        // the label; no brains message is sent here.
        var half = Morrowfen.Game.Tests.Units.UnitFixture.Modifier(ParamType.SpawnUnitPrice, ModificatorType.Pct, -0.5f);
        s.Holder.AddEffect(half, 1f, RarityType.Common, "Cheap", true, null, null);
        Assert.Equal("5", slot.spawnPrice!.Value);
    }

    [Fact]
    public void A_shown_price_leaves_a_usage_limited_sale_to_the_spawn()
    {
        var s = new LevelServices();
        var slot = Slot<SpawnUnitCardUI>(s, "Slot");
        var walker = Zombie("Walker", 10f);
        slot.SetUp(walker, null);
        // An absolute change of -5 on a price of 10 that may be used once. Showing the price must
        // not consume that use, or the label would spend the sale before the player does.
        var sale = Morrowfen.Game.Tests.Units.UnitFixture.Modifier(ParamType.SpawnUnitPrice, ModificatorType.Abs, -5f, usages: 1);
        s.Holder.AddEffect(sale, 1f, RarityType.Common, "Sale", true, null, null);
        for (var i = 0; i < 3; i++) s.Storage.Add(s.Brains, 1f); // every brains message re-reads the shown price
        Assert.Equal("5", slot.spawnPrice!.Value);
        s.Holder.Tick(0.1f); // a used-up sale would leave here

        // Still 5 after the label was refreshed several times; with the sale gone the price would
        // be back at 10.
        s.Holder.ProcessSpawnPriceForUnit(walker, out var paid); // the spawn itself
        Assert.Equal(5, paid);
    }

    [Fact]
    public void Boss_slot_shows_price_zero_never_counts_as_affordable_and_its_click_animation_ends_dark()
    {
        var s = new LevelServices();
        // Far more than the boss's price of 50, so a lack of brains can't be the reason why
        // CanSpawn stays false below.
        s.Storage.Add(s.Brains, 1000f);
        var boss = (SpawnBossUnitCardUI)Slot<SpawnBossUnitCardUI>(s, "Boss");
        boss.timer = Ui.Text(boss.Transform, "Timer");
        boss.timerFade = Ui.Image(boss.Transform, "TimerFade");
        boss.SetUp(new ZombieBossUnitConfig { Title = "Boss", SpawnPrice = 50, UnitClass = UnitClass.Boss }, null);
        Assert.Equal("0", boss.spawnPrice!.Value);
        Assert.True(boss.timer.SceneObject.ActiveSelf);
        // 65 seconds are 1 minute and 5 seconds, both padded to two digits. The second argument
        // goes to the fill of the timer image unchanged.
        boss.UpdateTimer(65f, 0.4f);
        Assert.Equal("01:05", boss.timer.Value);
        Assert.Equal(0.4f, boss.timerFade.FillAmount, 3);

        // Making the boss available hides the timer and empties its fill at once; the steps after
        // that let the animation run out, and the slot must end at its dark value of 0.6.
        boss.SetInteractable(true);
        Assert.False(boss.timer.SceneObject.ActiveSelf);
        Assert.Equal(0f, boss.timerFade.FillAmount);
        _t.Steps(60);
        Assert.False(boss.CanSpawn);
        Assert.Equal(0.6f, boss.fade!.Alpha, 3);
    }

    /// <summary>
    /// Unit cards take the first free slot in the order they are added. The boss is added between
    /// two units and uses up no slot, so Runner still lands in slot 1. The boss's index is the
    /// number of unit slots, here 2, which keeps it apart from the unit indexes 0 and 1.
    /// </summary>
    [Fact]
    public void Card_bar_fills_slots_in_order_and_the_boss_goes_to_its_own_slot()
    {
        var s = new LevelServices();
        var bar = Ui.Add<CardDeckUI>("Bar");
        bar.cards = new[] { Slot<SpawnUnitCardUI>(s, "A"), Slot<SpawnUnitCardUI>(s, "B") };
        bar.bossCard = (SpawnBossUnitCardUI)Slot<SpawnBossUnitCardUI>(s, "Boss");
        var tapped = new List<int>();
        bar.AddUnitCard(Zombie("Walker"), tapped.Add);
        bar.AddUnitCard(new ZombieBossUnitConfig { Title = "Boss", UnitClass = UnitClass.Boss }, tapped.Add);
        bar.AddUnitCard(Zombie("Runner"), tapped.Add);
        bar.AddUnitCard(Zombie("Extra"), tapped.Add); // no slot left: reported, nothing breaks
        Assert.Equal(2, bar.MaxUnitCards);
        Assert.Equal(2, bar.BossCardIndex);
        Assert.Equal("Runner", bar.cards[1].Unit!.Title);
        Assert.IsType<ZombieBossUnitConfig>(bar.BossCard.Unit);
        // Tapped in reverse order to show that the callback receives the index of the tapped slot
        // and not a running count.
        bar.cards[1].spawnButton!.OnClick.Invoke();
        bar.cards[0].spawnButton!.OnClick.Invoke();
        Assert.Equal(new[] { 1, 0 }, tapped);
    }

    [Fact]
    public void Statistics_rows_put_the_boss_first_then_the_unit_cards_and_hide_the_rest()
    {
        var s = new LevelServices();
        var bar = Ui.Add<CardDeckUI>("Bar");
        // Three slots for two units: the empty third one must not leave a gap in the rows.
        bar.cards = new[] { Slot<SpawnUnitCardUI>(s, "A"), Slot<SpawnUnitCardUI>(s, "B"), Slot<SpawnUnitCardUI>(s, "C") };
        bar.bossCard = (SpawnBossUnitCardUI)Slot<SpawnBossUnitCardUI>(s, "Boss");
        var deck = new CardDeck(bar, s.Storage, s.Brains, null!, s.Holder);
        var walker = Zombie("Walker");
        var runner = Zombie("Runner");
        var boss = new ZombieBossUnitConfig { Title = "Boss", UnitClass = UnitClass.Boss };
        deck.AddUnitCard(walker);
        deck.AddUnitCard(boss);
        deck.AddUnitCard(runner);

        var view = Ui.Add<SelectedUnitsView>("Rows");
        // With automatic refresh off, the rows are compared right after the explicit Refresh
        // calls.
        view.automaticRefresh = false;
        view.unitViews = Enumerable.Range(0, 5).Select(i => Ui.Add<SelectedUnitView>($"Row{i}", view.Transform)).ToArray();
        foreach (var v in view.unitViews) v.Inject(s.UnitsVisual);
        view.Inject(deck);

        // With the first row reserved the order is boss, walker, runner, although the boss was
        // added second.
        view.firstReservedForBoss = true;
        view.Refresh();
        Assert.Same(boss, view.unitViews[0].Unit);
        Assert.Same(walker, view.unitViews[1].Unit);
        Assert.Same(runner, view.unitViews[2].Unit);
        Assert.Equal(new[] { true, true, true, false, false }, view.unitViews.Select(v => v.SceneObject.ActiveSelf).ToArray());

        // Without the reservation the boss follows the last unit. It takes row 2 and not row 3,
        // because the empty slot is skipped.
        view.firstReservedForBoss = false;
        view.Refresh();
        Assert.Same(walker, view.unitViews[0].Unit);
        Assert.Same(boss, view.unitViews[2].Unit);
        Assert.Equal(new[] { true, true, true, false, false }, view.unitViews.Select(v => v.SceneObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void Brains_bar_shows_the_whole_count_and_its_share_of_the_cap_ignoring_other_resources()
    {
        var s = new LevelServices();
        s.Storage.SetMaxCountForResource(s.Brains, 20f);
        var bar = Ui.Add<BrainsBarUI>("Brains");
        bar.count = Ui.Text(bar.Transform, "Count");
        bar.progress = Ui.Image(bar.Transform, "Fill");
        bar.Inject(s.ResourceBroker, s.Storage, s.Brains);
        // The label rounds 12.7 down to 12, but the fill uses the exact amount: 12.7 / 20 = 0.635.
        s.Storage.Add(s.Brains, 12.7f);
        Assert.Equal("<sprite name=brains>12", bar.count.Value);
        Assert.Equal(0.635f, bar.progress.FillAmount, 3);
        s.Storage.Add(new GoldResource(), 5f);
        Assert.Equal("<sprite name=brains>12", bar.count.Value);
        // Dispose must end the subscription. A bar still listening would show 13 after one more
        // brain, since 13.7 rounds down to 13.
        bar.Dispose();
        s.Storage.Add(s.Brains, 1f);
        Assert.Equal("<sprite name=brains>12", bar.count.Value);
    }

    /// <summary>
    /// Records the time of the button's clicks and the number of ended holds. Lambdas can't capture
    /// out parameters, so they write to locals that are then handed out; the one-element array lets
    /// the caller see later increments. The clock is a function because it is read at the moment of
    /// a click.
    /// </summary>
    private static ButtonWithClickOnPress HeldButton(out List<float> clicks, out int[] holdEnds, Func<float> now)
    {
        var b = Ui.Add<ButtonWithClickOnPress>("Hold");
        var c = new List<float>();
        var ends = new int[1];
        b.OnClick.AddListener(() => c.Add(now()));
        b.OnHoldEnd += () => ends[0]++;
        clicks = c;
        holdEnds = ends;
        return b;
    }

    [Fact]
    public void Held_button_repeats_faster_and_faster_and_ends_its_hold_once_on_release()
    {
        var now = 0f;
        var b = HeldButton(out var clicks, out var ends, () => now);
        _t.Step();
        Time.TimeScale = 0f; // repeats run on real time
        b.OnPointerEnter(new PointerEventData());
        b.OnPointerDown(new PointerEventData());
        const float dt = 0.01f;
        // 5 seconds of holding. The first repeat comes at 1.5 s, the eight shrinking gaps add up
        // to 2.2 s and end near 3.7 s, which leaves time for the constant gaps of 0.05 s.
        for (var i = 0; i < 500; i++)
        {
            _t.Step(dt);
            now += dt;
        }
        Assert.True(clicks.Count > 8, $"clicks {clicks.Count} long {b.LongPress} pressed {b.IsPressed()}");
        Assert.InRange(clicks[0], 1.49f, 1.52f);
        // Pairs a click with the next one, so n clicks give n - 1 gaps.
        var gaps = clicks.Zip(clicks.Skip(1), (a, c) => c - a).ToArray();
        // 0.45, 0.40, 0.35 … 0.10, then 0.05 from then on (within a frame of 10 ms)
        var expected = new[] { 0.45f, 0.40f, 0.35f, 0.30f, 0.25f, 0.20f, 0.15f, 0.10f, 0.05f, 0.05f };
        for (var i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i] - 0.011f, expected[i] + 0.011f);
        Assert.True(b.LongPress);

        b.OnPointerExit(new PointerEventData()); // the finger slides off
        // The second step would expose a hold end that is raised again on a later frame.
        _t.Step(dt);
        _t.Step(dt);
        Assert.Equal(1, ends[0]);
        Assert.False(b.LongPress);
    }

    [Fact]
    public void Held_button_with_press_disabled_never_repeats_nor_ends_a_hold()
    {
        var b = HeldButton(out var clicks, out var ends, () => 0f);
        b.PressEnabled = false;
        _t.Step();
        b.OnPointerEnter(new PointerEventData());
        b.OnPointerDown(new PointerEventData());
        _t.Steps(200);
        // The release itself must add neither a click nor a hold end.
        b.OnPointerUp(new PointerEventData());
        _t.Steps(2);
        Assert.Empty(clicks);
        Assert.Equal(0, ends[0]);
    }
}
