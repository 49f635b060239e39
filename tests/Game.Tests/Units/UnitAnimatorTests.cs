/*
 * Drives the unit animators with controllers, clips and templates that each test writes as JSON
 * into a temporary resource folder. Controller writes the clips and the state machine, Make then
 * writes a template that refers to it and instantiates it, so Controller has to come first. Tests
 * fire animations, step the loop at 60 steps a second and check triggers, parameters and the
 * results of waits. Animation events come from the written clips or are raised by hand through the
 * listener. Error messages are collected from the log while a test runs.
 */
using Units.Animation;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The unit animators over controllers and templates written as JSON assets.</summary>
public sealed class UnitAnimatorTests : IDisposable
{
    private readonly TempResources _f = new();
    private readonly List<string> _errors = [];

    /// <summary>
    /// The log event outlives the test object, so Dispose has to take this handler off again;
    /// otherwise it would go on collecting messages from later tests.
    /// </summary>
    public UnitAnimatorTests() => Log.MessageLogged += OnLog;

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        _f.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>A controller whose layer 0 has one state per clip; the first is the default; "go" moves to the second.</summary>
    private void Controller(string name, string[] clips, string parameters = "", bool loopFirst = false, float firstLength = 1f)
    {
        // Clips named "Attack" and "Cast" get an event at 0.2 s and 0.3 s; other names get none.
        // The length and loop arguments affect the first clip, and the rest last 0.5 s without
        // looping.
        foreach (var (clip, i) in clips.Select((c, i) => (c, i)))
        {
            var events = clip switch
            {
                "Attack" => """, "events": [ { "time": 0.2, "function": "InvokeEvent", "argument": "attack" } ]""",
                "Cast" => """, "events": [ { "time": 0.3, "function": "InvokeEvent", "argument": "cast_done" } ]""",
                _ => "",
            };
            _f.Write($"Anim/{name}/{clip}.json",
                $$"""{ "$type": "Morrowfen.Engine.AnimationClip", "length": {{(i == 0 ? firstLength : 0.5f)}}, "loop": {{(i == 0 && loopFirst ? "true" : "false")}}{{events}} }""");
        }
        // With a single clip there is no second state to move to, so the transition is left out.
        // States after the second are written but have no transition leading to them.
        var states = string.Join(",", clips.Select((c, i) =>
            $$"""{ "name": "{{c}}", "clip": "@Anim/{{name}}/{{c}}" {{(i == 0 && clips.Length > 1 ? $$""", "transitions": [ { "destination": "{{clips[1]}}", "conditions": [ { "parameter": "go", "mode": "If" } ] } ]""" : "")}} }"""));
        // The extra parameters are placed right after the "go" entry, so a caller's text must
        // begin with a comma.
        _f.Write($"Anim/{name}/{name}.json", $$"""
            {
              "$type": "Morrowfen.Engine.AnimatorController",
              "parameters": [ { "name": "go", "type": "Trigger" } {{parameters}} ],
              "layers": [ { "defaultState": "{{clips[0]}}", "states": [ {{states}} ] } ],
            }
            """);
    }

    private T Make<T>(string controller, string extra = "") where T : UnitAnimator
    {
        var type = typeof(T).FullName;
        // Controller and type name together form the path, so one controller can serve several
        // animator types without overwriting a template. As with the parameters, the extra fields
        // must start with a comma.
        _f.Write($"Templates/{controller}{typeof(T).Name}.json", $$"""
            {
              "name": "Unit",
              "components": [
                { "$type": "Morrowfen.Engine.Animator", "controller": "@Anim/{{controller}}/{{controller}}" },
                { "$type": "Units.Animation.AnimatorListener" },
                { "$type": "{{type}}", "animator": "#", "animatorListener": "#" {{extra}} },
              ],
            }
            """);
        var template = Resources.Load<SceneObject>($"Templates/{controller}{typeof(T).Name}");
        return EngineObject.Instantiate(template).GetComponent<T>()!;
    }

