/*
 * Drives hit effects, body hiding, impulse jumps and scale animations through a hand-stepped test
 * loop, then reads the outcome from the scene, the transforms and the components' running flags.
 * The unit tests take a zombie from UnitWorld, call it or its components and step the loop; the
 * scale tests write a JSON template into TempResources, load and instantiate it, then animate the
 * copy. Time advances with the steps, so elapsed time is the step count times the step length:
 * 1/60 s by default, 0.01 s where it is passed. xUnit builds a new class instance for each test
 * and disposes it afterwards, so neither fixture outlives its test.
 */
using Units;
using Units.Animation;

namespace Morrowfen.Game.Tests.Units;

/// <summary>The effect player's interval and body, and the jump, over the shipped zombie.</summary>
public sealed class EffectPlayerAndJumpTests : IDisposable
{
    private readonly UnitWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts active root objects by exact name. The detached templates carry the same names but
    /// are not among the scene's roots, which is why a refused effect can be asserted as a count of
    /// 0.
    /// </summary>
    private static int Count(string name) => SceneManager.ActiveScene.RootObjects.Count(o => o.Name == name && o.ActiveSelf);

    [Fact]
    public void Hit_effects_keep_half_a_second_of_real_time_apart_and_after_death_effects_share_the_clock()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var fx = zombie.EffectPlayer!;
        fx.HitEffectTemplates = [SceneObject.CreateDetached("Spark")];
        fx.AfterDeathEffectTemplates = [SceneObject.CreateDetached("Smoke")];
        Time.TimeScale = 0f; // real time runs on while paused

