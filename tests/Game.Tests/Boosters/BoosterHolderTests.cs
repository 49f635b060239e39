/*
 * Checks how a booster holder takes in, merges, ages and drops effects, and how
 * BoosterExpireController counts time and usages. AddEffect turns an asset into a live effect,
 * merges it into one already held, or returns null when the asset is missing or its stack cap is
 * reached. Computing a parameter runs the held modifiers and spends their usages. Tick then ages
 * the effects and removes those that report themselves dead, so a spent effect stays listed until
 * the next Tick. Tests of the walk itself put scripted effects straight into the list.
 */
using Boosters;
using Boosters.Data;
using Morrowfen.Game.Tests.Units;
using UI.Effects;
using Units;
using Units.Parameters;
using M = Units.Parameters.ModificatorType;

namespace Morrowfen.Game.Tests.Boosters;

public class BoosterHolderTests
{
    /// <summary>An effect that records its calls and lives as long as it is told.</summary>
    private sealed class ScriptedEffect(List<string> journal, string name) : BoosterEffect
    {
        /// <summary>
        /// Returned from Tick; false asks the holder to remove the effect.
        /// </summary>
        public bool Alive = true;
        /// <summary>
        /// A count and not a flag, so that a second Stop on the same effect shows up as well as a
        /// missing one.
        /// </summary>
        public int Stops;
        /// <summary>
        /// Runs inside Tick before the result is returned, which lets a test change the holder in
        /// the middle of its walk.
        /// </summary>
        public Action? OnTick;
        public override AppliedEffectInfo Info { get; set; } = new(new BuffApplyingBoosterData());
        public override void Activate() { }
        public override void Stop() => Stops++;
        public override bool Tick(float deltaTime)
        {
            journal.Add(name);
            OnTick?.Invoke();
            return Alive;
        }
        public override void Reactivate(bool wasScopeChanged) { }
    }

    /// <summary>
    /// Passes null to the base and leaves the recalculation hook empty, so the list can be filled
    /// and ticked without a unit's parameters behind it.
    /// </summary>
    private sealed class OpenHolder() : BoosterEffectsHolder(null)
    {
        protected override void CheckIfShouldRecalculateParams(BoosterEffect effect) { }
    }

    [Fact]
    public void Tick_walks_backwards_and_removes_dead_effects_in_the_same_frame()
    {
        var journal = new List<string>();
        var holder = new OpenHolder();
        var a = new ScriptedEffect(journal, "a");
        var b = new ScriptedEffect(journal, "b") { Alive = false };
        var c = new ScriptedEffect(journal, "c");
        holder.Effects.AddRange([a, b, c]);

        holder.Tick(0.1f);

        Assert.Equal(["c", "b", "a"], journal);
        // Removing b from the middle neither skips a nor disturbs the order of the survivors.
        Assert.Equal([a, c], holder.Effects);
        Assert.Equal(1, b.Stops);
    }

    [Fact]
    public void Tick_ends_when_ticks_shrink_the_list_below_the_index()
    {
        var journal = new List<string>();
        var holder = new OpenHolder();
        var a = new ScriptedEffect(journal, "a");
        var b = new ScriptedEffect(journal, "b");
        var c = new ScriptedEffect(journal, "c");
        // The walk starts at the end, so c at index 2 ticks first and empties the list. The next
        // index would be 1 in a list of length 0, and reading it without a check would throw.
        c.OnTick = () => holder.Clear();
        holder.Effects.AddRange([a, b, c]);
        holder.Tick(0.1f);
        Assert.Equal(["c"], journal);
        Assert.Empty(holder.Effects);
        // Clear stopped a although its turn to tick never came.
        Assert.Equal(1, a.Stops);
    }

    [Fact]
    public void Clear_stops_every_effect_once()
    {
        var journal = new List<string>();
        var holder = new OpenHolder();
        // ToList fixes the five objects. Without it the assertion would run the query again and
        // look at new effects that nobody had stopped.
        var effects = Enumerable.Range(0, 5).Select(i => new ScriptedEffect(journal, i.ToString())).ToList();
        holder.Effects.AddRange(effects);
        holder.Clear();
        Assert.Empty(holder.Effects);
        Assert.All(effects, e => Assert.Equal(1, e.Stops));
    }