    [Theory]
    [InlineData(new[] { "Idle", "Zombie_Death" }, true)]
    [InlineData(new[] { "Idle", "DEATH_01" }, true)]
    [InlineData(new[] { "die_front", "Idle" }, true)]
    [InlineData(new[] { "Die_Front", "Dying", "Dead" }, false)]
    [InlineData(new[] { "Idle", "ZombieDeath" }, true)]
    [InlineData(new[] { "soldier_idle", "studied_pose" }, false)] // "die" inside other words
    [InlineData(new[] { "Idle", "deathless_walk" }, false)]
    public void A_death_clip_is_found_by_its_name(string[] clips, bool hasDeath)
    {
        // The cases show that the name is matched by words and not by plain search: "ZombieDeath"
        // and "DEATH_01" count, "deathless_walk" does not. The short form depends on case, since
        // "die_front" is found and "Die_Front" is not.
        Controller("C", clips);
        var a = Make<UnitAnimator>("C");
        var reported = 0;
        a.OnDeathAnimationEventInvoked += () => reported++;

        a.PlayDeathAnimation("test");

        Assert.Equal(hasDeath, a.HasDeathAnimation);
        Assert.Equal(hasDeath ? 0 : 1, reported); // without a clip the death is reported in the same call
        if (hasDeath)
        {
            // With a death clip the report waits for the "died" event, raised by hand here because
            // the written clips do not contain it.
            a.Listener!.InvokeEvent("died");
            Assert.Equal(1, reported);
        }
    }

    [Fact]
    public void The_attack_speed_is_set_only_when_the_controller_has_it()
    {
        Controller("Plain", ["Idle"]);
        var plain = Make<UnitAnimator>("Plain");
        // Setting the speed on a controller without the parameter does nothing, and reading it
        // back gives 0. With the parameter, the controller's default of 1 is read first.
        plain.AttackSpeed = 2f;
        Assert.False(plain.HasAttackSpeedParameter);
        Assert.Equal(0f, plain.AttackSpeed);

        Controller("Fast", ["Idle"], """, { "name": "attack_speed_mult", "type": "Float", "defaultFloat": 1 }""");
        var fast = Make<UnitAnimator>("Fast");
        Assert.True(fast.HasAttackSpeedParameter);
        Assert.Equal(1f, fast.AttackSpeed);
        fast.AttackSpeed = 2f;
        Assert.Equal(2f, fast.AttackSpeed);
    }

    [Fact]
    public void Parameters_of_an_unsupported_type_are_refused_with_an_error()
    {
        Controller("P", ["Idle"], """, { "name": "mood", "type": "Int" }""");
        var a = Make<UnitAnimator>("P");
        Assert.True(a.AnimatorParameters.TryObserveAnimatorParameter<int>("mood"));
        Assert.False(a.AnimatorParameters.TryObserveAnimatorParameter<int>("missing"));
        a.AnimatorParameters.SetParameter("mood", 3);
        // The parameter exists, but text is not a type that an animator can hold. The call logs an
        // error and leaves the 3 from the line before in place.
        a.AnimatorParameters.SetParameter("mood", "happy");
        Assert.True(a.AnimatorParameters.GetIntParameter("mood", out var mood));
        Assert.Equal(3, mood);
        Assert.False(a.AnimatorParameters.GetFloatParameter("missing", out var none));
        Assert.Equal(0f, none);
        // One entry also shows that asking for the parameter "missing" returned false without
        // logging an error.
        Assert.Equal(new[] { "Wrong animator parameter type" }, _errors);
    }

    /// <summary>
    /// The first entry in list order whose hpDelta is not below the remaining health wins. At 0.6,
    /// A (0.25) is too low and B (0.75) fits; at 1, C fits because equality counts. With C listed
    /// first it wins even at 0.1, so the order of entries matters. At 0.9 neither 0.25 nor 0.5 fits
    /// and nothing is fired.
    /// </summary>
    public static TheoryData<string, float, string?> TowerHits => new()
    {
        { "A:0.25,B:0.75,C:1", 0.6f, "B" },
        { "A:0.25,B:0.75,C:1", 1f, "C" },
        { "A:0.25,B:0.75,C:1", 0.1f, "A" },
        { "C:1,B:0.75,A:0.25", 0.1f, "C" },
        { "A:0.25,B:0.5", 0.9f, null },
    };

