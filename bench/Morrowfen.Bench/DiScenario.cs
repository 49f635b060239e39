/*
 * Measures how long the container takes to build an object with five constructor dependencies. Run
 * registers the dependencies as singletons and Target as a transient, so a resolve creates a new
 * Target around the same five instances. After a warm-up it times several rounds and prints the
 * fastest in nanoseconds per resolve.
 */
using System.Diagnostics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>Resolving a transient whose constructor takes five singletons.</summary>
public sealed class DiScenario : IBenchScenario
{
    public string Name => "di";

    public sealed class D1;
    public sealed class D2;
    public sealed class D3;
    public sealed class D4;
    public sealed class D5;

    public sealed class Target(D1 a, D2 b, D3 c, D4 d, D5 e)
    {
        /// <summary>
        /// The array is allocated with every Target, so its cost is part of the measured time.
        /// </summary>
        public readonly object[] Parts = { a, b, c, d, e };
    }

    public void Run()
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true });
        var builder = new ContainerBuilder();
        builder.Register<D1>(Lifetime.Singleton);
        builder.Register<D2>(Lifetime.Singleton);
        builder.Register<D3>(Lifetime.Singleton);
        builder.Register<D4>(Lifetime.Singleton);
        builder.Register<D5>(Lifetime.Singleton);
        builder.Register<Target>(Lifetime.Transient);
        using var container = builder.Build();

        const int warmup = 100_000, count = 500_000, rounds = 7;
        object? keep = null;
        for (var i = 0; i < warmup; i++) keep = container.Resolve<Target>();
        // Best of several rounds: the machine is shared, and the slowest rounds measure the neighbours.
        var best = double.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < count; i++) keep = container.Resolve<Target>();
            sw.Stop();
            // Milliseconds times 1e6 are nanoseconds: a round of 50 ms over 500,000 resolves is
            // 100 ns each.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1e6 / count);
        }
        // Uses the last result so the resolved objects count as needed.
        GC.KeepAlive(keep);
        Console.WriteLine($"di ns_per_resolve={BenchUtil.F(best)}");
    }
}