    [Fact]
    public void Timer_effect_is_removed_at_the_first_tick_after_it_ran_out()
    {
        using var f = new UnitFixture();
        var p = f.Parameters();
        // An absolute +5 on a weapon damage of 10 gives 15 for as long as the effect is held.
        f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 5, timer: 3), 1, EquipType.None);
        Assert.Equal(15f, p.GetDamage(new Data.Weapon.MeleeWeaponCharacteristic { Damage = 10 }, EquipType.MainWeapon, null));

        var weapon = new Data.Weapon.MeleeWeaponCharacteristic { Damage = 10 };
        // Two ticks of one second leave 3 - 2 = 1 second, so the bonus still counts.
        for (var i = 0; i < 2; i++) f.Holder.Tick(1f);
        Assert.Single(f.Holder.Effects);
        Assert.Equal(1f, f.Holder.Effects[0].Info.TimeLeft(), 4);
        Assert.Equal(15f, p.GetDamage(weapon, EquipType.MainWeapon, null));

        // The third tick brings the time to exactly 0, which already counts as run out, and the
        // effect goes within that same tick.
        f.Holder.Tick(1f);
        Assert.Empty(f.Holder.Effects);
        Assert.Equal(10f, p.GetDamage(weapon, EquipType.MainWeapon, null)); // the removal invalidated the cache
    }

    [Fact]
    public void Usage_limited_effect_serves_that_many_computations()
    {
        using var f = new UnitFixture();
        var p = f.Parameters();
        var booster = (ParamModifyBooster)f.Holder.AddEffect(UnitFixture.Modifier(ParamType.ReceivedDamage, M.Abs, -3, usages: 2), 1, EquipType.None)!;
        Assert.Equal(2, booster.Info.UsageCount());
        // The same question asked twice costs a usage each time, 2 to 1 to 0, and gives 10 - 3 = 7
        // both times. An answer kept from the first call would leave a usage unspent.
        Assert.Equal(7f, p.GetReceivedDamage(10));
        Assert.Equal(7f, p.GetReceivedDamage(10));
        Assert.Equal(0, booster.UsageLeft);
        // Spending the last usage does not remove the effect; the next tick does, however short it
        // is.
        f.Holder.Tick(0.02f);
        Assert.Empty(f.Holder.Effects);
        Assert.Equal(10f, p.GetReceivedDamage(10));
    }

    [Theory]
    [InlineData(-1f, -1)]
    [InlineData(0f, 0)]
    public void Asset_values_of_zero_or_less_are_not_tracked(float timer, int usages)
    {
        using var f = new UnitFixture();
        var booster = f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, timer: timer, usages: usages), 1, EquipType.None)!;
        // Both readings are -1 for "no limit", also when the asset said 0.
        Assert.Equal(-1f, booster.Info.TimeLeft());
        Assert.Equal(-1, booster.Info.UsageCount());
        // A hundred rounds spend 1000 seconds and ask for the parameter 100 times, so a limit
        // tracked by mistake would end the effect here.
        for (var i = 0; i < 100; i++)
        {
            var v = 0f;
            f.Holder.ProcessParam(ParamType.Damage, ref v, null, EquipType.None);
            f.Holder.Tick(10f);
        }
        Assert.Single(f.Holder.Effects);
    }

    [Fact]
    public void Max_stack_count_is_a_hard_cap()
    {
        using var f = new UnitFixture();
        // Without reactivation an addition becomes its own entry in the list. The cap therefore
        // holds for the sum over the entries of one asset and not for a single entry.
        var oneAtATime = UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, maxStacks: 3);
        for (var i = 0; i < 3; i++) Assert.NotNull(f.Holder.AddEffect(oneAtATime, 1, EquipType.None));
        Assert.Null(f.Holder.AddEffect(oneAtATime, 1, EquipType.None));
        Assert.Equal(3, f.Holder.Effects.Count);

        // Two at a time: the second addition is cut to the one stack left, the third is refused.
        var twoAtATime = UnitFixture.Modifier(ParamType.MoveSpeed, M.Abs, 1, maxStacks: 3);
        Assert.NotNull(f.Holder.AddEffect(twoAtATime, 2, EquipType.None));
        var second = f.Holder.AddEffect(twoAtATime, 2, EquipType.None);
        Assert.Equal(1f, ((ParamModifyBooster)second!).StackCount);
        Assert.Null(f.Holder.AddEffect(twoAtATime, 2, EquipType.None));
        var v = 0f;
        // Starting from 0 with +1 per stack, the value gives the total in force: 2 from the first
        // entry and 1 from the second.
        f.Holder.ProcessParam(ParamType.MoveSpeed, ref v, null, EquipType.None);
        Assert.Equal(3f, v);
    }

    [Fact]
    public void Same_instance_reactivation_merges_time_usages_and_stacks()
    {
        using var f = new UnitFixture();
        var affected = new List<ParamType>();
        // A merge changes the stack count just as a first addition does, so both have to report
        // the parameter; the list must end up with two entries.
        f.Holder.OnParamAffected += affected.Add;
        var data = UnitFixture.Modifier(ParamType.AttackSpeed, M.Pct, 0.5f, maxStacks: 4, timer: 5, usages: 2, reactivate: true);

        var first = (ParamModifyBooster)f.Holder.AddEffect(data, 3, EquipType.None)!;
        // Uses up 2 of the 5 seconds, so that the merge has a partly spent timer to add to.
        f.Holder.Tick(2f);
        var again = f.Holder.AddEffect(data, 3, EquipType.None);

        Assert.Same(first, again);
        Assert.Single(f.Holder.Effects);
        Assert.Equal(4f, first.StackCount); // 3 + 3, held at the maximum
        Assert.Equal(8f, first.TimeLeft, 4); // 3 left + 5
        // Nothing computed the parameter in between, so no usage was spent and the two grants add
        // up: 2 + 2.
        Assert.Equal(4, first.UsageLeft);
        Assert.Equal([ParamType.AttackSpeed, ParamType.AttackSpeed], affected);

        // Another slot is another effect.
        Assert.NotSame(first, f.Holder.AddEffect(data, 0, EquipType.SecondWeapon));
    }

    [Fact]
    public void Auto_revive_added_twice_is_one_effect_with_grown_usages_and_chance()
    {
        using var f = new UnitFixture();
        // This kind merges although no reactivate setting is given here. Usages add up, 1 + 1 = 2,
        // and so do the chances, 0.3 + 0.3 = 0.6.
        var data = new AutoReviveBoosterWithChanceData { Usages = 1, Chance = 0.3f };
        var first = (AutoReviveBoosterWithChance)f.Holder.AddEffect(data, 1, EquipType.None)!;
        Assert.Same(first, f.Holder.AddEffect(data, 1, EquipType.None));
        Assert.Single(f.Holder.Effects);
        Assert.Equal(2, first.UsageLeft);
        Assert.Equal(0.6f, first.Chance, 5);
    }

    [Fact]
    public void Remove_stacks_lowers_or_removes_stackable_effects_only()
    {
        using var f = new UnitFixture();
        var data = UnitFixture.Modifier(ParamType.Damage, M.Abs, 1);
        var booster = (ParamModifyBooster)f.Holder.AddEffect(data, 3, EquipType.None)!;
        f.Holder.RemoveStacks(data, 1, EquipType.SecondWeapon); // other slot: nothing
        Assert.Equal(3f, booster.StackCount);
        f.Holder.RemoveStacks(data, 2, EquipType.None);
        Assert.Equal(1f, booster.StackCount);
        // Taking the last stack removes the effect at once, without waiting for a tick.
        f.Holder.RemoveStacks(data, 1, EquipType.None);
        Assert.Empty(f.Holder.Effects);

        // A buff-applying effect is not stackable, so a request to take 5 stacks from it leaves it
        // in place.
        var buff = new BuffApplyingBoosterData();
        f.Holder.AddEffect(buff, 1, EquipType.None);
        f.Holder.RemoveStacks(buff, 5, EquipType.None);
        Assert.Single(f.Holder.Effects);
    }

    /// <summary>
    /// 3 - 5 is -2. With a cap of 4 the count is held at 0, while a cap of 0 means no cap and lets
    /// it fall to -2.
    /// </summary>
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(0, -2f)]
    public void Negative_stack_change_ends_the_effect(int maxStacks, float expectedStacks)
    {
        using var f = new UnitFixture();
        var booster = (ParamModifyBooster)f.Holder.AddEffect(UnitFixture.Modifier(ParamType.Damage, M.Abs, 1, maxStacks: maxStacks), 3, EquipType.None)!;
        booster.ChangeStackCount(-5);
        Assert.Equal(expectedStacks, booster.StackCount);
        // The modifier is 0 in both cases. A count of -2 must not turn a bonus of +1 per stack
        // into a penalty until the tick removes the effect.
        Assert.Equal(0f, booster.GetModifier());
        f.Holder.Tick(0.02f);
        Assert.Empty(f.Holder.Effects);
    }

    [Fact]
    public void Missing_asset_is_logged_and_unknown_kinds_are_refused()
    {
        using var f = new UnitFixture();
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The log outlives this test, so the handler is a named function that the finally block
        // can take off again even when an assertion throws.
        Log.MessageLogged += OnLog;
        try
        {
            Assert.Null(f.Holder.AddEffect(null, 1, EquipType.None));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.Contains("Null effect", errors);
        Assert.Empty(f.Holder.Effects);
        // A missing asset is only logged and gives null, but an asset type the holder has no
        // effect for is a programming error and throws.
        Assert.Throws<NotImplementedException>(() => f.Holder.AddEffect(new UnknownData(), 1, EquipType.None));
    }

    private sealed class UnknownData : BoosterEffectData;

    [Fact]
    public void Effect_kinds_report_their_lifetimes()
    {
        using var f = new UnitFixture();
        var buff = f.Holder.AddEffect(new BuffApplyingBoosterData(), 1, EquipType.None)!;
        // Placed in the second slot so that the slot reported by Info can be told from the None
        // used for the buff.
        var ai = f.Holder.AddEffect(new ChangeUnitAiData(), 1, EquipType.SecondWeapon)!;
        foreach (var e in new[] { buff, ai })
        {
            Assert.Equal(-1f, e.Info.TimeLeft());
            Assert.Equal(-1, e.Info.UsageCount());
            Assert.Equal(1f, e.Info.StackCount());
        }
        Assert.Equal(EquipType.SecondWeapon, ai.Info.EquipType);
        // Neither kind has a timer or a usage count, so even 1000 seconds do not end it.
        f.Holder.Tick(1000f);
        Assert.Equal(2, f.Holder.Effects.Count);
    }
}

