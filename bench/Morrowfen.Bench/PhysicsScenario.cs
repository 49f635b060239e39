/*
 * Times sphere overlaps and sphere casts in scenes of 500 and 4,000 colliders. Run calls Measure
 * once per size, and each call builds its own loop and scene. Measure scatters the colliders,
 * prepares the query points and directions, warms up, then times the two kinds of query one after
 * the other with a single stopwatch.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>OverlapSphere and SphereCast against a level-like scatter of colliders, at two densities of the same area per collider.</summary>
public sealed class PhysicsScenario : IBenchScenario
{
    public string Name => "physics";

    public void Run()
    {
        Measure(500);
        Measure(4000);
    }

    /// <summary>
    /// The side grows with the square root of the count, so each collider has 6.25 square units of
    /// ground: 500 give a side of about 55.9, 4,000 one of about 158.1.
    /// </summary>
    private static void Measure(int colliders)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 7 });
        SceneManager.CreateScene("bench");
        // Same density in both cases: the level grows with its population, as a bigger fight would.
        var side = MathF.Sqrt(colliders) * 2.5f;
        // The fixed seed repeats the same layout and queries on every run.
        var rng = new System.Random(11);
        for (var i = 0; i < colliders; i++)
        {
            // Layer follows i % 2 and shape i % 3, so six neighbouring indexes cover each pairing
            // of layer and shape once.
            var o = new SceneObject("c" + i) { Layer = i % 2 == 0 ? 7 : 6 };
            o.Transform.Position = new Vector3((float)rng.NextDouble() * side, 0.5f, (float)rng.NextDouble() * side);
            o.Transform.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360, 0);
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>(); break;
                case 1: o.AddComponent<BoxCollider>(); break;
                default: o.AddComponent<CapsuleCollider>(); break;
            }
        }
        // Layer 8 is not in the query mask, so the ground is part of the scene but is not meant to
        // be a hit.
        var ground = new SceneObject("ground") { Layer = 8 };
        ground.Transform.Position = new Vector3(side / 2, -0.5f, side / 2);
        ground.Transform.LocalScale = new Vector3(side, 1, side);
        ground.AddComponent<BoxCollider>();

        const int queries = 200_000;
        // Made up front to keep random numbers out of the timing. The length is a power of two, so
        // i & 1023 wraps: query 1024 uses entry 0 again.
        var centres = new Vector3[1024];
        var dirs = new Vector3[1024];
        for (var i = 0; i < centres.Length; i++)
        {
            centres[i] = new Vector3((float)rng.NextDouble() * side, 0.5f, (float)rng.NextDouble() * side);
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            dirs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        // One buffer serves all the overlaps, so the caller allocates no result array per query.
        var buffer = new Collider[128];
        var mask = (1 << 6) | (1 << 7);
        var sink = 0;
        // Warm up, and file everything.
        for (var i = 0; i < 20_000; i++)
        {
            sink += Physics.OverlapSphere(centres[i & 1023], 3f, buffer, mask);
            if (Physics.SphereCast(centres[i & 1023], 0.3f, dirs[i & 1023], out var h, 6f, mask)) sink++;
        }

        var sw = Stopwatch.StartNew();
        var allocOverlap = BenchUtil.AllocatedBy(() =>
        {
            for (var i = 0; i < queries; i++) sink += Physics.OverlapSphere(centres[i & 1023], 3f, buffer, mask);
        });
        // Read before Restart, which zeroes the clock so that the casts are not charged for the
        // overlaps.
        var nsOverlap = sw.Elapsed.TotalMilliseconds * 1e6 / queries;
        sw.Restart();
        var allocCast = BenchUtil.AllocatedBy(() =>
        {
            for (var i = 0; i < queries; i++)
                if (Physics.SphereCast(centres[i & 1023], 0.3f, dirs[i & 1023], out _, 6f, mask)) sink++;
        });
        var nsCast = sw.Elapsed.TotalMilliseconds * 1e6 / queries;
        // Two loops of 200,000 queries share this average, hence the division by 400,000.
        var alloc = (allocOverlap + allocCast) / (2.0 * queries);
        Console.WriteLine($"physics colliders={colliders} ns_per_overlap={BenchUtil.F(nsOverlap)} ns_per_spherecast={BenchUtil.F(nsCast)} alloc_bytes_per_query={BenchUtil.F(alloc)}");
        GC.KeepAlive(sink);
    }
}
