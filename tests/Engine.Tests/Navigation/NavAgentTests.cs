/*
 * Runs navigation agents on small scenes of box colliders and checks where they walk, how near
 * they come to walls and to each other, and that runs repeat exactly. Ground, Wall, Agent and
 * Crowds build the scene; a test then sets destinations and steps the loop, often measuring after
 * every step so that a brief overlap cannot slip through. OutsideBy and AssertApart turn positions
 * into gaps. Tests that compare whole runs dispose the shared loop first and give each run its
 * own.
 */
using System.Numerics;

namespace Morrowfen.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top is the y = 0 plane that the agents
    /// walk on. The default size reaches from -20 to 20 on x and z.
    /// </summary>
    private static SceneObject Ground(float size = 40f)
    {
        var g = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Transform.LocalScale = new Vector3(size, 1, size);
        g.AddComponent<BoxCollider>();
        return g;
    }

    /// <summary>
    /// Marks the box as an obstacle in one of two ways, by its layer or by a NavObstacle component,
    /// so a test can cover both.
    /// </summary>
    private static BoxCollider Wall(Vector3 at, Vector3 size, float yaw = 0, bool byLayer = true)
    {
        var o = new SceneObject("wall");
        if (byLayer) o.Layer = LayerMask.NameToLayer("ObstacleHit");
        else o.AddComponent<NavObstacle>();
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    private static NavAgent Agent(Vector3 at, float radius = 0.5f, float speed = 3.5f)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        a.MaxSpeed = speed;
        return a;
    }

    /// <summary>Distance from a point to the wall's ground footprint (negative inside).</summary>
    private static float OutsideBy(BoxCollider wall, Vector3 p)
    {
        // Taken at the wall's own height, so only the distance over the ground counts.
        var flat = new Vector3(p.X, wall.Transform.Position.Y, p.Z);
        var c = wall.ClosestPoint(flat);
        var d = Vector3.Distance(flat, c);
        // The closest point of a collider to a point inside it is that point itself, so a distance
        // of 0 means inside or on the face. The -1 is a marker, not a depth, and fails any check
        // for a minimum gap.
        return d > 0 ? d : -1f;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(0f, false)] // marked with NavObstacle instead of the layer
    public void Agent_walks_round_a_wall_to_its_destination(float yaw, bool byLayer)
    {
        Ground();
        // The wall is 2 thick and 12 long and stands across the straight line from start to
        // target, so the agent has to go round one end.
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 12), yaw, byLayer);
        var agent = Agent(new Vector3(-8, 0, 1));
        var target = new Vector3(8, 0, -1);
        Assert.True(agent.SetDestination(target));
        var minGap = float.MaxValue;
        // Gives up after 15 s of steps, or stops early once the agent is within a millimetre of
        // the target.
        for (var i = 0; i < 60 * 15 && Vector3.Distance(agent.Position, target) > 1e-3f; i++)
        {
            _t.Step();
            Assert.Equal(0f, agent.Transform.Position.Y);
            minGap = MathF.Min(minGap, OutsideBy(wall, agent.Transform.Position));
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, target) <= 0.2f, $"ended at {agent.Transform.Position}");
        // The agent's edge may cut at most 5 cm into the wall's footprint; minGap is measured from
        // its centre, hence the radius.
        Assert.True(minGap >= agent.Radius - 0.05f, $"came within {minGap} of the wall");
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Arrival_stops_on_the_point_and_velocities_are_exactly_zero()
    {
        Ground();
        var agent = Agent(new Vector3(0, 0, 0), speed: 2f);
        agent.SetDestination(new Vector3(3, 5, 0)); // height is ignored: walkers stay on y = 0
        _t.Step();
        Assert.Equal(2f, agent.DesiredVelocity.Length(), 4);
        // Full speed is reached in the very first step, with no run-up.
        Assert.Equal(2f, agent.Velocity.X, 3);
        // 3 units at 2 per second take 90 steps; the other 30 show that the agent stays on the
        // point.
        _t.Steps(120);
        Assert.Equal(new Vector3(3, 0, 0), agent.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), agent.Destination);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Heading for where it stands: arrived at once.
        agent.SetDestination(agent.Position);
        // Read without a step in between, so the request itself must notice that the agent has
        // arrived.
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void Repeated_requests_keep_the_walk_and_a_new_point_or_a_new_wall_is_heeded_at_once()
    {
        Ground();
        var agent = Agent(new Vector3(-6, 0, 0));
        var first = new Vector3(6, 0, 0);
        for (var i = 0; i < 30; i++)
        {
            Assert.True(agent.SetDestination(first)); // a crowd's refresh asks again and again
            _t.Step();
        }
        Assert.Equal(first, agent.Destination);
        Assert.True(agent.DesiredVelocity.X > 0f);

        // After 30 steps at 3.5 per second the agent is near x = -4.25, so this point lies behind
        // it and X of the desired velocity must change sign within one step.
        var second = new Vector3(-6, 0, 4);
        agent.SetDestination(second);
        Assert.Equal(second, agent.Destination);
        _t.Step();
        Assert.True(agent.DesiredVelocity.X < 0f);

        // A wall put up over the point: once the area is brought up to date (here by another agent's request),
        // the same request lands beside it, before any step re-plans.
        var other = Agent(new Vector3(6, 0, 6));
        _t.Step();
        var wall = Wall(second + new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        // The wall was added after the last step, so this request is what brings it into the
        // walkable area before the first agent asks again.
        other.SetDestination(new Vector3(6, 0, 8));
        agent.SetDestination(second);
        // The 3 × 3 wall is centred on the requested point, so the destination must have moved out
        // by at least the agent's radius.
        Assert.True(OutsideBy(wall, agent.Destination) >= agent.Radius - 0.05f, $"destination {agent.Destination}");
    }

    /// <summary>
    /// Two groups walk 20 units in lanes 1.3 apart, either towards each other or at right angles.
    /// The list alternates between the groups.
    /// </summary>
    private static List<NavAgent> Crowds(int perSide, bool across = false)
    {
        var list = new List<NavAgent>();
        for (var i = 0; i < perSide; i++)
        {
            // With 8 per side the lanes run from -5.2 to 3.9. The second crowd is shifted by 0.2,
            // so facing pairs do not meet exactly head on.
            var lane = (i - perSide / 2) * 1.3f;
            var l = Agent(new Vector3(-10, 0, lane));
            l.SetDestination(new Vector3(10, 0, lane));
            list.Add(l);
            // The second crowd comes the other way, or from the side.
            var from = across ? new Vector3(lane + 0.2f, 0, -10) : new Vector3(10, 0, lane + 0.2f);
            var to = across ? new Vector3(lane + 0.2f, 0, 10) : new Vector3(-10, 0, lane + 0.2f);
            var r = Agent(from);
            r.SetDestination(to);
            list.Add(r);
        }
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_crowds_cross_without_passing_through_each_other(bool across)
    {
        Ground();
        var agents = Crowds(8, across);
        var worst = float.MaxValue;
        // 25 s for a walk that takes about 5.7 s unhindered, which leaves time for the crowds to
        // sort themselves out.
        for (var step = 0; step < 60 * 25; step++)
        {
            _t.Step();
            for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
            {
                // The distance as a share of both radii together: 1 means just touching, and
                // anything lower is overlap. Taking the minimum over every step catches pairs that
                // pass through each other and part again.
                var d = Vector3.Distance(agents[i].Position, agents[j].Position) / (agents[i].Radius + agents[j].Radius);
                worst = MathF.Min(worst, d);
            }
        }
        Assert.True(worst > 0.95f, $"two agents overlapped down to {worst} of their radii");
        foreach (var a in agents) Assert.True(Vector3.Distance(a.Position, a.Destination) <= 0.2f, $"{a.Position} short of {a.Destination}");
    }

    [Fact]
    public void A_crowd_sent_to_one_point_gathers_round_it_without_overlapping()
    {
        Ground();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            var ang = i * MathF.PI * 2 / 12;
            // The starting distances run from 6 to 10.4, with 30 degrees between neighbours.
            var far = 6 + i * 0.4f; // one after another, not a perfectly symmetric ring
            var a = Agent(new Vector3(MathF.Cos(ang) * far, 0, MathF.Sin(ang) * far));
            a.SetDestination(Vector3.Zero);
            agents.Add(a);
        }
        _t.Steps(60 * 10);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].Position.Length() < 3.5f, $"{agents[i].Position} strayed from the crowd");
            // Two agents of radius 0.5 touch at 1.0, so up to 10 % overlap is accepted in the
            // packed crowd.
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Position, agents[j].Position) > 0.9f, $"{Vector3.Distance(agents[i].Position, agents[j].Position)}");
        }
        // They cannot all stand on it: they pack round it, one of them covering it.
        Assert.True(agents.Min(a => a.Position.Length()) <= 0.6f);
    }

    [Fact]
    public void A_crowd_walking_to_points_on_two_rings_reaches_every_one()
    {
        // Points 1.2 apart for walkers 1.0 wide: those heading for the far side shoulder past those already there.
        Ground();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            var a = Agent(new Vector3((i - 15) * 1.5f, 0, -15));
            // The first 13 agents fill the ring of radius 2.5. The other 17 take places 0 to 16 of
            // the 19 on the ring of radius 3.7, so two places there stay empty.
            var (ring, index, count) = i < 13 ? (2.5f, i, 13) : (3.7f, i - 13, 19);
            var ang = index * MathF.PI * 2 / count;
            a.SetDestination(new Vector3(MathF.Cos(ang) * ring, 0, MathF.Sin(ang) * ring));
            agents.Add(a);
        }
        // 30 s, since agents with far points must first work their way past those already
        // standing.
        _t.Steps(60 * 30);
        foreach (var a in agents)
        {
            Assert.True(Vector3.Distance(a.Position, a.Destination) <= 0.2f, $"{a.Position} short of {a.Destination}");
            Assert.Equal(Vector3.Zero, a.DesiredVelocity);
        }
    }

    [Fact]
    public void Two_agents_meeting_exactly_head_on_pass_each_other()
    {
        Ground();
        // Both start on z = 0 and want each other's place, so nothing in the layout favours a
        // side; the avoidance has to break the tie by itself.
        var a = Agent(new Vector3(-6, 0, 0));
        var b = Agent(new Vector3(6, 0, 0));
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(-6, 0, 0));
        _t.Steps(60 * 8);
        // Compared without tolerance: after passing, each must end exactly on its point.
        Assert.Equal(new Vector3(6, 0, 0), a.Position);
        Assert.Equal(new Vector3(-6, 0, 0), b.Position);
    }

    [Fact]
    public void The_same_run_repeats_exactly()
    {
        Vector3[] Run()
        {
            using var t = new TestLoop();
            // Both runs start from the same seed, so any random draw gives the same numbers in
            // each.
            Random.InitState(5);
            Ground();
            Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 4));
            var agents = Crowds(6);
            t.Steps(200);
            return agents.Select(a => a.Position).ToArray();
        }
        // Each run makes a TestLoop of its own, so the shared one is closed first. Dispose on the
        // class calls it once more after the test.
        _t.Dispose();
        // Positions are compared exactly; the smallest difference in order or rounding between the
        // runs would show.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_crowd_pressing_on_a_ring_that_stands_firm_keeps_apart_and_makes_way_when_pushed()
    {
        // As round a tower: the first arrivals stand firm at their points, later ones are sent to points behind
        // them they cannot reach, and press on.
        Ground(60);
        Wall(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        for (var k = 0; k < 18; k++)
        {
            var ang = k * MathF.PI * 2 / 18;
            // 18 standing agents on a ring of radius 2.5 are about 0.87 apart and 0.8 wide, which
            // leaves gaps far too narrow for a walker.
            Agent(new Vector3(MathF.Cos(ang) * 2.5f, 0, MathF.Sin(ang) * 2.5f), 0.4f).SimulateMovement = false;
        }
        var agents = new List<NavAgent>();
        for (var i = 0; i < 60; i++)
        {
            // Six rows of ten, 1.1 apart. The integer division i / 10 picks the row, so it must
            // come before the multiplication.
            var a = Agent(new Vector3((i % 10 - 5) * 1.1f, 0, -8 - i / 10 * 1.1f), 0.4f, 3f);
            var ang = i * MathF.PI * 2 / 60;
            // These points are 1.8 from the centre, inside the standing ring, so the crowd keeps
            // pressing against it.
            a.SetDestination(new Vector3(MathF.Cos(ang) * 1.8f, 0, MathF.Sin(ang) * 1.8f));
            agents.Add(a);
        }
        _t.Steps(60 * 10);
        AssertApart(agents, 0.9f);

        // One that stands firm dropped among them: those it lands on are pushed clear at once.
        var firm = Agent(agents[30].Position + new Vector3(0.1f, 0, 0), 0.4f);
        firm.SimulateMovement = false;
        // The crowd has a third of a second to make room. The firm agent is then checked along
        // with the others.
        _t.Steps(20);
        AssertApart(agents.Append(firm).ToList(), 0.9f);
    }

    /// <summary>
    /// Compares each pair once. The share is the part of the summed radii that must stay free: 0.9
    /// with two radii of 0.4 asks for more than 0.72.
    /// </summary>
    private static void AssertApart(List<NavAgent> agents, float share)
    {
        for (var i = 0; i < agents.Count; i++)
        for (var j = i + 1; j < agents.Count; j++)
        {
            var d = Vector3.Distance(agents[i].Position, agents[j].Position);
            Assert.True(d > share * (agents[i].Radius + agents[j].Radius), $"agents {i} and {j} overlap: {d} apart");
        }
    }

    [Fact]
    public void A_jammed_crowd_walks_the_same_on_one_thread_and_on_many()
    {
        // Hundreds of walkers squeezing through one gap, so the crowd work is split between workers.
        (Vector3[] at, Vector3[] vel) Run(int workers)
        {
            using var t = new TestLoop();
            // Set on the world that belongs to the new loop, before any agent is added, so the
            // whole run uses this number of workers.
            NavWorld.Current.Workers = workers;
            Ground(60);
            // The two walls cover x from -15 to -1 and from 1 to 15, which leaves one gap 2 units
            // wide.
            Wall(new Vector3(-8, 1, 0), new Vector3(14, 2, 1));
            Wall(new Vector3(8, 1, 0), new Vector3(14, 2, 1));
            var agents = new List<NavAgent>();
            for (var i = 0; i < 480; i++)
            {
                // Twelve rows of 40, with radii from 0.4 to 0.5 and speeds from 3 to 3.8, so that
                // agents differ and a mix-up between them would change the result.
                var a = Agent(new Vector3((i % 40 - 20) * 1.1f, 0, -4 - i / 40 * 1.1f), 0.4f + i % 3 * 0.05f, 3f + i % 5 * 0.2f);
                a.SetDestination(new Vector3((i % 7 - 3) * 0.5f, 0, 6 + i % 4));
                agents.Add(a);
            }
            t.Steps(150);
            return (agents.Select(a => a.Position).ToArray(), agents.Select(a => a.Velocity).ToArray());
        }
        _t.Dispose();
        var one = Run(1);
        var many = Run(8);
        // An exact comparison: how the work is split between threads must not change a single
        // position or velocity.
        Assert.Equal(one.at, many.at);
        Assert.Equal(one.vel, many.vel);
    }

    [Fact]
    public void Avoidance_off_agents_neither_steer_nor_are_pushed()
    {
        Ground();
        var a = Agent(new Vector3(-5, 0, 0));
        var b = Agent(new Vector3(5, 0, 0));
        a.AvoidanceEnabled = false;
        b.AvoidanceEnabled = false;
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(-5, 0, 0));
        var minDist = float.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            _t.Step();
            minDist = MathF.Min(minDist, Vector3.Distance(a.Position, b.Position));
            // Z stays exactly 0, so neither agent steps aside by even a little.
            Assert.Equal(0f, a.Position.Z);
        }
        // The centres come far closer than the 1.0 at which the two would touch. They close by
        // about 0.12 per step, so one of the samples must fall below 0.2.
        Assert.True(minDist < 0.2f);
        Assert.Equal(new Vector3(5, 0, 0), a.Position);
    }

    [Fact]
    public void A_standing_agent_with_movement_off_is_walked_round_and_not_pushed()
    {
        Ground();
        var standing = Agent(new Vector3(0, 0, 0));
        standing.SimulateMovement = false;
        // Starts 0.1 to the side of the standing agent, so its straight path still runs into it.
        var walker = Agent(new Vector3(-5, 0, 0.1f));
        walker.SetDestination(new Vector3(5, 0, 0.1f));
        for (var i = 0; i < 240; i++)
        {
            _t.Step();
            // Checked on every step, with 0.1 of tolerance against the touching distance of 1.0.
            Assert.True(Vector3.Distance(standing.Position, walker.Position) > 0.9f);
        }
        Assert.Equal(Vector3.Zero, standing.Transform.Position);
        Assert.True(Vector3.Distance(walker.Position, new Vector3(5, 0, 0.1f)) <= 0.2f);
    }

    [Fact]
    public void Movement_off_leaves_the_transform_alone_and_on_again_walks_from_where_it_is()
    {
        Ground();
        var agent = Agent(Vector3.Zero, speed: 1f);
        agent.SetDestination(new Vector3(10, 0, 0));
        _t.Steps(30);
        agent.SimulateMovement = false;
        // Switching movement off clears both velocities at once, without a step.
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.Transform.Position = new Vector3(2, 1.5f, 4); // thrown by something else
        _t.Steps(30);
        Assert.Equal(new Vector3(2, 1.5f, 4), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        // Put back on the ground by hand, because nothing else moves the transform while movement
        // is off.
        agent.Transform.Position = new Vector3(2, 0, 4);
        agent.SimulateMovement = true;
        _t.Step();
        var p = agent.Transform.Position;
        Assert.Equal(0f, p.Y);
        // One step at speed 1 covers about 0.017. A larger jump would mean that the agent went on
        // from where it was switched off.
        Assert.True(Vector3.Distance(p, new Vector3(2, 0, 4)) < 0.05f, $"jumped to {p}");
        // The destination set before the pause still holds, with no new request.
        Assert.True(agent.DesiredVelocity.X > 0);
        // From (2, 4) to (10, 0) is about 8.9 units, so at speed 1 the 12 s are enough.
        _t.Steps(60 * 12);
        Assert.Equal(new Vector3(10, 0, 0), agent.Position);
    }

    [Fact]
    public void Warp_teleports_to_the_ground()
    {
        Ground();
        var agent = Agent(Vector3.Zero);
        agent.Warp(new Vector3(3, 2, -4));
        // The height of 2 is dropped and the agent stands at y = 0, before any step.
        Assert.Equal(new Vector3(3, 0, -4), agent.Transform.Position);
        agent.Position = new Vector3(-1, 0, 1);
        Assert.Equal(new Vector3(-1, 0, 1), agent.Position);
        // Setting Position also moves the agent; the step shows that the loop does not pull it
        // back.
        _t.Step();
        Assert.Equal(new Vector3(-1, 0, 1), agent.Transform.Position);
    }

    [Fact]
    public void Agents_keep_off_the_edge_of_the_ground()
    {
        Ground(10f);
        var agent = Agent(new Vector3(0, 0, 0));
        // A point beyond the edge is accepted and moved to walkable ground, rather than refused.
        Assert.True(agent.SetDestination(new Vector3(30, 0, 0)));
        Assert.True(agent.Destination.X <= 5f);
        _t.Steps(300);
        // Five seconds are more than enough to reach the edge at x = 5. The lower limit shows that
        // the agent did walk there.
        Assert.True(agent.Position.X <= 5f && agent.Position.X > 4f, $"at {agent.Position}");
    }

    [Fact]
    public void The_ground_mask_chooses_what_the_agent_walks_on()
    {
        Ground(10f); // "Ground": x and z in -5 .. 5
        var roof = new SceneObject("roof") { Layer = LayerMask.NameToLayer("Water") };
        roof.Transform.Position = new Vector3(20, -0.5f, 0);
        roof.Transform.LocalScale = new Vector3(10, 1, 10); // x in 15 .. 25
        roof.AddComponent<BoxCollider>();

        var agent = Agent(new Vector3(0, 0, 0));
        Assert.Equal(LayerMask.GetMask("Ground"), agent.GroundMask);
        // The roof at x = 20 is not in the default mask, so the nearest point is the edge of the
        // ground slab.
        Assert.Equal(5f, agent.NearestWalkablePoint(new Vector3(20, 0, 0)).X, 2);

        agent.GroundMask = LayerMask.GetMask("Water");
        // Moves the agent onto the roof after the mask has changed, so that it starts on something
        // it may walk on.
        agent.Warp(new Vector3(18, 0, 0));
        Assert.Equal(15f, agent.NearestWalkablePoint(new Vector3(0, 0, 0)).X, 2);
        agent.SetDestination(new Vector3(0, 0, 0));
        _t.Steps(240);
        // The destination at x = 0 is on the ground slab, which the mask now leaves out, so the
        // agent stops at the roof's near edge.
        Assert.True(agent.Position.X >= 15f && agent.Position.X < 15.1f, $"{agent.Position}");
    }

    [Fact]
    public void Without_ground_nothing_moves()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        // With nothing to walk on the request returns false, and the agent stays where it is
        // without any error.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        _t.Steps(30);
        Assert.Equal(new Vector3(1, 0, 1), agent.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.False(Engine.Navigation.TryGetNearestWalkablePoint(Vector3.Zero, out _));
    }

    [Fact]
    public void Non_finite_points_are_refused_the_agent_keeps_its_course()
    {
        Ground();
        var agent = Agent(Vector3.Zero, speed: 1f);
        agent.SetDestination(new Vector3(2, 0, 0));
        // A refused request returns false and must not touch the destination already set.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        // Warp has no result to check here, so the two assertions on destination and final
        // position show that it was ignored.
        agent.Warp(new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), agent.Destination);
        // 3 s for 2 units at speed 1, so the agent finishes the walk it was on before the bad
        // points.
        _t.Steps(180);
        Assert.Equal(new Vector3(2, 0, 0), agent.Position);
    }
}
