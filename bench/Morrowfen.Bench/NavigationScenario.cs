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

    private sealed class HandOut(Action run) : IFrameSystem
    {
        private int _frame;
        public void Run()
        {
            if (_frame++ % 5 == 0) run();
        }
    }

    private static (Vector3 at, int ring) Slot(int index)
    {
        var ring = 0;
        var radius = 2.5f;
        while (true)
        {
            var count = (int)(2 * MathF.PI * radius / 1.2f);
            if (index < count)
            {
                var ang = index * 2 * MathF.PI / count + ring * 0.3f;
                return (new Vector3(MathF.Cos(ang) * radius, 0, MathF.Sin(ang) * radius), ring);
            }
            index -= count;
            ring++;
            radius += 1.2f;
        }
    }

    private static void Measure(int agents, bool print = true)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 3 });
        SceneManager.CreateScene("bench");
        var rng = new System.Random(5);
        var side = MathF.Sqrt(agents) * 3f;
        var obstacleLayer = LayerMask.NameToLayer("ObstacleHit");
        SceneObject Box(Vector3 at, Vector3 size, float yaw)
        {
            var o = new SceneObject("obstacle") { Layer = obstacleLayer };
            o.Transform.Position = at;
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }

        // Towers in rows in the far part, 17 units apart so the rings of zombies round them do not merge; walls
        // across the middle.
        var towers = new List<Vector3>();
        var towerCount = Math.Max(2, agents / 100);
        var perRow = Math.Max(1, (int)(side / 17f));
        var depth = side;
        for (var i = 0; i < towerCount; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, towerCount - row * perRow);
            var at = new Vector3((i % perRow + 0.5f) * side / inRow, 1, side * 0.75f + row * 17f);
            depth = MathF.Max(depth, at.Z + 12f);
            towers.Add(at);
            Box(at, new Vector3(3, 2, 3), 0);
        }
        // The ground reaches past the last row of towers.
        var ground = new SceneObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(side / 2, -0.5f, depth / 2);
        ground.Transform.LocalScale = new Vector3(side, 1, depth);
        ground.AddComponent<BoxCollider>();

        var walls = Math.Max(2, agents / 60);
        for (var i = 0; i < walls; i++)
            Box(new Vector3((float)rng.NextDouble() * side, 1, side * (0.4f + 0.2f * (float)rng.NextDouble())),
                new Vector3(side / walls * 0.8f, 2, 1), (float)rng.NextDouble() * 40 - 20);

        // Each zombie heads for the tower nearest to it; once within 12 units it is handed the nearest free
        // standing slot of the innermost ring that has one, as the game hands out points round a tower: slots
        // 1.2 apart, rings 1.2 apart from 2.5 units off the tower's centre.
        var list = new List<NavAgent>(agents);
        var towerOf = new int[agents];
        var slotOf = new int[agents];
        var slots = new List<(Vector3 at, int ring)>();
        for (var i = 0; i < agents; i++) slots.Add(Slot(i));
        var free = towers.Select(_ => Enumerable.Repeat(true, slots.Count).ToArray()).ToArray();
        for (var i = 0; i < agents; i++)
        {
            var o = new SceneObject("zombie");
            var at = new Vector3((float)rng.NextDouble() * side, 0, (float)rng.NextDouble() * side * 0.3f);
            o.Transform.Position = at;
            var a = o.AddComponent<NavAgent>();
            a.Radius = 0.4f + 0.2f * (float)rng.NextDouble();
            a.MaxSpeed = 3f + (float)rng.NextDouble();
            // Rows take turns; within its row a zombie goes to the tower nearest across.
            var rows = (towerCount + perRow - 1) / perRow;
            var first = i % rows * perRow;
            var t = first;
            for (var k = first + 1; k < Math.Min(towerCount, first + perRow); k++)
                if (MathF.Abs(towers[k].X - at.X) < MathF.Abs(towers[t].X - at.X)) t = k;
            towerOf[i] = t;
            slotOf[i] = -1;
            list.Add(a);
        }

        void HandOutSlots()
        {
            for (var i = 0; i < agents; i++)
            {
                var a = list[i];
                var tower = towers[towerOf[i]];
                if (slotOf[i] >= 0) continue;
                var flat = new Vector3(tower.X, 0, tower.Z);
                if (Vector3.Distance(a.Position, flat) > 12f)
                {
                    a.SetDestination(flat);
                    continue;
                }
                var best = -1;
                var bestD = float.MaxValue;
                var ring = -1;
                for (var k = 0; k < slots.Count; k++)
                {
                    if (!free[towerOf[i]][k]) continue;
                    if (ring >= 0 && slots[k].ring != ring) break;
                    ring = slots[k].ring;
                    var d = Vector3.Distance(a.Position, flat + slots[k].at);
                    if (d < bestD) { bestD = d; best = k; }
                }
                if (best < 0) continue;
                free[towerOf[i]][best] = false;
                slotOf[i] = best;
                a.SetDestination(flat + slots[best].at);
            }
        }

        var handOut = new HandOut(HandOutSlots);
        loop.AddSystem(FramePhase.Update, 50, handOut);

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
