/*
 * Simulates 100 agents that head for a tower and, once near it, are each given a free standing
 * point on rings round it. Setup builds the ground, the tower, the ring points and the agents; the
 * step loop then moves the crowd and hands out points; the final checks look at arrival,
 * stragglers and spacing. The lists agents and pointOf run in parallel, as do points and free, so
 * an index must mean the same thing in both of a pair.
 */
using System.Numerics;

namespace Morrowfen.Engine.Tests.Navigation;

/// <summary>A crowd walking to a tower and handed standing points round it as it arrives, as the game does.</summary>
public sealed class TowerCrowdTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_crowd_handed_points_round_a_tower_takes_them()
    {
        var g = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Transform.LocalScale = new Vector3(60, 1, 60);
        g.AddComponent<BoxCollider>();
        var tower = new SceneObject("tower") { Layer = LayerMask.NameToLayer("ObstacleHit") };
        tower.Transform.Position = new Vector3(0, 1, 0);
        tower.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);

        // Rings 1.2 apart from 2.5 off the centre, points 1.2 apart; the innermost ring with a free point serves first.
        var points = new List<(Vector3 at, int ring)>();
        for (var ring = 0; ring < 8; ring++)
        {
            var r = 2.5f + ring * 1.2f;
            // Rounding down keeps the arc between neighbours at 1.2 or more: 2.5 gives 13.09, so
            // 13 points. The eight rings hold 277 points, well over the 100 agents.
            var count = (int)(2 * MathF.PI * r / 1.2f);
            for (var k = 0; k < count; k++)
            {
                var ang = k * 2 * MathF.PI / count + ring * 0.3f;
                points.Add((new Vector3(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r), ring));
            }
        }
        var free = Enumerable.Repeat(true, points.Count).ToArray();
        // A fixed seed gives the same starting places, radii and speeds on each run.
        var rng = new System.Random(3);
        var agents = new List<NavAgent>();
        var pointOf = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("zombie");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 40 - 20, 0, -25 + (float)rng.NextDouble() * 8);
            var a = o.AddComponent<NavAgent>();
            a.Radius = 0.4f + 0.2f * (float)rng.NextDouble();
            a.MaxSpeed = 3 + (float)rng.NextDouble();
            a.SetDestination(Vector3.Zero); // the tower itself: its nearest walkable point
            agents.Add(a);
            pointOf.Add(-1);
        }

        for (var step = 0; step < 60 * 40; step++)
        {
            _t.Step();
            if (step % 5 != 0) continue;
            for (var i = 0; i < agents.Count; i++)
            {
                // An agent gets a point only once, and only within 12 of the tower at the origin,
                // just beyond the outermost ring at 10.9.
                if (pointOf[i] >= 0 || agents[i].Position.Length() > 12) continue;
                int best = -1, ring = -1;
                var bestD = float.MaxValue;
                for (var k = 0; k < points.Count; k++)
                {
                    if (!free[k]) continue;
                    // Points are stored ring by ring, so the first free one fixes the ring and the
                    // search ends at the first free point of a later ring. With ring 0 full, the
                    // nearest free point of ring 1 wins even if one in ring 2 is closer.
                    if (ring >= 0 && points[k].ring != ring) break;
                    ring = points[k].ring;
                    var d = Vector3.Distance(agents[i].Position, points[k].at);
                    if (d < bestD) { bestD = d; best = k; }
                }
                // best is a real index here because there are more points than agents.
                free[best] = false;
                pointOf[i] = best;
                agents[i].SetDestination(points[best].at);
            }
        }

        // Crowds are not exact: nearly all stand on their points, the others are still working their way in.
        var standing = agents.Count(a => a.DesiredVelocity == Vector3.Zero && Vector3.Distance(a.Position, a.Destination) <= 0.2f);
        Assert.True(standing >= 80, $"{standing} of 100 on their points");
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Position, a.Destination) < 8f));
        for (var i = 0; i < agents.Count; i++)
        for (var j = i + 1; j < agents.Count; j++)
            Assert.True(Vector3.Distance(agents[i].Position, agents[j].Position) > 0.85f * (agents[i].Radius + agents[j].Radius));
    }
}
