/*
 * Checks how the Animator moves through states, fires clip events and writes track values to
 * transforms, using controllers built in code rather than loaded from files. Small builders make
 * clips, transitions and a shared unit controller; Make then puts an Animator and a listener on
 * one scene object. Time passes only when a test steps the loop, so the expected numbers can be
 * worked out from the step lengths. Results are read from the Animator's state info, from the
 * transforms and from the list the listener fills. Tests that count log messages subscribe to the
 * static log event and unsubscribe in a finally block, so that a failing assertion does not leave
 * the handler behind.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Animation;

/// <summary>Receives clip events the way the game's listener does: a method with one string.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// Calls are kept in arrival order, so comparing the list checks order and repetition as well
    /// as content.
    /// </summary>
    public readonly List<string> Got = new();
    public void InvokeEvent(string name) => Got.Add(name);
    /// <summary>
    /// Has no parameter, for events that leave their argument unset.
    /// </summary>
    public void Ping() => Got.Add("ping");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A fresh loop per test, since xUnit creates a new instance of the class for each one. Scene
    /// objects reach it without being handed to it.
    /// </summary>
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Events are added in the order given, not sorted, so a test can pass them out of order. The
    /// "Animations/" prefix makes the name a path; ClipName is expected to give only its last part.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params (float time, string arg)[] events)
    {
        var c = new AnimationClip { Name = "Animations/" + name, length = length, loop = loop };
        foreach (var (time, arg) in events) c.events.Add(new AnimationEvent { time = time, function = "InvokeEvent", argument = arg });
        return c;
    }

    /// <summary>
    /// Sets no exit time, so the transition can be taken as soon as the trigger is set, wherever
    /// the clip stands.
    /// </summary>
    private static AnimatorTransition On(string destination, string trigger) => new()
    {
        destination = destination,
        conditions = { new AnimatorCondition { parameter = trigger, mode = AnimatorConditionMode.If } },
    };

    /// <summary>
    /// The exit time is a fraction of the clip, not seconds: 1 on the 0.5 s Attack clip means
    /// leaving after 0.5 s. There is no condition, so time alone causes the change.
    /// </summary>
    private static AnimatorTransition AtEnd(string destination, float exitTime = 1f) => new() { destination = destination, hasExitTime = true, exitTime = exitTime };

    /// <summary>Idle (loop) → on_attack → Attack (0.5 s, events) → Idle at its end; any state → on_dead → Death (held).</summary>
    private static AnimatorController UnitController(AnimationClip? attackClip = null, AnimationClip? deathClip = null) => new()
    {
        Name = "Animations/Unit",
        parameters =
        {
            new AnimatorControllerParameter { name = "on_attack", type = AnimatorParameterType.Trigger },
            new AnimatorControllerParameter { name = "on_dead", type = AnimatorParameterType.Trigger },
            new AnimatorControllerParameter { name = "move_speed", type = AnimatorParameterType.Float },
            new AnimatorControllerParameter { name = "alive", type = AnimatorParameterType.Bool, defaultBool = true },
            new AnimatorControllerParameter { name = "attack_speed_mult", type = AnimatorParameterType.Float, defaultFloat = 1 },
        },
        layers =
        {
            new AnimatorLayer
            {
                // Keep the order of the states: the override test fetches the Attack clip as
                // states[1]. The parameters above are likewise compared in declaration order by
                // the test that lists them.
                defaultState = "Idle",
                states =
                {
                    new AnimatorState { name = "Idle", clip = Clip("Idle", 1f, true), transitions = { On("Attack", "on_attack") } },
                    new AnimatorState
                    {
                        name = "Attack", clip = attackClip ?? Clip("Attack", 0.5f, false, (0.2f, "attack")),
                        speedParameter = "attack_speed_mult", transitions = { AtEnd("Idle") },
                    },
                    new AnimatorState { name = "Death", clip = deathClip ?? Clip("Zombie_Death", 0.6f, false, (0.6f, "died")) },
                },
                anyStateTransitions = { new AnimatorTransition { destination = "Death", canTransitionToSelf = false, conditions = { new AnimatorCondition { parameter = "on_dead", mode = AnimatorConditionMode.If } } } },
            },
        },
    };

    /// <summary>
    /// The listener sits on the same object as the Animator, which is where clip events are
    /// delivered. Assigning the controller last means the listener is already there when the first
    /// state starts.
    /// </summary>
    private static (Animator animator, EventSink sink) Make(RuntimeAnimatorController controller)
    {
        var o = new SceneObject("unit");
        var sink = o.AddComponent<EventSink>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return (a, sink);
    }

    [Fact]
    public void Events_crossed_in_one_step_fire_once_each_in_time_order()
    {
        // The events are listed out of time order on purpose; the expected order a, b, c, late
        // comes from their times.
        var clip = Clip("Combo", 1f, false, (0.5f, "c"), (0.1f, "a"), (0.3f, "b"), (0.9f, "late"));
        var ctrl = UnitController(attackClip: clip);
        var (a, sink) = Make(ctrl);
        a.SetTrigger("on_attack");
        _t.Step(0.05f); // enters Attack and plays 0.05 s
        _t.Step(0.3f);  // crosses 0.1 and 0.3 in one step
        Assert.Equal(new[] { "a", "b" }, sink.Got);
        // Play goes from 0.35 s to 0.65 s, passing c at 0.5, then to 0.95 s, passing late at 0.9.
        // Stopping short of 1 s keeps the exit to Idle out of this test.
        _t.Step(0.3f);
        _t.Step(0.3f);
        Assert.Equal(new[] { "a", "b", "c", "late" }, sink.Got);
    }

    [Fact]
    public void Looping_clip_events_fire_every_cycle_even_when_one_step_spans_several_cycles()
    {
        var loopClip = Clip("Walk", 0.1f, true, (0f, "step"), (0.05f, "mid"));
        // No default state is named, so the layer is expected to start in its only state.
        var ctrl = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "Walk", clip = loopClip } } } } };
        var (_, sink) = Make(ctrl);
        // The events lie at 0, 0.05, 0.1, 0.15 and 0.2 s. The step ends on the third "mid" at 0.25
        // s, which is expected not to have fired yet; the event at time 0 does fire on entry.
        _t.Step(0.25f); // cycles 0, 1 and half of 2
        Assert.Equal(new[] { "step", "mid", "step", "mid", "step" }, sink.Got);
    }

    [Fact]
    public void Held_non_looping_clip_normalised_time_rises_past_one()
    {
        var (a, sink) = Make(UnitController());
        a.SetTrigger("on_dead");
        // Three steps make 0.75 s in a 0.6 s clip, a normalised time of 1.25. The four later steps
        // bring it to 1.75 s, about 2.9, so time keeps counting while the pose is held.
        _t.Steps(3, 0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Death"));
        Assert.True(info.NormalizedTime > 1f);
        // This event lies exactly at the clip's end, 0.6 s, and must still fire even though the
        // clip does not loop.
        Assert.Equal(new[] { "died" }, sink.Got);
        _t.Steps(4, 0.25f);
        Assert.Equal(new[] { "died" }, sink.Got); // held: the end event does not repeat
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 2f);
    }

    [Fact]
    public void Trigger_stays_set_until_a_transition_consumes_it()
    {
        var (a, _) = Make(UnitController());
        a.SetTrigger("on_dead");
        a.SetTrigger("on_attack");
        // Both triggers are set and Idle could go to Attack, but the any-state transition wins.
        // Had Attack been entered on the way, on_attack would have been consumed and the check
        // below would fail.
        _t.Step();
        Assert.Equal("Death", a.GetCurrentStateName(0));
        // Death has no way to Attack: the attack trigger waits, unconsumed.
        _t.Steps(10);
        Assert.True(a.IsTriggerSet("on_attack"));
        Assert.False(a.IsTriggerSet("on_dead"));
        a.ResetTrigger("on_attack");
        Assert.False(a.IsTriggerSet("on_attack"));
    }

    [Fact]
    public void Exit_time_returns_to_idle_carrying_the_rest_of_the_step()
    {
        var (a, _) = Make(UnitController());
        a.SetTrigger("on_attack");
        _t.Step(0.25f);
        Assert.Equal("Attack", a.GetCurrentStateName(0));
        _t.Step(0.3f); // 0.25 in Attack + 0.3 = 0.55: the 0.5 s clip ends, 0.05 s of Idle
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        // The Idle clip lasts 1 s, so its normalised time reads as seconds. Without the carried
        // remainder it would be 0.
        Assert.Equal(0.05f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_state_time()
    {
        var (a, _) = Make(UnitController());
        a.SetFloat("attack_speed_mult", 2f);
        a.Speed = 0.5f;
        a.SetTrigger("on_attack");
        _t.Step(0.2f);
        // The two speeds multiply: 2 × 0.5 = 1, so 0.2 s of the loop is 0.2 s of play, and 0.2 /
        // 0.5 gives 0.4 of the clip.
        Assert.Equal(0.2f / 0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_animators_not_unscaled_ones()
    {
        var (scaled, _) = Make(UnitController());
        var (unscaled, _) = Make(UnitController());
        // Set before time is stopped; this is the sole difference between the two animators.
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0;
        _t.Steps(3, 0.1f);
        // Compared without a tolerance, because no time at all may be added while the scale is
        // zero.
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Three steps of 0.1 s in the 1 s Idle clip give 0.3.
        Assert.Equal(0.3f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Re_enabling_resets_to_the_default_state_and_parameter_values()
    {
        var (a, _) = Make(UnitController());
        a.SetBool("alive", false);
        a.SetTrigger("on_dead");
        // Moves the Animator well away from its defaults first: it is 0.2 s into Death, with
        // "alive" false.
        _t.Step(0.2f);
        a.SceneObject.SetActive(false);
        // No step follows, so the reset must have happened by the time SetActive returns, not on
        // the next update.
        a.SceneObject.SetActive(true);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(a.GetBool("alive"));
    }

    [Fact]
    public void Parameters_by_name_or_hash_unknown_or_wrong_kind_read_zero_and_warn_once()
    {
        var (a, _) = Make(UnitController());
        var warnings = new List<string>();
        // A named local function, so that the same handler can be removed again in the finally
        // block.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            // Set by hash and read back by name: both must reach the same parameter.
            a.SetFloat(Animator.StringToHash("move_speed"), 1f);
            Assert.Equal(1f, a.GetFloat("move_speed"));
            // Unknown name, used in two writes and one read; together they may log only one
            // warning.
            a.SetFloat("nope", 3f);
            a.SetFloat("nope", 3f);
            Assert.Equal(0f, a.GetFloat("nope"));
            a.SetInteger("move_speed", 2); // a float, not an int
            // The refused integer write must leave the earlier 1 in place, not 2 and not 0.
            Assert.Equal(1f, a.GetFloat("move_speed"));
        }
        finally { Log.MessageLogged -= OnLog; }
        // One warning for the unknown "nope" and one for the wrong kind of "move_speed".
        Assert.Equal(2, warnings.Count);
        Assert.Equal(new[] { "on_attack", "on_dead", "move_speed", "alive", "attack_speed_mult" }, a.Parameters.Select(p => p.name));
        Assert.True(a.HasParameter("attack_speed_mult"));
    }

    [Fact]
    public void Override_controller_replaces_clips_and_a_swap_keeps_state_and_parameters()
    {
        var baseCtrl = UnitController();
        // Overrides are matched by the original clip object, so the test needs the very instance
        // the controller holds.
        var attack = baseCtrl.layers[0].states[1].clip!;
        var spit = Clip("Spit_Attack", 2f, false, (1f, "attack"));
        var over = new AnimatorOverrideController { Name = "Animations/Spitter", controller = baseCtrl, overrides = { new AnimationClipOverride { original = attack, replacement = spit } } };
        var (a, sink) = Make(baseCtrl);
        a.SetFloat("move_speed", 1f);
        a.SetTrigger("on_attack");
        // Stops at 0.1 s, before the Attack clip's event at 0.2 s, so the listener is still empty
        // when the controller is swapped.
        _t.Step(0.1f);
        // Swapped in the middle of a state. The state name and the float set earlier are checked
        // before any further step, so the swap itself has to keep them.
        a.Controller = over;
        Assert.Equal("Attack", a.GetCurrentStateName(0));
        Assert.Equal(1f, a.GetFloat("move_speed"));
        Assert.Contains(a.AnimationClips, c => c.ClipName == "Spit_Attack");
        Assert.DoesNotContain(a.AnimationClips, c => c.ClipName == "Attack");
        Assert.Same(spit, a.GetClip("Spit_Attack"));
        // Another 1 s of play passes the replacement's event at 1 s without reaching the end of
        // its 2 s clip.
        _t.Steps(4, 0.25f);
        Assert.Equal(new[] { "attack" }, sink.Got); // the replacement's event at 1 s, not the original's at 0.2 s
    }

    [Fact]
    public void Event_without_argument_method_and_missing_receiver_are_handled()
    {
        // "Ping" has no argument and must reach the method without parameters; "Nobody" matches no
        // method on the object.
        var clip = new AnimationClip { Name = "Animations/Blink", length = 1f, events = { new AnimationEvent { time = 0.1f, function = "Ping" }, new AnimationEvent { time = 0.2f, function = "Nobody" } } };
        var ctrl = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "A", clip = clip } } } } };
        var (_, sink) = Make(ctrl);
        var warnings = 0;
        // Counts only warnings that mention the missing method, so unrelated messages cannot
        // change the result.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning && m.Contains("Nobody")) warnings++; }
        Log.MessageLogged += OnLog;
        // The first step passes 0.1 s and the second, ending at 0.3 s, passes 0.2 s, so both
        // events have been attempted.
        try { _t.Steps(2, 0.15f); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Equal(new[] { "ping" }, sink.Got);
        Assert.Equal(1, warnings);
    }

    /// <summary>
    /// Stores the vector both as the key's value and as its colour (x, y, z as red, green, blue),
    /// so one set of keys can test value and colour sampling. The path is fixed to "Body".
    /// </summary>
    private static AnimationTrack Track(AnimationTrackProperty property, params (float time, Vector3 value)[] keys)
    {
        var track = new AnimationTrack { path = "Body", property = property };
        foreach (var (time, value) in keys) track.keys.Add(new AnimationKey { time = time, value = value, color = new Color(value.X, value.Y, value.Z) });
        return track;
    }

    [Fact]
    public void Curve_gives_keyframe_values_and_blends_whichever_way_and_from_whatever_cursor_it_is_sampled()
    {
        // Unsorted keys, and a step (two keys at 0.5): the earlier key holds at the step's instant.
        var clip = new AnimationClip();
        // Sorted, the keys are 0, 1, 2, 3, 4 at times 0, 0.25, 0.5, 0.5, 1. At 0.75 the pair is 3
        // and 4, giving 3.5; at 0.375 it is 1 and 2, giving 1.5. Times outside the range take the
        // nearest end value.
        clip.tracks.Add(Track(AnimationTrackProperty.Position,
            (1f, new Vector3(4, 0, 0)), (0f, Vector3.Zero), (0.25f, new Vector3(1, 0, 0)), (0.5f, new Vector3(2, 0, 0)), (0.5f, new Vector3(3, 0, 0))));
        var curve = clip.Curves[0];
        (float t, float x)[] expected =
        [
            (-1f, 0f), (0f, 0f), (0.125f, 0.5f), (0.25f, 1f), (0.375f, 1.5f), (0.5f, 2f), (0.75f, 3.5f), (1f, 4f), (2f, 4f),
        ];
        // Forward, backward, forward again, then jumps to 0.75, 0.125, 1 and 0.25, so the lookup
        // has to cope with time moving either way and by more than one key.
        var order = expected.Concat(expected.Reverse()).Concat(expected).Concat([expected[6], expected[2], expected[7], expected[3]]);
        // One cursor is carried through all the samples. It records where the last lookup ended
        // and may affect only the search, not the result.
        var cursor = 0;
        foreach (var (t, x) in order)
            Assert.Equal(x, curve.Value(curve.Locate(t, ref cursor)).X, 5);
        // A cursor from another curve (or garbage) still finds the right pair.
        foreach (var bad in new[] { -3, 0, 2, 4, 99 })
        {
            // A foreach variable cannot be passed by ref, so the starting cursor is copied first.
            var c = bad;
            Assert.Equal(3.5f, curve.Value(curve.Locate(0.75f, ref c)).X, 5);
        }
        // Colour is blended between the same two keys as the value; a red of 1.5 shows that it is
        // not clamped to 1.
        Assert.Equal(new Color(1.5f, 0, 0), curve.ColorAt(curve.Locate(0.375f, ref cursor)));
    }

    [Fact]
    public void Rotation_tracks_turn_as_their_euler_angles_with_fixed_and_moving_axes()
    {
        // X stays at 8 while Y and Z change, so the curve meets a fixed axis and moving axes
        // together. Halfway the angles are (8, -20, 0).
        var curve = new TrackCurve(Track(AnimationTrackProperty.Rotation, (0f, new Vector3(8, 0, 6)), (1f, new Vector3(8, -40, -6))));
        var cursor = 0;
        foreach (var t in new[] { 0f, 0.3f, 0.5f, 1f })
        {
            var euler = curve.Value(curve.Locate(t, ref cursor));
            // The curve's own conversion from angles to rotation must agree with EngineMath.Euler.
            // Comparing the angle between them avoids relying on the sign of the quaternion.
            Assert.True(EngineMath.Angle(EngineMath.Euler(euler), curve.Rotation(euler)) < 1e-3f, $"at {t}");
        }
    }

    [Fact]
    public void Looped_clip_plays_its_keys_every_cycle_and_a_held_pose_is_restored_after_someone_else_moves_it()
    {
        var clip = new AnimationClip
        {
            Name = "Animations/Bob", length = 1f, loop = true,
            tracks =
            {
                Track(AnimationTrackProperty.Position, (0f, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1f, Vector3.Zero)),
                Track(AnimationTrackProperty.Rotation, (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(90, 0, 0)), (1f, new Vector3(0, 0, 0))),
                // Same key times as the others but a constant value: held every frame.
                Track(AnimationTrackProperty.Scale, (0f, new Vector3(2)), (0.5f, new Vector3(2)), (1f, new Vector3(2))),
            },
        };
        var ctrl = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "Bob", clip = clip } } } } };
        var root = new SceneObject("unit");
        var body = new SceneObject("Body").Transform;
        body.SetParent(root.Transform, false);
        var hand = new SceneObject("Hand").Transform;
        hand.SetParent(body, false);
        // Placed off the body's origin, so that turning or scaling the body visibly moves the
        // hand.
        hand.LocalPosition = new Vector3(0, 0, 1);
        root.AddComponent<Animator>().Controller = ctrl;

        // Quarter-second steps: into the first cycle, on through the loop point twice.
        (int steps, float y, float pitch)[] frames = [(2, 1f, 90f), (1, 0.5f, 45f), (2, 0.5f, 45f), (1, 1f, 90f), (4, 1f, 90f), (2, 0f, 0f)];
        // The steps add up: the rows are checked at 0.5, 0.75, 1.25, 1.5, 2.5 and 3 s. In the 1 s
        // loop these are 0.5, 0.75, 0.25, 0.5, 0.5 and 0, where the height is 1, 0.5, 0.5, 1, 1
        // and 0 and the pitch is 90 times that.
        foreach (var (steps, y, pitch) in frames)
        {
            _t.Steps(steps, 0.25f);
            Assert.Equal(y, body.LocalPosition.Y, 4);
            Assert.True(EngineMath.Angle(EngineMath.Euler(pitch, 0, 0), body.LocalRotation) < 0.01f, $"pitch {pitch}");
            Assert.Equal(2f, body.LocalScale.X);
            // The hand follows the body at once: one unit forward turned by the pitch, twice as far (scale 2).
            var r = pitch * EngineMath.Deg2Rad;
            // At pitch 90 and height 1 the hand is at y = 1 - 2 = -1 and z = 0. Reading the world
            // position right after the step shows that the child does not lag behind its parent.
            Near(new Vector3(0, y - 2 * MathF.Sin(r), 2 * MathF.Cos(r)), hand.Position);
        }

        // A pose that did not change since the last frame is written again once someone else moved it.
        _t.Step(0f);
        body.LocalScale = Vector3.One;
        body.LocalRotation = EngineMath.Euler(30, 0, 0);
        // The clip is still at a cycle start, so the pose to restore is scale 2 and no rotation,
        // although neither value has changed since it was last written.
        _t.Step(0f);
        Assert.Equal(2f, body.LocalScale.X);
        Assert.True(EngineMath.Angle(Quaternion.Identity, body.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Compares by distance, because the sine and cosine in the expected position bring rounding
    /// with them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Procedural_tracks_pose_named_children()
    {
        var clip = new AnimationClip
        {
            Name = "Animations/Recoil", length = 1f, loop = false,
            tracks =
            {
                new AnimationTrack { path = "Body/Gun", property = AnimationTrackProperty.Position, keys = { new AnimationKey { time = 0, value = Vector3.Zero }, new AnimationKey { time = 1, value = new Vector3(0, 0, -2) } } },
                new AnimationTrack { path = "Body", property = AnimationTrackProperty.Scale, keys = { new AnimationKey { time = 0, value = Vector3.One }, new AnimationKey { time = 0.5f, value = new Vector3(2) } } },
            },
        };
        var ctrl = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "R", clip = clip } } } } };
        var root = new SceneObject("tower");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var gun = new SceneObject("Gun");
        gun.Transform.SetParent(body.Transform, false);
        root.AddComponent<Animator>().Controller = ctrl;
        // A quarter of the 1 s gun track gives -0.5. The scale track ends at 0.5 s, so it is
        // halfway, at 1.5. "Body/Gun" also shows that a path can reach through several levels.
        _t.Step(0.25f);
        Assert.Equal(-0.5f, gun.Transform.LocalPosition.Z, 3);
        Assert.Equal(1.5f, body.Transform.LocalScale.X, 3);
        // Total play is now 1.25 s, past the last key and the clip's end.
        _t.Steps(4, 0.25f);
        Assert.Equal(-2f, gun.Transform.LocalPosition.Z, 3); // held at the end
    }

    [Fact]
    public void Broken_controller_logs_and_does_not_crash()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Subscribed before the controller is built and assigned, so errors logged at that point
        // are counted as well.
        Log.MessageLogged += OnLog;
        try
        {
            // The default state and one destination do not exist, and both conditions name
            // parameters that are not declared. The layer is still expected to run, in its one
            // real state.
            var ctrl = new AnimatorController
            {
                Name = "Animations/Broken",
                layers = { new AnimatorLayer { defaultState = "Missing", states = { new AnimatorState { name = "A", transitions = { On("Nowhere", "x"), On("A", "ghost") } } } } },
            };
            var (a, _) = Make(ctrl);
            _t.Steps(3);
            Assert.Equal("A", a.GetCurrentStateName(0));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void Instantiated_copy_animates_its_own_children_and_calls_its_own_listener()
    {
        var clip = new AnimationClip
        {
            Name = "Animations/Bob", length = 1f, loop = true,
            events = { new AnimationEvent { time = 0.1f, function = "InvokeEvent", argument = "bob" } },
            tracks = { new AnimationTrack { path = "Body", property = AnimationTrackProperty.Position, keys = { new AnimationKey { time = 0, value = Vector3.Zero }, new AnimationKey { time = 1, value = Vector3.UnitY } } } },
        };
        var ctrl = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "Bob", clip = clip } } } } };
        // Detached objects are not part of the running scene, so the template must neither move
        // nor receive events while the copy plays.
        var template = SceneObject.CreateDetached("unit");
        var body = SceneObject.CreateDetached("Body");
        body.Transform.SetParent(template.Transform, false);
        var templateSink = template.AddComponent<EventSink>();
        template.AddComponent<Animator>().Controller = ctrl;
        var copy = EngineObject.Instantiate(template);
        _t.Step(0.25f);
        // The copy's track has to find the copy's own "Body": a quarter of the way from 0 to 1 is
        // 0.25. The template's body is then checked to be still at 0.
        Assert.Equal(0.25f, copy.Transform.Find("Body")!.LocalPosition.Y, 3);
        Assert.Equal(0f, body.Transform.LocalPosition.Y);
        Assert.Equal(new[] { "bob" }, copy.GetComponent<EventSink>()!.Got);
        // An empty list here also shows that the copy did not take over the template's list.
        Assert.Empty(templateSink.Got);
    }
}
