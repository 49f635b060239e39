/*
 * Checks what held boosters do when units are hit, die or are set up again: buffs passed to
 * attacker or victim, revives that prevent a death, replaced behaviour graphs and attached
 * visuals. The world is built with an FSM factory whose states do nothing, so damage comes from
 * explicit Hit calls, and states built from the test graphs are listed in _states. Revive and
 * behaviour boosters wait for a frame, so tests add the effect, step the loop and only then hit or
 * look. Calling Initialise again on a unit stands for a new life, with a new holder and health.
 */
using Boosters;
using Boosters.Abstract;
using Boosters.Data;
using Data.Units;
using FSM.Runtime.Abstractions;
using FSM.Runtime.Core;
using Morrowfen.Game.Tests.Units;
using Units;
using Units.Parameters;
using Utils;
using M = Units.Parameters.ModificatorType;

namespace Morrowfen.Game.Tests.Boosters;

/// <summary>The unit effects' hooks into hits, health and behaviour, over the shipped zombie and tower.</summary>
public sealed class UnitBoosterHookTests : IDisposable
{
    /// <summary>
    /// Records the states built from the test graphs and for whom; every state, of the shipped graphs too, does
    /// nothing, so the units stand still and hit only when told.
    /// </summary>
    private sealed class RecordingResolver : IFSMStateResolver<Unit>
    {
        /// <summary>
        /// Kept in build order, so a test can tell which graph came last.
        /// </summary>
        public readonly List<(Unit Owner, FSMStateData Data)> Built = [];

        public FSMEntity Resolve(Unit owner, FSMStateData data)
        {
            // States of the shipped graphs are left out, which lets a test expect an empty list or
            // an exact sequence.
            if (data is MarkData) Built.Add((owner, data));
            return new IdleState();
        }
    }

    private sealed class IdleState : FSMState;

    /// <summary>
    /// Carries no data; the tests recognise a graph by the reference to its mark.
    /// </summary>
    private sealed class MarkData : FSMStateData;

    private readonly RecordingResolver _states = new();
    private readonly UnitWorld _w;

    public UnitBoosterHookTests()
    {
        // The factory goes in while the container is being built, so the world's units get idle
        // states from the start. It shares the _states instance that the assertions read.
        _w = new UnitWorld(b => b.RegisterInstance(new FSMFactory<Unit>(_states)));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds the smallest graph that runs, a single entry node, and hands out its data object so
    /// that the test can look for it in Built.
    /// </summary>
    private static FSMDataObject Graph(out FSMStateData mark)
    {
        mark = new MarkData();
        return new FSMDataObject { Nodes = [new FSMNodeLinkData { Id = 1, IsEntry = true, Data = mark }] };
    }

    /// <summary>
    /// Makes a new asset per call, with no stack cap and no merging. Repeated applications
    /// therefore stay separate effects, and counting them counts how often a buff was applied.
    /// </summary>
    private static ParamModifyBoosterData Slow() => UnitFixture.Modifier(ParamType.MoveSpeed, M.Pct, -0.5f);

    private static BuffApplyingBoosterData Buff(BoosterApplicationTrigger trigger, BoosterApplicationTarget target,
        Optional<float> chance = default, params EffectToApply[] boosters)
    {
        var d = new BuffApplyingBoosterData { Trigger = trigger, Target = target, Boosters = [.. boosters] };
        // A disabled chance is not copied, so the asset keeps the value it was created with.
        if (chance.Enabled) d.Chance = chance;
        return d;
    }

    private static EffectToApply Entry(BoosterEffectData data, float stacks = 1) => new() { effect = data, stackCount = stacks };

    private static IEnumerable<BoosterEffect> Effects(Unit u) => ((UnitBoosterEffectsHolder)u.ParamsModifier).Effects;

    /// <summary>
    /// Compares assets by reference, so two assets from Slow() are counted apart although their
    /// numbers are equal.
    /// </summary>
    private static int CountOf(Unit u, BoosterEffectData data) => Effects(u).Count(e => ReferenceEquals(e.Info.Data, data));

    /// <summary>
    /// Deals a main-weapon hit through the unit's own GetDamage, so triggers and death run as part
    /// of the call. A null source means a hit that nobody dealt.
    /// </summary>
    private static void Hit(Unit target, float damage, Unit? source, bool critical = false) =>
        target.GetDamage(damage, 0, critical, DamageType.Weapon, "test", null, null, source, EquipType.MainWeapon);

    // ---- buff-applying ----

    [Theory]
    [InlineData(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackSource, true)]   // the zombie buffs itself
    [InlineData(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackTarget, false)]  // ... or its victim
    [InlineData(BoosterApplicationTrigger.GetHit, BoosterApplicationTarget.AttackSource, false)]  // the attacker
    [InlineData(BoosterApplicationTrigger.GetHit, BoosterApplicationTarget.AttackTarget, true)]   // itself when hit
    public void A_buff_applies_its_list_to_the_unit_its_trigger_and_target_name(BoosterApplicationTrigger trigger,
        BoosterApplicationTarget target, bool toHolder)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var slow = Slow();
        zombie.AddEffect(Buff(trigger, target, default, Entry(slow)), 1, EquipType.None);

        // The zombie holds the buff in all four rows, so it has to be the one hitting for Attack
        // and the one being hit for GetHit.
        if (trigger == BoosterApplicationTrigger.Attack) Hit(tower, 1f, zombie);
        else Hit(zombie, 1f, tower);

        Assert.Equal(toHolder ? 1 : 0, CountOf(zombie, slow));
        Assert.Equal(toHolder ? 0 : 1, CountOf(tower, slow));
    }

