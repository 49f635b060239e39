/*
 * Exercises ApplyEffectAIState, which hands booster effects to units of a faction, by calling
 * CanEnter, OnEnter and CanExit directly in place of a state machine. Units are made by Add, which
 * also puts them in the registry the state is given, and what they received is read from their
 * recorded calls. The state keeps static records by caster in StateData, so these are cleared
 * before and after each test. Time moves only when the loop is stepped, which is how cooldowns,
 * animation waits and removals advance.
 */
using Boosters.Data;
using FSM.Runtime.Abstractions;
using Level;
using Units;
using Units.AI;
using Units.AI.Data;
using Units.Animation;
using Units.Parameters;
using Utils;

namespace Morrowfen.Game.Tests.AI;

public sealed class ApplyEffectStateTests : IDisposable
{
    private readonly TestLoop _loop = new();
    private readonly EnemiesContainer _registry = new();
    /// <summary>
    /// One shared instance, because the units' Stacks are keyed by it: casts built from separate
    /// Cast() calls still add up.
    /// </summary>
    private readonly ParamModifyBoosterData _armour = new() { Name = "armour" };
    private readonly ProbeState _from = new("from");

    public ApplyEffectStateTests() => ApplyEffectAIState.ClearData();

    public void Dispose()
    {
        ApplyEffectAIState.ClearData();
        _loop.Dispose();
    }

    /// <summary>
    /// A unit that is not in the registry would not be found as a receiver, so tests create units
    /// here.
    /// </summary>
    private AiTestUnit Add(string name, Faction faction, Vector3 position = default)
    {
        var u = AiTestUnit.Create(name, faction, position);
        _registry.Add(u);
        return u;
    }

    /// <summary>
    /// Without an animation the effects land inside OnEnter, so tests can check them without
    /// stepping. Tests that need a radius, a wait or logging change the returned data before
    /// building the state.
    /// </summary>
    private ApplyEffectAIStateData Cast(float stacks = 1, float cooldown = 0, bool removeOnDeath = false) => new()
    {
        OwnerFaction = Faction.Enemy,
        Effects = [new EffectToApply { effect = _armour, stackCount = stacks }],
        AnimationAwait = AnimationAwait.NoAnimation,
        Cooldown = cooldown,
        RemoveEffectsOnDeath = removeOnDeath,
    };

    [Theory]
    [InlineData(false, new[] { "t1", "caster", "t2" })]
    [InlineData(true, new[] { "t1", "t2" })]
    public void Enemy_side_cast_reaches_every_tower_and_the_caster_unless_no_self_buff(bool noSelfBuff, string[] receivers)
    {
        var t1 = Add("t1", Faction.Enemy);
        var caster = Add("caster", Faction.Enemy);
        var t2 = Add("t2", Faction.Enemy);
        var zombie = Add("z", Faction.Player);
        var data = Cast();
        data.NoSelfBuff = noSelfBuff;
        var state = new ApplyEffectAIState(caster, data, _registry);

        Assert.True(state.CanEnter(_from));
        // Before the cast the state may not be left; finishing the cast is what opens the exit.
        Assert.False(state.CanExit(_from));
        state.OnEnter(_from);

        // No animation: the effects are in at once and the machine may leave.
        Assert.True(state.CanExit(_from));
        // Even with cooldown 0 the state refuses a second entry within the same frame.
        Assert.False(state.CanEnter(_from));
        // The filter keeps the array's order, so this checks who received the effect, not in which
        // order.
        var got = new[] { t1, caster, t2 }.Where(u => u.Calls.Count > 0).Select(u => u.SceneObject.Name);
        Assert.Equal(receivers, got);
        Assert.Equal(["add armour 1 None"], t1.Calls);
        Assert.Empty(zombie.Calls);

        _loop.Step();
        Assert.True(state.CanEnter(_from)); // cooldown 0: a new cast in a later frame
    }