    [Theory]
    [MemberData(nameof(TowerHits))]
    public void A_tower_picks_its_hit_reaction_by_remaining_health_and_holds_it_until_it_ends(string entries, float hp, string? fired)
    {
        var parsed = entries.Split(',').Select(e => e.Split(':')).ToArray();
        // Each entry's key needs a trigger of the same name in the controller, so the names are
        // taken from the same parsed text as the hit list.
        var triggers = string.Concat(parsed.Select(p => $$""", { "name": "{{p[0]}}", "type": "Trigger" }"""));
        Controller("T", ["Idle"], triggers + """, { "name": "alive", "type": "Bool" }, { "name": "on_tap", "type": "Trigger" }""");
        var list = string.Join(",", parsed.Select(p => $$"""{ "hpDelta": {{p[1]}}, "animKey": "{{p[0]}}" }"""));
        var tower = Make<TowerUnitAnimator>("T", $$""", "hitsAnimation": [ {{list}} ]""");
        var animator = tower.Controller!;
        Assert.True(animator.GetBool("alive"));

        tower.PlayHitAnimation(hp);
        var set = parsed.Select(p => p[0]).Where(animator.IsTriggerSet).ToArray();
        Assert.Equal(fired is null ? [] : new[] { fired }, set);
        if (fired is null) return;

        // The controller has no transition that would use up the trigger, so it is cleared by hand
        // to make a second firing visible.
        animator.ResetTrigger(fired);
        tower.PlayHitAnimation(hp); // the first reaction still plays
        Assert.False(animator.IsTriggerSet(fired));
        // This event ends the hold, after which the same health fires the reaction again.
        tower.Listener!.InvokeEvent("on_hit_finished");
        tower.PlayHitAnimation(hp);
        Assert.True(animator.IsTriggerSet(fired));

        // The trigger is still set from the last hit, and death has to clear it so that no hit
        // reaction follows.
        tower.PlayDeathAnimation(null);
        Assert.False(animator.IsTriggerSet(fired));
        Assert.False(animator.GetBool("alive"));
    }

    [Fact]
    public void An_attack_lands_on_its_clip_event_times_out_as_played_and_only_a_cancellation_misses()
    {
        Controller("Z", ["Idle", "Attack"], loopFirst: true);
        // The attack key is "go", the trigger of the transition to the second state, so playing an
        // attack really starts the "Attack" clip with its event.
        var a = Make<UnitAnimator>("Z", """, "attackAnimationKey": "go" """);
        using var life = new CancellationTokenSource();
        a.LinkToken(life.Token);

        bool? landed = null;
        Capture(a.PlayAttackAnimation(), r => landed = r);
        // Ten steps are about 0.17 s, just short of the event; twenty are 0.33 s.
        _f.Loop.Steps(10);
        Assert.Null(landed);
        _f.Loop.Steps(10); // the "attack" event at 0.2 s
        Assert.True(landed);

        // Uses the key "on_attack", as no other is given, and has no clip with an attack event, so
        // the wait can end by time-out or cancellation.
        Controller("N", ["Idle"], """, { "name": "on_attack", "type": "Trigger" }""", loopFirst: true);
        var silent = Make<UnitAnimator>("N");
        silent.LinkToken(life.Token);
        bool? timedOut = null;
        Capture(silent.PlayAttackAnimation(), r => timedOut = r);
        // 170 steps are about 2.8 s and the 15 after them bring it to 3.08 s. Running out of time
        // yields true, as if the attack had landed.
        _f.Loop.Steps(170);
        Assert.Null(timedOut);
        _f.Loop.Steps(15); // past 3 s
        Assert.True(timedOut);

        bool? cut = null;
        Capture(silent.PlayAttackAnimation(), r => cut = r);
        // Cancelling the linked token is the case that yields false.
        life.Cancel();
        _f.Loop.Steps(2);
        Assert.False(cut);
    }

