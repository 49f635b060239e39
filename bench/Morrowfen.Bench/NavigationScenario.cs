using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>
/// Agents with avoidance walking from a spawn band to slots round towers, past walls. The level grows with
/// the crowd so the density stays the same.
/// </summary>
public sealed class NavigationScenario : IBenchScenario
{
    public string Name => "navigation";

    public void Run()
    {
        Measure(250, print: false); // lets the JIT settle before anything is timed
        Measure(250);
        Measure(2000);
    }

    private static void Measure(int agents, bool print = true)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 3 });
        SceneManager.CreateScene("bench");
        var rng = new System.Random(5);
        var side = MathF.Sqrt(agents) * 3f;
        var ground = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(side / 2, -0.5f, side / 2);
        ground.Transform.LocalScale = new Vector3(side, 1, side);
        ground.AddComponent<BoxCollider>();

        var obstacleLayer = LayerMask.NameToLayer("ObstacleHit");
        SceneObject Box(Vector3 at, Vector3 size, float yaw)
        {
            var o = new SceneObject("obstacle") { Layer = obstacleLayer };
            o.Transform.Position = at;
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }

        // Towers in the far half, walls across the middle with gaps.
        var towers = new List<Vector3>();
        var towerCount = Math.Max(2, agents / 100);
        for (var i = 0; i < towerCount; i++)
        {
            var at = new Vector3((i + 0.5f) * side / towerCount, 1, side * 0.8f);
            towers.Add(at);
            Box(at, new Vector3(3, 2, 3), 0);
        }
        var walls = Math.Max(2, agents / 60);
        for (var i = 0; i < walls; i++)
            Box(new Vector3((float)rng.NextDouble() * side, 1, side * (0.4f + 0.2f * (float)rng.NextDouble())),
                new Vector3(side / walls * 0.8f, 2, 1), (float)rng.NextDouble() * 40 - 20);

        var list = new List<NavAgent>(agents);
        for (var i = 0; i < agents; i++)
        {
            var o = new SceneObject("zombie");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * side, 0, (float)rng.NextDouble() * side * 0.3f);
            var a = o.AddComponent<NavAgent>();
            a.Radius = 0.4f + 0.2f * (float)rng.NextDouble();
            a.MaxSpeed = 3f + (float)rng.NextDouble();
            var tower = towers[i % towers.Count];
            var ang = (float)(rng.NextDouble() * Math.PI * 2);
            var dist = 2.5f + (float)rng.NextDouble() * 6f;
            a.SetDestination(tower + new Vector3(MathF.Cos(ang) * dist, -1, MathF.Sin(ang) * dist));
            list.Add(a);
        }

        const float dt = 1f / 60f;
        for (var i = 0; i < 30; i++) loop.Step(dt);
        const int steps = 300;
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var i = 0; i < steps; i++) loop.Step(dt);
        });
        var us = sw.Elapsed.TotalMilliseconds * 1000 / steps;
        var moving = list.Count(a => a.DesiredVelocity != Vector3.Zero);
        if (print) Console.WriteLine($"navigation agents={agents} us_per_step={BenchUtil.F(us)} alloc_bytes_per_step={BenchUtil.F(alloc / (double)steps)} still_walking={moving}");
    }
}
