/*
 * Flies the projectile trajectory shapes step by step on bare transforms and compares the path,
 * the end of the flight and the speed with values worked out by hand. Shapes are driven through
 * Step, which asks for the next position and then moves the body there, the order the shapes
 * expect. ProjectileMovement is tested one level up, where it owns a shape, raises the speed and
 * swaps in a straight flight when the shape ends. The last test checks that a reused shape behaves
 * like a new one.
 */
using Data.Trajectory;
using Units;
using Units.Weapons.Projectiles;
using Units.Weapons.Trajectory;
using Utils;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class TrajectoryTests : IDisposable
{
    private readonly TestLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    private static Transform Body(Vector3 position, Quaternion rotation)
    {
        var t = new SceneObject("Projectile").Transform;
        t.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>
    /// Does one look-ahead and one move. A refused look-ahead means the flight is over: the body is
    /// then not moved and the caller gets false.
    /// </summary>
    private static bool Step(TrajectoryBehaviour b, float step)
    {
        if (!b.TryGetFuturePositionAndRotateBody(step, out var f)) return false;
        b.DoMoveStep(step, f);
        return true;
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, TrajectoryBehaviour.MinOY)]
    public void Straight_flight_clamps_its_height_only_when_asked(bool clamp, float expectedY)
    {
        // Aimed slightly downward from y 0.5: it would go below the floor.
        var body = Body(new Vector3(0f, 0.5f, 0f), EngineMath.LookRotation(new Vector3(0f, -0.45f, 1f)));
        var b = new StraightTrajectoryBehaviour(body, null, EquipType.MainWeapon, clamp);
        var dir = Vector3.Normalize(new Vector3(0f, -0.45f, 1f));
        // The step is the length along the slope that carries the body 1 forward in z. It drops
        // 0.45 on the way, from 0.5 to 0.05, which is the unclamped expectation; the clamped
        // flight stops at MinOY.
        Step(b, 1f / dir.Z * 1f * dir.Length());
        Assert.Equal(expectedY, body.Position.Y, 2);
    }

    [Fact]
    public void Sinusoid_of_amplitude_zero_flies_like_a_straight_line()
    {
        var rot = EngineMath.Euler(0f, 30f, 0f);
        var a = Body(new Vector3(1f, 1f, 1f), rot);
        var b = Body(new Vector3(1f, 1f, 1f), rot);
        // Each shape needs a body of its own, since moving one writes to its transform. Both start
        // in the same pose, so any drift between them comes from the shapes.
        var sin = new SinusoidalTrajectoryBehaviour(a, new SinusoidalTrajectoryData { Amplitude = 0f, Frequency = 5f }, null, EquipType.MainWeapon);
        var straight = new StraightTrajectoryBehaviour(b, null, EquipType.MainWeapon, true);
        for (var i = 0; i < 20; i++)
        {
            Step(sin, 0.3f);
            Step(straight, 0.3f);
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Sinusoid_weaves_about_the_initial_heading()
    {
        var body = Body(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var b = new SinusoidalTrajectoryBehaviour(body, new SinusoidalTrajectoryData { Amplitude = 2f, Frequency = 3f }, null, EquipType.MainWeapon);
        // Keeps the widest swing to either side; x is sideways here because the body starts out
        // facing along z.
        var maxSide = 0f;
        for (var i = 0; i < 200; i++)
        {
            Step(b, 0.1f);
            maxSide = MathF.Max(maxSide, MathF.Abs(body.Position.X));
        }
        // 200 steps of 0.1 make 20 forward: the weaving is added to the side and takes nothing
        // from the forward travel.
        Assert.Equal(20f, body.Position.Z, 3);
        // The swing may reach the amplitude of 2 but not pass it. The lower bound is 1.9 because
        // the steps may miss the exact peak.
        Assert.InRange(maxSide, 1.9f, 2.0001f);
    }

    [Fact]
    public void Spiral_with_a_radius_limit_stays_inside_it_and_ends_when_reaching_it()
    {
        var data = new SpiralTrajectoryData
        {
            Orientation = Orientation.Vertical,
            MinRadius = new Optional<float>(0.5f, true),
            MaxRadius = 2f,
            RadiusIncreaseDelta = 0.25f,
            ShouldHaveRadiusLimit = true,
            EndTrajectoryWhenMaxRadiusReached = true,
        };
        var body = Body(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var b = new SpiralTrajectoryBehaviour(body, body, data, null, EquipType.MainWeapon);
        // Read once before the first move, so the distances below are measured from the centre the
        // flight began with.
        var center = b.Center;
        var ended = -1;
        // Declared outside the loop so that the listener can note the step in which the end was
        // raised; -1 in ended means that it has not come yet.
        var i = 0;
        b.OnTrajectoryEnded += () => ended = i;
        for (; i < 12 && ended < 0; i++)
        {
            Assert.True(b.TryGetFuturePositionAndRotateBody(0.2f, out var f));
            var flat = new Vector2(f.X - center.X, f.Z - center.Z);
            Assert.True(flat.Length() <= 2f + 1e-4f);
            // The limit is checked on the look-ahead position, before the move, so the step that
            // ends the flight is covered too.
            b.DoMoveStep(0.2f, f);
        }
        // 0.5 + 0.25 × 6 = 2.0: the sixth move reaches the limit.
        Assert.Equal(5, ended);
    }

    [Fact]
    public void Spiral_with_no_max_radius_never_ends_on_its_radius()
    {
        var data = new SpiralTrajectoryData
        {
            Orientation = Orientation.Horizontal,
            MinRadius = new Optional<float>(0.5f, false),
            MaxRadius = 0f,
            RadiusIncreaseDelta = 0.5f,
            EndTrajectoryWhenMaxRadiusReached = true,
        };
        var body = Body(new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var b = new SpiralTrajectoryBehaviour(body, body, data, null, EquipType.MainWeapon);
        var ended = false;
        b.OnTrajectoryEnded += () => ended = true;
        for (var i = 0; i < 50; i++) Step(b, 0.2f);
        Assert.False(ended);
        // The circle is upright and keeps growing from a start height of 3, so its lower part
        // would sink below the ground unless the height is held at MinOY.
        Assert.True(body.Position.Y >= TrajectoryBehaviour.MinOY);
    }

    [Theory]
    [InlineData(1f, 315)]
    [InlineData(2f, 158)]
    public void Boomerang_flies_one_sweep_and_comes_back(float rotationSpeed, int expectedSteps)
    {
        // The start is away from the origin and turned by 45 degrees, so a path worked out around
        // the world origin or the world axes would fail to come back here.
        var start = new Vector3(2f, 1f, -3f);
        var body = Body(start, EngineMath.Euler(0f, 45f, 0f));
        var b = new BoomerangTrajectoryBehaviour(body, new BoomerangTrajectoryData { Radius = 4f, RotationSpeed = rotationSpeed }, null, EquipType.MainWeapon);
        var steps = 0;
        var farthest = 0f;
        // Counts physics steps, the one whose look-ahead ends the flight included.
        while (steps < 1000)
        {
            steps++;
            if (!Step(b, 1f)) break;
            farthest = MathF.Max(farthest, Vector3.Distance(body.Position, start));
        }
        // At 0.02 s a step, speed 1 turns 0.02 radians each time. 314 steps give 6.28, just short
        // of a full turn of about 6.283, and the look-ahead of step 315 goes past it. Speed 2
        // needs about 157.08 steps, so it ends on step 158.
        Assert.Equal(expectedSteps, steps);
        Assert.True(Vector3.Distance(body.Position, start) < 0.3f);
        // The path is a circle through the start, so the farthest point is one diameter away: 2 ×
        // 4 = 8.
        Assert.Equal(8f, farthest, 1);
    }

    [Fact]
    public void Movement_accelerates_as_configured_up_to_its_cap_and_a_frozen_flight_keeps_its_height()
    {
        var owner = Body(Vector3.Zero, Quaternion.Identity);
        // The body points 45 degrees upward, so a pitch that was kept would show both in Forward
        // and in the height during flight.
        var body = Body(new Vector3(0f, 2f, 0f), EngineMath.LookRotation(new Vector3(0f, 1f, 1f)));
        var m = new ProjectileMovement();
        // Start speed 14, cap 24.5, acceleration 7 per second; the final true freezes the height.
        // No trajectory data is given.
        m.Init(null, owner, body, 100f, 10f, 14f, 24.5f, 7f, null, EquipType.MainWeapon, true);
        Assert.Equal(0f, body.Forward.Y, 4); // the pitch is dropped at the start
        for (var i = 0; i < 50; i++)
        {
            // CanMoveForward does more than answer: it also advances the speed. Call it once per
            // physics step and before TryMoveForward, or the acceleration comes out wrong.
            Assert.True(m.CanMoveForward());
            m.TryMoveForward();
        }
        // 50 steps of 0.02 s are one second, so the speed is 14 + 7 × 1 = 21.
        Assert.Equal(21f, m.Speed, 3);
        Assert.Equal(2f, body.Position.Y, 4);
        // Two more seconds would bring the speed to 35, so the cap of 24.5 has to hold. The body
        // is not moved, which shows that the speed depends on this call alone.
        for (var i = 0; i < 100; i++) m.CanMoveForward();
        Assert.Equal(24.5f, m.Speed, 3);
    }

    [Fact]
    public void A_shape_that_ends_itself_hands_over_to_a_straight_flight_at_full_speed()
    {
        var owner = Body(Vector3.Zero, Quaternion.Identity);
        var body = Body(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var data = new SpiralTrajectoryData
        {
            Orientation = Orientation.Vertical, MinRadius = new Optional<float>(0.5f, true), MaxRadius = 1f, RadiusIncreaseDelta = 0.5f,
            ShouldHaveRadiusLimit = true, EndTrajectoryWhenMaxRadiusReached = true,
        };
        var m = new ProjectileMovement();
        // With an acceleration of 0 the speed would stay at 5, so a speed of 30 after the move can
        // come only from the hand-over.
        m.Init(data, owner, body, 100f, 10f, 5f, 30f, 0f, null, EquipType.MainWeapon, false);
        Assert.IsType<SpiralTrajectoryBehaviour>(m.TrajectoryBehaviour);
        m.CanMoveForward();
        m.TryMoveForward();
        Assert.IsType<StraightTrajectoryBehaviour>(m.TrajectoryBehaviour);
        Assert.Equal(30f, m.Speed);
    }

    [Fact]
    public void A_boomerang_without_rotation_speed_says_so_and_flies_one_turn()
    {
        var errors = new List<string>();
        // Takes messages of any level; the check below looks only for the name of the data in one
        // of them.
        void OnLog(LogLevel l, string t) => errors.Add(t);
        Log.MessageLogged += OnLog;
        try
        {
            var body = Body(Vector3.One, Quaternion.Identity);
            var b = new BoomerangTrajectoryBehaviour(body, new BoomerangTrajectoryData { Name = "Flat", Radius = 2f, RotationSpeed = 0f }, null,
                EquipType.MainWeapon);
            var steps = 0;
            while (Step(b, 1f) && steps < 1000) steps++;
            // Steps that moved are counted here, without the refused one. 314 moves and a refusal
            // match the 315 steps of speed 1 in the test above, so a speed of 0 flies as if it
            // were 1.
            Assert.Equal(314, steps);
            Assert.Contains(errors, e => e.Contains("'Flat'"));
        }
        finally
        {
            // The log event is static and outlives the test, so the handler has to be removed even
            // when an assertion fails.
            Log.MessageLogged -= OnLog;
        }
    }

    public static TheoryData<string> ReusedShapes => new() { "spiral", "sinusoid", "boomerang" };

    // A shape restarted for a new flight flies exactly as a new one would, and the last flight's listener is gone.
    [Theory]
    [MemberData(nameof(ReusedShapes))]
    public void A_restarted_shape_flies_the_new_flight_as_a_new_one_and_keeps_no_old_listener(string kind)
    {
        var spiral = new SpiralTrajectoryData
        {
            Orientation = Orientation.Horizontal, MinRadius = new Optional<float>(0.5f, true), MaxRadius = 3f, RadiusIncreaseDelta = 0.2f,
            ShouldHaveRadiusLimit = true, EndTrajectoryWhenMaxRadiusReached = true,
        };
        var wave = new SinusoidalTrajectoryData { Amplitude = 1.5f, Frequency = 4f };
        var loop = new BoomerangTrajectoryData { Radius = 3f, RotationSpeed = 2f };
        TrajectoryBehaviour Make(Transform body) => kind switch
        {
            "spiral" => new SpiralTrajectoryBehaviour(body, body, spiral, null, EquipType.MainWeapon),
            "sinusoid" => new SinusoidalTrajectoryBehaviour(body, wave, null, EquipType.MainWeapon),
            _ => new BoomerangTrajectoryBehaviour(body, loop, null, EquipType.MainWeapon),
        };
        // Picks the Restart overload by the runtime type of the shape; each takes the same
        // arguments as the constructor of that shape.
        TrajectoryBehaviour Restart(TrajectoryBehaviour shape, Transform body) => shape switch
        {
            SpiralTrajectoryBehaviour s => s.Restart(body, body, spiral, null, EquipType.MainWeapon),
            SinusoidalTrajectoryBehaviour s => s.Restart(body, wave, null, EquipType.MainWeapon),
            BoomerangTrajectoryBehaviour b => b.Restart(body, loop, null, EquipType.MainWeapon),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };

        // The first flight has another place and heading than the second, so any state left over
        // from it would bend the second path away from the new shape's.
        var firstBody = Body(new Vector3(5f, 2f, 5f), EngineMath.Euler(0f, 120f, 0f));
        var reused = Make(firstBody);
        var oldListenerCalls = 0;
        reused.OnTrajectoryEnded += () => oldListenerCalls++;
        for (var i = 0; i < 40; i++) Step(reused, 0.3f);

        var start = new Vector3(-1f, 1.5f, 2f);
        var rotation = EngineMath.Euler(0f, -35f, 0f);
        var again = Body(start, rotation);
        var fresh = Body(start, rotation);
        // Restart works on the same instance and returns it, so no new shape is allocated for the
        // second flight.
        Assert.Same(reused, Restart(reused, again));
        var made = Make(fresh);
        for (var i = 0; i < 60; i++)
        {
            // Both shapes are stepped in turn with the same length. They must agree on whether the
            // flight goes on as well as on the position, and the loop stops when both end.
            var goesOn = Step(reused, 0.3f);
            Assert.Equal(Step(made, 0.3f), goesOn);
            if (!goesOn) break;
            Assert.True(Vector3.Distance(again.Position, fresh.Position) < 1e-5f, $"step {i}: {again.Position} against {fresh.Position}");
        }
        // Calls counted so far are dropped, so the check looks at ForceStop alone: it must not
        // reach the listener added for the first flight.
        oldListenerCalls = 0;
        reused.ForceStop();
        Assert.Equal(0, oldListenerCalls);
    }
}