    [Fact]
    public void Overlapping_attack_waits_each_end_at_the_next_attack_event()
    {
        Controller("O", ["Idle"], """, { "name": "on_attack", "type": "Trigger" }""", loopFirst: true);
        var a = Make<UnitAnimator>("O");
        a.LinkToken(CancellationToken.None);
        bool? first = null, second = null;
        Capture(a.PlayAttackAnimation(), r => first = r);
        // The whole test takes 12 steps, or 0.2 s, so neither wait can have ended by its time-out.
        // Both must be released by the single event.
        _f.Loop.Steps(5);
        Capture(a.PlayAttackAnimation(), r => second = r);
        _f.Loop.Steps(5);
        a.Listener!.InvokeEvent("attack");
        _f.Loop.Steps(2);
        Assert.True(first);
        Assert.True(second); // not left to its 3 s time-out
    }

    public static TheoryData<string, float, float> ClipWaits => new()
    {
        // which wait, and the window (seconds) in which it must have ended
        { "event that never comes", 0.9f, 1.4f }, // the clip raising it is 0.5 s long: twice that and a little
        { "event no clip raises", 0f, 0.05f },
        { "clip end of a held controller", 2.0f, 2.4f }, // the 1 s clip never plays through at speed 0
        { "clip end of a state with no clip", 0f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(ClipWaits))]
    public void Waits_on_a_clip_end_or_event_always_end(string wait, float from, float to)
    {
        // The trigger "cast" exists, but the written transition listens to "go", so the "Cast"
        // state is never entered and "cast_done" is never raised by its clip.
        Controller("W", ["Idle", "Cast"], """, { "name": "cast", "type": "Trigger" }""");
        if (wait == "clip end of a state with no clip")
        {
            // Replaces the controller written above with one whose state has no clip. This must
            // happen before Make loads it.
            _f.Write("Anim/W/W.json", """
                { "$type": "Morrowfen.Engine.AnimatorController", "layers": [ { "defaultState": "Empty", "states": [ { "name": "Empty" } ] } ] }
                """);
        }
        var a = Make<UnitAnimator>("W");
        a.LinkToken(CancellationToken.None);
        // At speed 0 the state's time stands still, so the wait has to end by its own limit, about
        // twice the length of the 1 s clip.
        if (wait == "clip end of a held controller") a.SetAnimatorSpeed(0f);
        // Turned into a task because the loop below asks for completion many times, which a
        // ValueTask does not promise to support.
        var task = wait.StartsWith("event", StringComparison.Ordinal)
            ? a.PlayAndWait("cast", wait == "event no clip raises" ? "nobody_raises_this" : "cast_done").AsTask()
            : a.WaitForCurrentAnimationFinish().AsTask();
        var elapsed = 0f;
        // The bound of 5 s turns a wait that never ends into a failed check instead of an endless
        // loop.
        while (!task.IsCompleted && elapsed < 5f)
        {
            _f.Loop.Step();
            elapsed += 1f / 60f;
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.InRange(elapsed, from, to);
    }

    /// <summary>
    /// Starts the wait without blocking, so the test can go on stepping the loop. The callback runs
    /// when the wait ends, and until then the caller's nullable variable stays null.
    /// </summary>
    private static void Capture(ValueTask<bool> wait, Action<bool> set) => Run(wait, set).Forget();

    private static async ValueTask Run(ValueTask<bool> wait, Action<bool> set) => set(await wait);

    [Fact]
    public void Waiting_for_the_clip_end_ends_at_once_when_the_state_has_played_through()
    {
        Controller("L", ["Loop"], loopFirst: true, firstLength: 0.5f);
        var a = Make<UnitAnimator>("L");
        a.LinkToken(CancellationToken.None);
        var first = a.AttackFinished().AsTask();
        // Twenty steps are 0.33 s, inside the 0.5 s clip; the next fifteen reach 0.58 s. The clip
        // loops, yet the wait ends at the first pass.
        _f.Loop.Steps(20);
        Assert.False(first.IsCompleted);
        _f.Loop.Steps(15); // past 0.5 s
        Assert.True(first.IsCompletedSuccessfully);

        var again = a.WaitForCurrentAnimationFinish().AsTask();
        // No step runs between the call and this check, so the wait must finish within the call
        // itself.
        Assert.True(again.IsCompletedSuccessfully); // already past its end: the first check ends it
    }

    [Fact]
    public void Two_waits_for_the_same_clip_event_both_end_at_it()
    {
        Controller("E", ["Idle", "Cast"], """, { "name": "cast", "type": "Trigger" }""");
        var a = Make<UnitAnimator>("E");
        a.LinkToken(CancellationToken.None);
        var one = a.PlayAndWait("cast", "cast_done").AsTask();
        var two = a.PlayAndWait("cast", "cast_done").AsTask();
        // Three steps are 0.05 s, well before the limit on such waits, so what ends both is the
        // event raised below.
        _f.Loop.Steps(3);
        Assert.False(one.IsCompleted || two.IsCompleted);

        a.Listener!.InvokeEvent("cast_done");
        _f.Loop.Steps(2);
        Assert.True(one.IsCompletedSuccessfully && two.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_listener_relays_events_in_order_and_unsubscribes_the_last_occurrence()
    {
        Controller("Q", ["Idle"]);
        var listener = Make<UnitAnimator>("Q").Listener!;
        var got = new List<string>();
        void A() => got.Add("a");
        void B() => got.Add("b");
        listener.Subscribe("hit", A);
        listener.Subscribe("hit", B);
        // A is subscribed twice, so one event calls it twice: a, b, a.
        listener.Subscribe("hit", A);
        listener.InvokeEvent("hit");
        // Taking away the last A leaves A, B, and the second event adds a, b. Removing the first
        // one would leave B, A and give b, a. An unknown event name is ignored both here and when
        // invoked.
        listener.Unsubscribe("hit", A);
        listener.Unsubscribe("nothing", A);
        listener.InvokeEvent("hit");
        listener.InvokeEvent("nobody");
        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, got);
    }

    [Fact]
    public void An_override_swaps_the_controller_and_none_brings_back_the_default()
    {
        Controller("O", ["Idle", "Attack"]);
        // Written by hand because these assets are not part of the controller that the helper
        // builds; the override names the "Attack" clip and puts this one in its place.
        _f.Write("Anim/O/Spit.json", """{ "$type": "Morrowfen.Engine.AnimationClip", "length": 0.8 }""");
        _f.Write("Anim/O/Spitter.json", """
            { "$type": "Morrowfen.Engine.AnimatorOverrideController", "controller": "@Anim/O/O",
              "overrides": [ { "original": "@Anim/O/Attack", "replacement": "@Anim/O/Spit" } ] }
            """);
        var a = Make<UnitAnimator>("O");
        // Remembered before the override, since afterwards the property returns the override
        // controller.
        var original = a.Controller!.Controller;
        var spitter = Resources.Load<AnimatorOverrideController>("Anim/O/Spitter");
        a.SetOverrideController(spitter);
        Assert.Same(spitter, a.Controller.Controller);
        a.SetOverrideController(null);
        Assert.Same(original, a.Controller.Controller);
    }

    [Fact]
    public void Moving_and_zombie_animators_drive_walking_and_the_win()
    {
        Controller("W", ["Idle"], """, { "name": "move_speed", "type": "Float" }, { "name": "on_win", "type": "Trigger" }""");
        var z = Make<ZombieUnitAnimator>("W");
        z.PlayMoveAnimation(true);
        Assert.Equal(1f, z.Controller!.GetFloat("move_speed"));
        // The win has to stop the walk as well: the speed goes from 1 back to 0 in the same call
        // that sets the trigger.
        z.AnimateLevelWin();
        Assert.Equal(0f, z.Controller.GetFloat("move_speed"));
        Assert.True(z.Controller.IsTriggerSet("on_win"));
    }
}