        fx.PlayHitEffect(_w.Pool, null);
        _w.Loop.Steps(18); // 0.3 s
        fx.PlayHitEffect(_w.Pool, null);
        Assert.Equal(1, Count("Spark"));
        // The refused call at 0.3 s must not restart the interval: at 0.6 s only 0.3 s have passed
        // since it, yet the effect has to play.
        _w.Loop.Steps(18); // 0.6 s after the first
        fx.PlayHitEffect(_w.Pool, null);
        Assert.Equal(2, Count("Spark"));
        fx.PlayAfterDeathEffect(_w.Pool);
        Assert.Equal(0, Count("Smoke"));
        // 31 steps are about 0.52 s, just past the half second that the hit effect at 0.6 s
        // started for both kinds of effect.
        _w.Loop.Steps(31);
        fx.PlayAfterDeathEffect(_w.Pool);
        Assert.Equal(1, Count("Smoke"));
        Assert.Equal(zombie.Transform.Position, SceneManager.ActiveScene.RootObjects.First(o => o.Name == "Smoke").Transform.Position);
    }

    [Fact]
    public void A_brutal_hit_hides_the_body_only_when_it_has_an_effect_and_enabling_shows_it_again()
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var fx = zombie.EffectPlayer!;
        fx.BrutalHitEffectTemplates = [];
        // With no template there is nothing to show in place of the body, so it must stay visible.
        // The call must not block the next one either, which follows with no step between.
        fx.PlayBrutalHitEffect(_w.Pool);
        Assert.True(fx.Body!.ActiveSelf);
        fx.BrutalHitEffectTemplates = [SceneObject.CreateDetached("Gibs")];
        fx.PlayBrutalHitEffect(_w.Pool);
        Assert.False(fx.Body.ActiveSelf);
        Assert.Equal(1, Count("Gibs"));
        fx.Enable();
        Assert.True(fx.Body.ActiveSelf);
    }

    /// <summary>
    /// The impulse point equals the zombie's position, so there is no horizontal direction to push
    /// along. X and Z are checked on every frame, because a sideways drift that was undone by the
    /// landing would not show in the final position.
    /// </summary>
    [Fact]
    public void A_zombie_at_the_impulse_point_is_thrown_straight_up_and_lands_where_it_stood()
    {
        var zombie = _w.Zombie(new Vector3(2f, 0f, 3f));
        var settings = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f };
        zombie.HandleImpulse(new Vector3(2f, 0f, 3f), 5f, settings);
        var jump = zombie.JumpAnimationComponent!;
        var top = 0f;
        for (var i = 0; i < 300; i++)
        {
            _w.Loop.Step();
            top = MathF.Max(top, zombie.Transform.Position.Y);
            Assert.Equal(2f, zombie.Transform.Position.X, 3);
            Assert.Equal(3f, zombie.Transform.Position.Z, 3);
        }
        Assert.False(jump.IsDropping);
        // The height is sampled once per frame, so the highest sample may fall a little short of
        // the throw height of 2; the upper limit leaves room for rounding only.
        Assert.InRange(top, 1.8f, 2.01f);
        Assert.Equal(0f, zombie.Transform.Position.Y);
        // Movement must be simulated again after the landing, or the zombie would stay where it
        // fell.
        Assert.True(zombie.Mover.SimulateMovement);
    }

    [Fact]
    public void A_jump_that_lands_on_a_ledge_falls_to_the_ground_at_gravity_speed()
    {
        // The box is 1 high and centred at y 0.5, so its top lies at y = 1; along x it spans 9 ±
        // 1.5, that is 7.5 to 10.5. These figures are the expected values further down.
        var ledge = new SceneObject("Ledge") { Layer = 8 };
        ledge.Transform.Position = new Vector3(9f, 0.5f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        var zombie = _w.Zombie(new Vector3(1f, 0f, 0f));
        var settings = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f };
        // The impulse comes from x = 0 and the zombie stands at x = 1, so it is thrown along +x
        // towards the ledge.
        zombie.HandleImpulse(new Vector3(0f, 0f, 0f), 5f, settings);
        var jump = zombie.JumpAnimationComponent!;

        var heights = new List<float>();
        float? landedX = null;
        for (var i = 0; i < 400; i++)
        {
            _w.Loop.Step();
            heights.Add(zombie.Transform.Position.Y);
            // Takes x at the first frame on the ground. The first step is skipped because the
            // zombie starts at height 0 and could be mistaken for one that has landed.
            if (landedX is null && i > 0 && zombie.Transform.Position.Y == 0f) landedX = zombie.Transform.Position.X;
        }

        Assert.False(jump.IsDropping);
        Assert.Equal(0f, zombie.Transform.Position.Y);
        Assert.InRange(landedX!.Value, 7.5f, 10.5f); // at the ledge's edge; afterwards the agent walks on
        // The fall from the ledge top: constant steps of 9.81 / 60.
        var ledgeIndex = heights.FindIndex(h => MathF.Abs(h - 1f) < 1e-3f);
        Assert.True(ledgeIndex >= 0, "the jump should stop on the ledge top");
        // One frame of falling takes 9.81 / 60 ≈ 0.164 off the height, so the frame after the
        // ledge top reads about 0.836. An accelerating fall would begin with a much smaller step.
        Assert.Equal(1f - 9.81f / 60f, heights[ledgeIndex + 1], 3);
    }

    /// <summary>
    /// Calls Jump directly with a fixed launch velocity, leaving out HandleImpulse, so that only
    /// the starting height differs between the rows. The path must never go backwards, must reach
    /// the ground near the computed point and must end within a time limit that does not depend on
    /// the height.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(3f)]
    public void The_same_push_flies_forward_and_lands_in_the_same_time_from_any_height(float height)
    {
        var zombie = _w.Zombie(Vector3.Zero);
        var jump = zombie.JumpAnimationComponent!;
        var settings = UnitWorld.Walker.BallisticSettings!;
        var v = global::Utils.BallisticsUtils.LaunchVelocity(Vector3.UnitX, 4f, 2f, settings.dropGravity);
        zombie.Transform.Position = new Vector3(0f, height, 0f);
        // The returned task is not awaited: the jump advances only while the loop below steps, so
        // waiting for it here would never let it finish.
        jump.Jump(v, settings, zombie.AliveToken).Forget();

        // The arc meets the ground where the parabola from that height does.
        var g = settings.dropGravity;
        // Solves height + v.Y·t − g·t²/2 = 0 for its later root, t = (v.Y + √(v.Y² + 2·g·height))
        // / g, and multiplies by v.X. At height 0 this becomes 2·v.X·v.Y / g, the range on flat
        // ground.
        var landingX = v.X * (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * height)) / g;
        var lastX = 0f;
        float? groundX = null;
        var frames = 0;
        // The cap of 600 frames (10 s) ends the loop even if the jump never finishes; the
        // IsDropping check after it then reports the failure.
        for (; frames < 600 && jump.IsDropping; frames++)
        {
            _w.Loop.Step();
            var p = zombie.Transform.Position;
            // The small tolerance admits rounding while x stands still; a real step back, such as
            // a snap to another landing point, fails.
            Assert.True(p.X >= lastX - 1e-4f, $"moved back from {lastX} to {p.X}");
            lastX = p.X;
            if (groundX is null && p.Y <= 0f) groundX = p.X;
        }
        Assert.False(jump.IsDropping);
        Assert.InRange(frames / 60f, 0f, (1f + 0.5f) / settings.dropSpeed + 0.1f); // age 1, then the slide
        // The crossing is seen only at whole frames, so the measured x can differ from the exact
        // one; 0.3 either way allows for that.
        Assert.InRange(groundX!.Value, landingX - 0.3f, landingX + 0.3f);
    }

    [Fact]
    public void A_zombie_killed_mid_jump_starts_its_next_life_with_no_jump()
    {
        var zombie = _w.Zombie(new Vector3(1f, 0f, 0f));
        var jump = zombie.JumpAnimationComponent!;
        var push = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f };
        zombie.HandleImpulse(Vector3.Zero, 5f, push);
        _w.Loop.Steps(5);
        // Makes sure the kill really happens in mid-air; without this the test could pass on a
        // jump that never started.
        Assert.True(jump.IsDropping);
        UnitWorld.Hit(zombie, 100000f);
        _w.Loop.Steps(2);

        // Reuses the same object for a second life, as a pool would. A jump state left over from
        // the first would make the next push be ignored, since a running jump refuses impulses.
        zombie.Initialise(UnitWorld.Walker, null);
        Assert.False(jump.IsDropping);
        _w.Loop.Steps(2);
        zombie.HandleImpulse(Vector3.Zero, 5f, push); // a push reaches the new life
        Assert.True(jump.IsDropping);
        _w.Loop.Steps(300);
        Assert.False(jump.IsDropping);
        Assert.True(zombie.Mover.SimulateMovement);
    }

    [Fact]
    public void A_push_too_weak_to_lift_is_ignored_and_a_jump_ignores_further_impulses()
    {
        var zombie = _w.Zombie(new Vector3(4f, 0f, 0f));
        var jump = zombie.JumpAnimationComponent!;
        var weak = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f, DistanceInfluenceFactor = 2f };
        zombie.HandleImpulse(Vector3.Zero, 5f, weak); // k = 1 − 4 × 2 / 5 < 0
        // An accepted push sets IsDropping within the HandleImpulse call itself, so the check
        // needs no step before it.
        Assert.False(jump.IsDropping);

        var strong = new global::Data.Weapon.WeaponBallisticImpulseSettings { ThrowHeight = 2f, ThrowDistance = 4f };
        zombie.HandleImpulse(Vector3.Zero, 5f, strong);
        _w.Loop.Steps(5);
        var mid = zombie.Transform.Position;
        // This impulse comes from the zombie's other side and would push it towards −x if it were
        // accepted.
        zombie.HandleImpulse(new Vector3(8f, 0f, 0f), 5f, strong); // ignored mid-air: it keeps its course along +x
        _w.Loop.Steps(5);
        Assert.True(zombie.Transform.Position.X > mid.X);
    }
}

