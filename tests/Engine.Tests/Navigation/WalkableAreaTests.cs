/*
 * Checks which ground points a walker of a given radius can stand on, where a blocked point is
 * moved to, and how both answers follow obstacles that move, vanish or appear. The helpers Ground
 * and Obstacle put objects into the world of the current TestLoop, so that loop has to exist
 * first. Most checks query the area directly after a change, without stepping the loop; only the
 * last test steps it, to let an agent walk.
 */
using System.Numerics;

namespace Morrowfen.Engine.Tests.Navigation;

public sealed class WalkableAreaTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a 40 x 40 floor centred on the origin. Its top is at y = 0, since the 1-high box is
    /// lowered by 0.5, and its edges are at 20 on x and z.
    /// </summary>
    private static void Ground()
    {
        var g = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Transform.LocalScale = new Vector3(40, 1, 40);
        g.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Builds an obstacle on the ObstacleHit layer, with yaw in degrees. An unknown kind gets no
    /// collider and so no shape, without an error.
    /// </summary>
    private static SceneObject Obstacle(string kind, Vector3 at, float yaw = 0)
    {
        var o = new SceneObject(kind) { Layer = LayerMask.NameToLayer("ObstacleHit") };
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 2; break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 1;
                // The height includes the round ends: the shape reaches 3 either way along z, with
                // a straight part from -2 to 2.
                c.Height = 6;
                c.Direction = CapsuleDirection.Z;
                break;
        }
        return o;
    }

    // Each obstacle stands at the origin; a point inside it moves to the nearest spot a walker of radius 0.5 fits:
    // on the obstacle's outline grown by 0.5, at the expected distance.
    [Theory]
    [InlineData("box", 0f, 0.5f, 0.2f, 2.0f)]
    [InlineData("box", 0f, -0.3f, -1.5f, 1.0f)]
    [InlineData("box", 45f, 0.1f, 0f, 2.4293f)] // turned: the nearest sides are diagonal, 2 - 0.1 / sqrt 2 away
    [InlineData("sphere", 0f, 1f, 0f, 1.5f)]
    [InlineData("capsule", 0f, 0.5f, 1f, 1.0f)]
    [InlineData("capsule", 90f, 1f, 0.5f, 1.0f)]
    public void Nearest_walkable_point_of_a_point_inside_an_obstacle(string kind, float yaw, float px, float pz, float moved)
    {
        Ground();
        Obstacle(kind, new Vector3(0, 1, 0), yaw);
        var from = new Vector3(px, 0, pz);
        Assert.True(Engine.Navigation.TryGetNearestWalkablePoint(from, out var p, 0.5f));
        Assert.Equal(0f, p.Y);
        // Grown by 0.5, the box's sides lie 2.5 from its centre, so a start at x = 0.5 moves 2.0.
        // For the turned box the start is already 0.1 / sqrt 2 = 0.0707 towards a side, which
        // leaves 2.4293.
        Assert.Equal(moved, Vector3.Distance(p, from), 2);
        Assert.True(Engine.Navigation.IsWalkable(p, 0.5f));
        // Fitting at 0.5 but not at 0.52 pins the point to the grown outline; a point pushed out
        // too far would pass the check above but fail here.
        Assert.False(Engine.Navigation.IsWalkable(p, 0.52f));
        Assert.False(Engine.Navigation.IsWalkable(from, 0.5f));
        // A point that is already walkable comes back unchanged, compared exactly.
        Assert.Equal(p, Engine.Navigation.NearestWalkablePoint(p, 0.5f));
    }

    [Fact]
    public void A_point_pushed_into_a_neighbour_ends_outside_both()
    {
        Ground();
        Obstacle("box", new Vector3(0, 1, 0));
        Obstacle("box", new Vector3(4.6f, 1, 0)); // a 0.6 gap: too narrow for radius 0.5
        // The shortest way out of the first box leads to x = 2.5, but the second one, grown by
        // 0.5, starts at 2.1. The only way clear of both is past their ends, at z = 2.5 or beyond
        // on either side; the checks leave 0.01 for rounding.
        var p = Engine.Navigation.NearestWalkablePoint(new Vector3(1.8f, 0, 0.3f), 0.5f);
        Assert.True(Engine.Navigation.IsWalkable(p, 0.49f), $"{p}");
        Assert.True(MathF.Abs(p.Z) >= 2.49f, $"{p}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_area_follows_obstacles_coming_and_going(bool marked)
    {
        Ground();
        var at = new Vector3(0.5f, 0, 0.5f);
        Assert.True(Engine.Navigation.IsWalkable(at));
        SceneObject o;
        if (marked)
        {
            // A marked parent makes its child's collider an obstacle.
            o = new SceneObject("rock");
            o.AddComponent<NavObstacle>();
            var child = new SceneObject("shape");
            child.Transform.SetParent(o.Transform, false);
            child.AddComponent<SphereCollider>().Radius = 2;
            o.Transform.Position = new Vector3(0, 0.5f, 0);
        }
        else o = Obstacle("sphere", new Vector3(0, 0.5f, 0));
        // No step runs between the change and the query, so the area has to be up to date at once.
        // The point is about 0.71 from the centre of a sphere of radius 2.
        Assert.False(Engine.Navigation.IsWalkable(at));
        o.Transform.Position = new Vector3(10, 0.5f, 0);
        Assert.True(Engine.Navigation.IsWalkable(at));
        Assert.False(Engine.Navigation.IsWalkable(new Vector3(10, 0, 0)));
        o.SetActive(false);
        Assert.True(Engine.Navigation.IsWalkable(new Vector3(10, 0, 0)));
        // Too high to block walkers.
        o.SetActive(true);
        // The sphere's underside is now at y = 3.
        o.Transform.Position = new Vector3(10, 5, 0);
        Assert.True(Engine.Navigation.IsWalkable(new Vector3(10, 0, 0)));
        // Off the ground is never walkable; the nearest point is on its edge.
        Assert.False(Engine.Navigation.IsWalkable(new Vector3(25, 0, 0)));
        Assert.Equal(20f, Engine.Navigation.NearestWalkablePoint(new Vector3(25, 0, 3)).X, 2);
    }

    [Fact]
    public void An_obstacle_appearing_in_the_way_is_walked_round()
    {
        Ground();
        var o = new SceneObject("agent");
        var agent = o.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(0, 0, 8));
        // One step lets the agent set off on a clear path before the box is put across it,
        // covering z = 2 to 6 on the straight line to the goal.
        _t.Step();
        var box = Obstacle("box", new Vector3(0, 1, 4)).GetComponent<BoxCollider>()!;
        for (var i = 0; i < 60 * 8; i++)
        {
            _t.Step();
            var p = agent.Position;
            // Both points are raised by 1 to the box's middle height, so the gap is measured
            // sideways. Inside the box ClosestPoint returns the point itself, which makes the gap
            // 0 and fails the check.
            var gap = Vector3.Distance(box.ClosestPoint(p + Vector3.UnitY), p + Vector3.UnitY);
            Assert.True(gap >= agent.Radius - 0.05f, $"walked into the new obstacle at {p}");
        }
        Assert.True(Vector3.Distance(agent.Position, new Vector3(0, 0, 8)) <= 0.2f, $"{agent.Position}");
    }
}