    [Fact]
    public void Caster_death_takes_back_the_summed_stacks_and_drops_its_record()
    {
        var caster = Add("caster", Faction.Enemy);
        var receiver = Add("r", Faction.Enemy);
        var state = new ApplyEffectAIState(caster, Cast(stacks: 2, removeOnDeath: true), _registry);
        state.OnEnter(_from);
        _loop.Step();
        state.OnEnter(_from);
        // Two casts of 2 stacks, a frame apart, add up to 4.
        Assert.Equal(4f, receiver.Stacks[_armour]);

        receiver.Kill(); // a receiver that died is called all the same
        caster.Kill();
        Assert.Equal(0f, receiver.Stacks[_armour]);
        // The sum is taken back in one call of 4, not in two calls of 2.
        Assert.Equal("remove armour 4 None", receiver.Calls[^1]);
        Assert.False(ApplyEffectAIState.StateData.ContainsKey(caster));
    }

    [Theory]
    [InlineData("alive", true)]
    [InlineData("dead", true)] // a receiver that died is called all the same
    [InlineData("alive again", false)] // its new life holds none of the stacks
    public void Caster_death_takes_stacks_only_from_the_life_that_got_them(string receiverState, bool removed)
    {
        var caster = Add("caster", Faction.Enemy);
        var receiver = Add("r", Faction.Enemy);
        // The holder is set before the cast, so the receiver has one that belongs to the life
        // getting the stacks.
        receiver.StoredParamsModifier = new UnitBoosterEffectsHolder(receiver, null);
        var state = new ApplyEffectAIState(caster, Cast(stacks: 2, removeOnDeath: true), _registry);
        state.OnEnter(_from);
        // "Alive again" passes through a death too; only then does the next block start a new
        // life.
        if (receiverState != "alive") receiver.Kill();
        if (receiverState == "alive again")
        {
            receiver.StoredIsAlive = true;
            receiver.AliveCts = new CancellationTokenSource();
            receiver.StoredParamsModifier = new UnitBoosterEffectsHolder(receiver, null); // a new life gets a new holder
        }
        // The receiver's state is settled first, because the caster's death is the moment when
        // stacks are taken back.
        caster.Kill();
        Assert.Equal(removed, receiver.Calls.Contains("remove armour 2 None"));
    }

    [Fact]
    public void One_radius_is_shown_per_caster_life_and_goes_with_it()
    {
        var caster = Add("caster", Faction.Enemy);
        var data = Cast();
        data.InRadius = new Optional<float>(3f, true);
        data.RadiusVFX = new SceneObject("RadiusVfx");
        _ = new ApplyEffectAIState(caster, data, _registry);
        _ = new ApplyEffectAIState(caster, data, _registry); // the graph built again for the same life
        // Two states were built for one life, yet only one radius object hangs under the caster.
        Assert.Equal(1, caster.Transform.ChildCount);

        caster.Kill();
        // The radius is looked for only after a step, so its removal need not be immediate.
        _loop.Step();
        Assert.Equal(0, caster.Transform.ChildCount);

        // Only the token is renewed and StoredIsAlive stays false; building the state still adds a
        // radius again.
        caster.AliveCts = new CancellationTokenSource(); // the next life builds its graph again
        _ = new ApplyEffectAIState(caster, data, _registry);
        Assert.Equal(1, caster.Transform.ChildCount);
    }

    [Fact]
    public void A_cast_waiting_for_an_event_no_clip_raises_still_lets_the_machine_go()
    {
        var caster = Add("caster", Faction.Enemy);
        var so = caster.SceneObject;
        // The animator has no clip, so "cast_done" cannot come from one and a plain wait for it
        // would hold the machine forever.
        var animator = so.AddComponent<UnitAnimator>();
        animator.ListenerComponent = so.AddComponent<AnimatorListener>();
        animator.LinkToken(caster.AliveToken);
        caster.StoredAnimator = animator;
        var data = Cast();
        data.AnimationAwait = AnimationAwait.WaitUntilEventTrigger;
        data.AnimationKey = "cast";
        data.EventName = "cast_done";
        var state = new ApplyEffectAIState(caster, data, _registry);
        state.OnEnter(_from);
        _loop.Steps(3);
        Assert.True(state.CanExit(_from));
        // Leaving is not enough: the effects must have been applied as well, here to the caster
        // itself.
        Assert.NotEmpty(caster.Calls);
    }