/// <summary>
/// Drives the countdown by hand. IsAlive is not a plain query: it takes the given time off the
/// timer before it answers, so an extra call changes the outcome. Time and usages both read -1
/// until a positive amount is added.
/// </summary>
public class BoosterExpireControllerTests
{
    [Fact]
    public void Timer_counts_down_and_zero_is_dead()
    {
        var c = new BoosterExpireController();
        c.AddTime(10);
        // Two calls take 4 seconds each, 10 - 4 - 4 = 2, and the last takes the remaining 2; a
        // timer at exactly 0 is dead.
        Assert.True(c.IsAlive(4));
        Assert.True(c.IsAlive(4));
        Assert.Equal(2f, c.TimeLeft, 4);
        Assert.False(c.IsAlive(2));
    }

    [Fact]
    public void Usages_count_down_and_are_checked_after_the_timer()
    {
        var c = new BoosterExpireController();
        Assert.Equal(-1, c.UsageLeft);
        // With no usages granted, tracking one changes nothing: the count stays at -1 and does not
        // fall to -2.
        c.TrackUsage();
        Assert.Equal(-1, c.UsageLeft);
        Assert.True(c.IsAlive(100));

        c.AddUsages(3);
        Assert.Equal(3, c.UsageLeft);
        for (var i = 0; i < 3; i++) c.TrackUsage();
        Assert.Equal(0, c.UsageLeft);
        // A step of 0 seconds, and no timer was set, so the spent usages alone end it.
        Assert.False(c.IsAlive(0));
        // From here UsageLeft reads the same -1 as an untracked controller, so that value alone
        // does not say whether a limit was set.
        c.TrackUsage();
        Assert.Equal(-1, c.UsageLeft); // below zero, still tracked
    }

    /// <summary>
    /// Each row pairs a 0 with a -1, so both kinds of non-positive input are tried on both
    /// counters.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-1f, 0)]
    public void Non_positive_additions_stay_untracked(float time, int usages)
    {
        var c = new BoosterExpireController();
        c.AddTime(time);
        c.AddUsages(usages);
        Assert.Equal(-1f, c.TimeLeft);
        Assert.Equal(-1, c.UsageLeft);
    }

    [Fact]
    public void Adding_time_extends_what_is_left()
    {
        var c = new BoosterExpireController();
        c.AddTime(3);
        c.AddTime(5);
        Assert.Equal(8f, c.TimeLeft);
    }

    [Fact]
    public void Effect_to_apply_describes_its_stacks()
    {
        // StackText echoes the count it is given, which shows that Description hands over the
        // stored stackCount.
        var e = new EffectToApply { effect = new StackText(), stackCount = 2 };
        Assert.Equal("x2", e.Description);
        Assert.Equal(string.Empty, default(EffectToApply).Description);
    }

    private sealed class StackText : BoosterEffectData
    {
        public override string GetDescription(float stackCount) => "x" + stackCount;
    }
}