    [Fact]
    public void A_critical_trigger_ignores_plain_hits_and_each_qualifying_hit_applies_every_entry_in_order()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var slow = Slow();
        var weak = UnitFixture.Modifier(ParamType.Damage, M.Pct, -0.1f);
        zombie.AddEffect(Buff(BoosterApplicationTrigger.CritAttack, BoosterApplicationTarget.AttackTarget, default, Entry(slow), Entry(weak, 2)),
            1, EquipType.None);

        Hit(tower, 1f, zombie);
        Assert.Empty(Effects(tower));

        Hit(tower, 1f, zombie, critical: true);
        Hit(tower, 1f, zombie, critical: true);
        var added = Effects(tower).Cast<ParamModifyBooster>().ToList();
        // Two critical hits with two entries each give four separate effects in list order, and
        // the second entry keeps its own count of 2 stacks.
        Assert.Equal([slow, weak, slow, weak], added.Select(e => (BoosterEffectData)e.EffectData));
        Assert.Equal([1f, 2f, 1f, 2f], added.Select(e => e.StackCount));
    }

    [Theory]
    [InlineData(true, 0f, 0)]
    [InlineData(true, 1f, 20)]
    [InlineData(false, 0f, 20)] // switched off: the value is not looked at
    public void The_buff_chance_decides_each_hit(bool enabled, float chance, int expected)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f), t => { });
        var slow = Slow();
        zombie.AddEffect(Buff(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackTarget, new Optional<float>(chance, enabled), Entry(slow)),
            1, EquipType.None);
        // Twenty hits of 0.01 add up to 0.2 damage, too little to wear the tower down while the
        // applications are counted.
        for (var i = 0; i < 20; i++) Hit(tower, 0.01f, zombie);
        Assert.Equal(expected, CountOf(tower, slow));
    }

    [Fact]
    public void A_buff_respects_its_conditions_and_the_receivers_stack_cap()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var capped = UnitFixture.Modifier(ParamType.Armor, M.Abs, -1f, maxStacks: 2);
        var onlyPlayers = Buff(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackTarget, default, Entry(capped));
        onlyPlayers.ConditionsContainer.Conditions.Add(new ByUnitCondition(Faction.Player, UnitRole.Target));
        // For this check the tower counts as Faction.Enemy, so this is the buff that gets through.
        // Both buffs carry the same capped asset.
        var onTowers = Buff(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackTarget, default, Entry(capped));
        onTowers.ConditionsContainer.Conditions.Add(new ByUnitCondition(Faction.Enemy, UnitRole.Target));
        zombie.AddEffect(onlyPlayers, 1, EquipType.None);
        zombie.AddEffect(onTowers, 1, EquipType.None);

        // Four qualifying hits would leave four effects without the cap of 2.
        for (var i = 0; i < 4; i++) Hit(tower, 0.01f, zombie);

        // Only the tower buff applies, and the receiver's holder stops at the cap.
        Assert.Equal(2, CountOf(tower, capped));
    }

    [Fact]
    public void A_hit_without_a_source_applies_nothing_to_the_attacker_and_a_stopped_buff_hears_no_more_hits()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var slow = Slow();
        // This buff names the attacker, and the first hit below has none. It must then do nothing,
        // and must not keep the second buff from reacting to the same hit.
        zombie.AddEffect(Buff(BoosterApplicationTrigger.GetHit, BoosterApplicationTarget.AttackSource, default, Entry(slow)), 1, EquipType.None);
        var self = Slow();
        zombie.AddEffect(Buff(BoosterApplicationTrigger.GetHit, BoosterApplicationTarget.AttackTarget, default, Entry(self)), 1, EquipType.None);

        Hit(zombie, 5f, null); // the tower ult deals hits without a source
        // The walker has 60 health, so 60 - 5 = 55.
        Assert.Equal(55f, zombie.Health!.Value);
        Assert.Equal(1, CountOf(zombie, self));

        // Clearing also drops the slow the zombie gave itself. With the tower as source of the
        // next hit, a buff still listening would show up on one of the two units.
        zombie.ParamsModifier.Clear();
        Hit(zombie, 5f, tower);
        Assert.Empty(Effects(zombie));
        Assert.Empty(Effects(tower));
    }

    [Fact]
    public void A_starting_get_hit_buff_hooks_into_the_health_of_the_life_it_was_given_to()
    {
        var zombie = _w.Zombie(Vector3.Zero, register: false);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        Hit(zombie, 100f, tower); // dies; the pool would hand it out again
        var self = Slow();
        var buff = Buff(BoosterApplicationTrigger.GetHit, BoosterApplicationTarget.AttackTarget, default, Entry(self));
        var onAttack = Slow();
        var attackBuff = Buff(BoosterApplicationTrigger.Attack, BoosterApplicationTarget.AttackTarget, default, Entry(onAttack));

        // Starting effects are pairs of asset and stack count. They are added during the set-up,
        // so their hooks must end up on the health of this new life and not on that of the one
        // before.
        zombie.Initialise(UnitWorld.Walker, [(buff, 1f), (attackBuff, 1f)]);
        _w.Loop.Step();
        Hit(zombie, 1f, tower);
        Hit(tower, 1f, zombie);
        Assert.Equal(1, CountOf(zombie, self));
        Assert.Equal(1, CountOf(tower, onAttack));

        // Its next life has a new holder without these buffs: the old ones must not hear that life's hits.
        Hit(zombie, 100f, tower);
        zombie.Initialise(UnitWorld.Walker, null);
        _w.Loop.Step();
        Hit(zombie, 1f, tower);
        Hit(tower, 1f, zombie);
        Assert.Equal(0, CountOf(zombie, self));
        // The tower is never reset and still has the slow from the zombie's earlier life, so 1
        // means that no second one arrived.
        Assert.Equal(1, CountOf(tower, onAttack));
    }

    [Theory]
    [InlineData(BoosterApplicationTrigger.GetHit)]
    [InlineData(BoosterApplicationTrigger.Attack)]
    public void A_buff_given_while_a_living_unit_is_set_up_again_follows_its_new_health(BoosterApplicationTrigger trigger)
    {
        var zombie = _w.Zombie(Vector3.Zero, register: false);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var self = Slow();
        // Chosen so that the zombie is the receiver under both triggers: as the victim for GetHit,
        // as the attacker for Attack.
        var target = trigger == BoosterApplicationTrigger.GetHit ? BoosterApplicationTarget.AttackTarget : BoosterApplicationTarget.AttackSource;
        // No death comes before this, so being alive does not prove that the set-up is complete. A
        // hook placed too early would sit on the health that is being replaced and miss the hit
        // below.
        zombie.Initialise(UnitWorld.Walker, [(Buff(trigger, target, default, Entry(self)), 1f)]); // alive all along
        _w.Loop.Step();
        if (trigger == BoosterApplicationTrigger.GetHit) Hit(zombie, 1f, tower);
        else Hit(tower, 1f, zombie);
        Assert.Equal(1, CountOf(zombie, self));
    }

    [Fact]
    public void Out_of_range_trigger_and_target_raise()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        // The trigger decides what to listen to, so a bad one is noticed when the effect is added.
        // The target is read when a hit arrives, so a bad one is accepted here and throws at the
        // first hit.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            zombie.AddEffect(Buff((BoosterApplicationTrigger)7, BoosterApplicationTarget.AttackSource), 1, EquipType.None));
        // Empties the holder after the failed addition, so the second half starts without
        // leftovers.
        zombie.ParamsModifier.Clear();
        zombie.AddEffect(Buff(BoosterApplicationTrigger.Attack, (BoosterApplicationTarget)7, default, Entry(Slow())), 1, EquipType.None);
        Assert.Throws<ArgumentOutOfRangeException>(() => Hit(tower, 1f, zombie));
    }

    // ---- auto-revive ----

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_sure_revive_brings_the_unit_back_until_its_usages_are_spent(float chance)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var deaths = 0;
        // A revive has to step in before the death is announced, so the counter must stay at 0
        // while usages last.
        zombie.OnDead += _ => deaths++;
        var revive = new AutoReviveBoosterWithChanceData { Usages = 2, Chance = chance, HpPercentAfterRevival = 0.5f };
        zombie.AddEffect(revive, 1, EquipType.None);
        // The revive is hooked in at a frame, and without this step the first hit would kill for
        // good.
        _w.Loop.Step();

        Hit(zombie, 100f, tower);
        Assert.True(zombie.IsAlive);
        Assert.Equal(30f, zombie.Health!.Value); // half of 60
        Hit(zombie, 100f, tower); // the second usage, in the same frame
        Assert.True(zombie.IsAlive);
        Assert.Equal(0, deaths);
        // Both usages are spent, yet the effect is still listed, because no tick has run since the
        // hits.
        Assert.Equal(1, CountOf(zombie, revive));

        Hit(zombie, 100f, tower); // spent before the tick took the effect away: no third revive
        Assert.Equal(1, deaths);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_revive_with_no_health_share_still_leaves_the_unit_alive(float share)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        zombie.AddEffect(new AutoReviveBoosterWithChanceData { Usages = 1, HpPercentAfterRevival = share }, 1, EquipType.None);
        _w.Loop.Step();
        Hit(zombie, 100f, tower);
        Assert.True(zombie.IsAlive); // the spent usage bought a life
        // A share of 0 or less would put the health at or below 0, which is dead again, so it is
        // raised to 1.
        Assert.Equal(1f, zombie.Health!.Value);
    }

    [Fact]
    public void A_spent_revive_is_removed_at_the_next_tick_and_an_unlimited_one_stays()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        var once = new AutoReviveBoosterWithChanceData { Usages = 1, HpPercentAfterRevival = 1f };
        // Usages of 0 means no limit, and a chance of 0 means a sure revive.
        var always = new AutoReviveBoosterWithChanceData { Usages = 0, Chance = 0f, HpPercentAfterRevival = 1f };
        zombie.AddEffect(once, 1, EquipType.None);
        _w.Loop.Step();
        Hit(zombie, 100f, tower);
        // The revive happens inside the hit; this frame's tick then finds no usage left and drops
        // the effect.
        _w.Loop.Step();
        Assert.Equal(0, CountOf(zombie, once));

        zombie.AddEffect(always, 1, EquipType.None);
        _w.Loop.Step();
        // Ten deaths in a row, with a tick after each that would remove the effect if it counted
        // as spent.
        for (var i = 0; i < 10; i++)
        {
            Hit(zombie, 100f, tower);
            _w.Loop.Step();
        }
        Assert.True(zombie.IsAlive);
        Assert.Equal(1, CountOf(zombie, always));
    }

    [Fact]
    public void A_half_chance_revives_about_half_of_the_deaths()
    {
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        // One asset serves all 200 zombies, but the usage is counted in the effect each unit gets
        // from it, so one unit's revive does not use up another's.
        var revive = new AutoReviveBoosterWithChanceData { Usages = 1, Chance = 0.5f, HpPercentAfterRevival = 1f };
        var revived = 0;
        for (var i = 0; i < 200; i++)
        {
            var zombie = _w.Zombie(new Vector3(i, 0f, 0f), register: false);
            zombie.AddEffect(revive, 1, EquipType.None);
            _w.Loop.Step();
            Hit(zombie, 100f, tower);
            if (zombie.IsAlive) revived++;
            // Takes the zombie out of the scene whether or not it revived, so the next rounds do
            // not pile up units.
            SceneObject.Destroy(zombie.SceneObject);
        }
        // The mean is 200 × 0.5 = 100 with a standard deviation of √50, about 7.1. The range
        // reaches some 3.5 deviations either way, so random draws fall outside it very rarely.
        Assert.InRange(revived, 75, 125);
    }

    [Fact]
    public void A_starting_revive_hooks_in_once_the_unit_is_initialised_and_auto_kill_is_final()
    {
        var zombie = _w.Zombie(Vector3.Zero, register: false);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        // Kills the unit first, so that Initialise below begins a new life with the revive among
        // its starting effects.
        Hit(zombie, 100f, tower);
        var revive = new AutoReviveBoosterWithChanceData { Usages = 3, HpPercentAfterRevival = 1f };

        zombie.Initialise(UnitWorld.Walker, [(revive, 1f)]);
        var effect = Effects(zombie).OfType<AutoReviveBoosterWithChance>().Single();
        Assert.False(effect.IsHooked); // given before the unit reported initialised
        _w.Loop.Step();
        Assert.True(effect.IsHooked);
        Hit(zombie, 100f, tower);
        Assert.True(zombie.IsAlive);

        // One of three usages is spent, so it is the lost hook and not an exhausted count that
        // makes this death final.
        zombie.AutoKill(); // clears the effects first
        Assert.False(zombie.IsAlive);
        Assert.False(effect.IsHooked);
    }

    [Fact]
    public void A_unit_destroyed_before_it_reports_initialised_is_never_hooked_or_swapped()
    {
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        // Instantiated straight from the template, so the test holds the unit in the gap between
        // Initialise and its report of being initialised.
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;
        var revive = new AutoReviveBoosterWithChanceData { Usages = 1 };
        var ai = new ChangeUnitAiData { AIData = Graph(out _) };
        zombie.Initialise(UnitWorld.Walker, [(revive, 1f), (ai, 1f)]);
        var effect = Effects(zombie).OfType<AutoReviveBoosterWithChance>().Single();

        // The waits started before the unit reported initialised; it is gone before they look again.
        SceneObject.DestroyImmediate(zombie.SceneObject);
        // Gives the pending waits several frames in which they could still act on the destroyed
        // unit. They must end quietly: no hook, no built graph and no warning.
        _w.Loop.Steps(3);

        Assert.False(effect.IsHooked);
        Assert.Empty(_states.Built);
        Assert.Empty(_w.Warnings);
    }

    [Fact]
    public void Effects_given_to_a_dead_unit_do_not_reach_its_next_life()
    {
        var zombie = _w.Zombie(Vector3.Zero, register: false);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        Hit(zombie, 100f, tower);
        var revive = new AutoReviveBoosterWithChanceData { Usages = 1, HpPercentAfterRevival = 1f };
        // The effects go to the holder of the life that has ended, and their waits are still open
        // when the unit is set up again. Being alive once more must not be enough for them to take
        // hold.
        zombie.AddEffect(revive, 1, EquipType.None);
        zombie.AddEffect(new ChangeUnitAiData { AIData = Graph(out _) }, 1, EquipType.None);

        zombie.Initialise(UnitWorld.Walker, null); // the pool hands it out again, with a new holder
        // By now a stale wait would have built the replacement graph or hooked the revive, which
        // the checks below would show.
        _w.Loop.Steps(2);

        Assert.Empty(_states.Built);
        Hit(zombie, 100f, tower);
        Assert.False(zombie.IsAlive);
    }

    // ---- AI-replacing ----

    [Fact]
    public void A_starting_ai_swap_replaces_the_configured_behaviour_at_the_next_frame()
    {
        var configured = GraphZombie(out var configuredMark);
        var replacement = new ChangeUnitAiData { AIData = Graph(out var replacementMark) };
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var zombie = _w.Container.Instantiate(template).GetComponent<ZombieUnit>()!;

        zombie.Initialise(configured, [(replacement, 1f)]);
        // Initialise builds the configured graph at once; the starting swap comes on top of it one
        // frame later, as a second entry in the list.
        Assert.Equal([configuredMark], _states.Built.Select(b => b.Data));
        var first = zombie.Ai;

        _w.Loop.Step();
        Assert.Equal([configuredMark, replacementMark], _states.Built.Select(b => b.Data));
        Assert.NotSame(first, zombie.Ai);
        Assert.All(_states.Built, b => Assert.Same(zombie, b.Owner));

        // Clearing the holder keeps the replaced behaviour.
        var swapped = zombie.Ai;
        // The swap is not undone with the effect that caused it, so the unit does not go back to
        // its configured graph.
        zombie.ParamsModifier.Clear();
        _w.Loop.Step();
        Assert.Same(swapped, zombie.Ai);
    }

    [Fact]
    public void An_ai_swap_on_a_live_unit_waits_for_the_next_frame_and_the_later_swap_wins()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var a = new ChangeUnitAiData { AIData = Graph(out var markA) };
        var b = new ChangeUnitAiData { AIData = Graph(out var markB) };
        zombie.AddEffect(a, 1, EquipType.None);
        zombie.AddEffect(b, 1, EquipType.None);
        Assert.Empty(_states.Built);
        // Both swaps are held side by side, since neither merges with the other nor replaces it.
        Assert.Equal(2, Effects(zombie).OfType<ChangeUnitAiBooster>().Count());

        _w.Loop.Step();
        // Both graphs are built in the order they were added, which leaves the later one in
        // charge.
        Assert.Equal([markA, markB], _states.Built.Select(x => x.Data));
    }

    /// <summary>
    /// Copies the walker's title, characteristics, weapon and ballistics into a new config and
    /// gives it a marked graph. The zombie behaves like a walker in these respects, and the
    /// walker's own config stays unaltered.
    /// </summary>
    private static ZombieUnitConfig GraphZombie(out FSMStateData mark)
    {
        var walker = UnitWorld.Walker;
        return new ZombieUnitConfig
        {
            Title = walker.Title,
            Characteristics = walker.Characteristics,
            DefaultWeapon = walker.DefaultWeapon,
            BallisticSettings = walker.BallisticSettings,
            AIData = Graph(out mark),
        };
    }

    // ---- parameter-modifying: the visual ----

    [Fact]
    public void A_parameter_booster_keeps_one_visual_on_its_unit_while_held()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var glow = new SceneObject("Glow");
        // Reactivation makes the second addition extend this effect, 1 + 1 = 2 seconds, where it
        // would otherwise create another one with a visual of its own.
        var data = UnitFixture.Modifier(ParamType.Damage, M.Pct, 0.2f, timer: 1f, reactivate: true);
        data.WhileAppliedEffect = glow;

        var booster = (ParamModifyBooster)((UnitBoosterEffectsHolder)zombie.ParamsModifier).AddEffect(data, 1, EquipType.None)!;
        var visual = booster.WhileAppliedVisual;
        Assert.NotNull(visual);
        Assert.Same(zombie.Transform, visual!.Transform.Parent);
        zombie.AddEffect(data, 1, EquipType.None); // merged: still one visual
        Assert.Same(visual, booster.WhileAppliedVisual);

        _w.Loop.Steps(150); // 2 s of time left run out
        Assert.Empty(Effects(zombie));
        // Ending the effect lets go of the visual from both sides: the booster forgets it, and the
        // object is switched off and detached from the zombie.
        Assert.Null(booster.WhileAppliedVisual);
        Assert.False(visual.ActiveSelf);
        Assert.Null(visual.Transform.Parent);
    }

    [Fact]
    public void A_unit_that_dies_holding_a_visual_booster_gives_the_visual_back()
    {
        var zombie = _w.Zombie(Vector3.Zero, register: false);
        var tower = _w.Tower(new Vector3(0f, 0f, 5f));
        // Has no timer, so it is the death that ends the effect here.
        var data = UnitFixture.Modifier(ParamType.Damage, M.Pct, 0.2f);
        data.WhileAppliedEffect = new SceneObject("Glow");
        var booster = (ParamModifyBooster)((UnitBoosterEffectsHolder)zombie.ParamsModifier).AddEffect(data, 1, EquipType.None)!;
        var visual = booster.WhileAppliedVisual!;

        Hit(zombie, 100f, tower);

        Assert.False(visual.ActiveSelf);
        Assert.Null(visual.Transform.Parent);
        zombie.Initialise(UnitWorld.Walker, null);
        // The pool is asked with the same template, and getting this very object back shows that
        // it was returned and not destroyed or kept by the unit's new life.
        Assert.Same(visual, _w.Pool.Get(data.WhileAppliedEffect, null)); // back in the pool, not on the zombie
    }
}