/// <summary>The scale pop and the tower punch, from templates written as JSON assets.</summary>
public sealed class ScaleAnimationTests : IDisposable
{
    private readonly TempResources _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a template whose animation is linear and lasts 1 s, so that scales can be worked out
    /// from the elapsed time. The fields are spliced in right after the duration and must therefore
    /// begin with a comma. The scale is the template's own, (1, 1, 1) when null.
    /// </summary>
    private ScaleAnimation Pop(string fields, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        _f.Write("Templates/Pop.json", $$"""
            { "name": "Pop", "transform": { "scale": [{{s.X}}, {{s.Y}}, {{s.Z}}] },
              "components": [ { "$type": "Units.Animation.ScaleAnimation", "ease": "Linear", "duration": 1 {{fields}} } ] }
            """);
        return EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Pop")).GetComponent<ScaleAnimation>()!;
    }

    [Fact]
    public void A_pop_that_scales_back_calls_back_at_its_peak()
    {
        var pop = Pop(""", "fromScale": 0, "toScale": 2, "vfxPoint": 0.5, "scaleBackToFrom": true""");
        float? atCall = null;
        pop.Animate(() => atCall = pop.Transform.LocalScale.Y);
        // The start scale is set by Animate itself, before any step, so the object is never seen
        // at its template scale first.
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
        Assert.True(pop.Running);
        // 1.1 s covers the whole second, growth and return together. The callback falls at 0.5 × 1
        // s, where the scale has reached 2.
        _f.Loop.Steps(110, 0.01f);
        Assert.Equal(2f, atCall!.Value, 1);
        Assert.False(pop.Running);
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
    }