    [Fact]
    public void Cooldown_is_shared_by_every_apply_effect_state_of_the_unit()
    {
        var caster = Add("caster", Faction.Enemy);
        var first = new ApplyEffectAIState(caster, Cast(cooldown: 0.5f), _registry);
        var second = new ApplyEffectAIState(caster, Cast(), _registry);
        // Both states share the caster's single record, which is why a cast by one blocks the
        // other.
        Assert.Single(ApplyEffectAIState.StateData);

        first.OnEnter(_from);
        Assert.False(second.CanEnter(_from));
        // 20 steps of 0.02 make 0.4 seconds, short of 0.5; ten more make 0.6. The cooldown that
        // counts is that of the state that cast, not the second state's 0.
        _loop.Steps(20, 0.02f);
        Assert.False(second.CanEnter(_from));
        _loop.Steps(10, 0.02f);
        Assert.True(second.CanEnter(_from));
    }

    [Fact]
    public void Radius_limits_the_receivers_and_needs_its_template()
    {
        var caster = Add("caster", Faction.Enemy);
        // Flat distance is 2, within the radius of 3, while the full distance with a height of 5
        // is about 5.4. The far unit is 4 away on the ground.
        var near = Add("near", Faction.Enemy, new Vector3(2, 5, 0));
        var far = Add("far", Faction.Enemy, new Vector3(0, 0, 4));
        var data = Cast();
        data.InRadius = new Optional<float>(3f, true);
        // An enabled radius without a RadiusVFX already fails in the constructor, before any cast.
        Assert.ThrowsAny<Exception>(() => new ApplyEffectAIState(caster, data, _registry));

        var vfx = new SceneObject("RadiusVfx");
        vfx.SetActive(false);
        data.RadiusVFX = vfx;
        var state = new ApplyEffectAIState(caster, data, _registry);
        Assert.Equal(1, caster.Transform.ChildCount);
        var shown = caster.Transform.GetChild(0);
        // The copy is scaled by the radius itself, 3 on each axis.
        Assert.Equal(new Vector3(3, 3, 3), shown.LossyScale);

        state.OnEnter(_from);
        Assert.NotEmpty(near.Calls); // height is ignored
        Assert.Empty(far.Calls);
        // The caster is at distance 0 and so counts as inside its own radius.
        Assert.NotEmpty(caster.Calls);
    }

    [Fact]
    public void Debug_logs_once_after_the_effects_and_cleared_data_locks_the_state()
    {
        var caster = Add("caster", Faction.Enemy);
        var data = Cast();
        data.Debug = true;
        var state = new ApplyEffectAIState(caster, data, _registry);
        var lines = new List<string>();
        void Catch(LogLevel level, string m)
        {
            // The call count at the moment of logging is stored with the message, so "/ 1" proves
            // the effect was applied first.
            if (level == LogLevel.Error) lines.Add(m + " / " + caster.Calls.Count);
        }
        Log.MessageLogged += Catch;
        try
        {
            state.OnEnter(_from);
        }
        finally
        {
            // Log.MessageLogged is shared beyond this test; without the finally, a failing cast
            // would leave the handler attached.
            Log.MessageLogged -= Catch;
        }
        Assert.Equal(["Tower caster applied effect / 1"], lines);

        ApplyEffectAIState.ClearData();
        // With its record gone the state can be neither entered nor left.
        Assert.False(state.CanEnter(_from));
        Assert.False(state.CanExit(_from));
        state.OnEnter(_from); // a cast without a record ends at once
        // Still the one call from the first cast, so the second applied nothing.
        Assert.Single(caster.Calls);
    }
}