    [Fact]
    public void A_late_callback_holds_the_peak_until_it_runs()
    {
        var pop = Pop(""", "fromScale": 1, "toScale": 2, "vfxPoint": 0.8, "scaleBackToFrom": true""");
        var called = false;
        pop.Animate(() => called = true);
        // At 0.7 s the growth is over but the callback, due at 0.8 s, is still pending, so the
        // scale must stay at 2. By 1.05 s it has run and the scale is on its way back.
        _f.Loop.Steps(70, 0.01f);
        Assert.False(called);
        Assert.Equal(2f, pop.Transform.LocalScale.X, 3);
        _f.Loop.Steps(35, 0.01f);
        Assert.True(called);
        Assert.True(pop.Transform.LocalScale.X < 2f);
    }

    [Fact]
    public void A_pop_on_one_axis_keeps_the_others_and_stopping_completes_it()
    {
        // The space after "Y" keeps its quote apart from the three quotes that close the raw
        // string.
        var pop = Pop(""", "fromScale": 0.5, "toScale": 1.5, "scaleAxis": "Y" """, new Vector3(3f, 1f, 3f));
        var called = 0;
        pop.Animate(() => called++);
        Assert.Equal(new Vector3(3f, 0.5f, 3f), pop.Transform.LocalScale);
        _f.Loop.Steps(20, 0.01f);
        // Stopped at 0.2 s of 1 s, the pop must jump to its end scale instead of freezing halfway;
        // x and z keep the template's 3.
        pop.Stop();
        Assert.Equal(new Vector3(3f, 1.5f, 3f), pop.Transform.LocalScale);
        Assert.Equal(1, called); // completing early runs the pending callback
        Assert.False(pop.Running);
    }

    [Fact]
    public void A_tower_punch_picks_its_entry_by_remaining_health_and_drops_a_punch_while_one_runs()
    {
        _f.Write("Templates/Punch.json", """
            { "name": "Punch",
              "components": [ { "$type": "Units.Animation.TowerDamageScaleAnimation", "settings": [
                { "hpPercent": 0.5, "scale": [1.5, 0.5, 1.5], "maxRandRotation": 0, "easeUp": "Linear", "easeDown": "Linear", "durationUp": 0.1, "durationDown": 0.1 },
                { "hpPercent": 1, "scale": [1.1, 0.9, 1.1], "maxRandRotation": 0, "easeUp": "Linear", "easeDown": "Linear", "durationUp": 0.1, "durationDown": 0.1 } ] } ] }
            """);
        var punch = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Punch")).GetComponent<TowerDamageScaleAnimation>()!;
        var unit = new SceneObject("Unit").AddComponent<UnitDummy>();
        unit.StoredParamsModifier = new global::Units.Parameters.UnitBoosterEffectsHolder(unit, null);
        unit.Parameters = new global::Units.Parameters.UnitParameters(new global::Data.Units.UnitCharacteristics { MaxHealth = 100 },
            new global::Data.Weapon.MeleeWeaponCharacteristic(), unit.StoredParamsModifier);
        // A health of 40 out of 100 lies under the 0.5 entry. The unit needs its parameters before
        // this line, as they supply the maximum.
        var health = new global::Units.UnitHealth.Health(unit, null, 40f, null, null, null);

        punch.Animate(health); // 40 %: the first entry
        Assert.True(punch.Running);
        _f.Loop.Steps(10, 0.01f);
        Assert.Equal(0.5f, punch.Transform.LocalScale.Y, 3);
        health.ResetToMax();
        punch.Animate(health); // dropped: one runs
        // The second call was made at 0.1 s. Had it restarted the punch, which lasts 0.2 s, the
        // punch would still be running 0.12 s later; since it was dropped, the first one has ended
        // and the scale is back at 1.
        _f.Loop.Steps(12, 0.01f);
        Assert.False(punch.Running);
        Assert.Equal(1f, punch.Transform.LocalScale.Y, 3);

        punch.Animate(health); // full health: the second entry
        _f.Loop.Steps(10, 0.01f);
        Assert.Equal(1.1f, punch.Transform.LocalScale.X, 3);
        // Stopping at the peak must restore the resting scale, or the tower would stay deformed at
        // 1.1.
        punch.Stop();
        Assert.Equal(1f, punch.Transform.LocalScale.X, 3);
    }
}
