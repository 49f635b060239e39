/*
 * Times taking objects from the level pool and giving them back, for a component template and a
 * plain scene object template. The local Frame function takes 500 of each, releases them all, then
 * steps the loop. Its tick counter covers the pool calls alone, while the allocation figure covers
 * the whole frame, loop step included.
 */
using System.Diagnostics;
using Morrowfen.Engine;
using Utils;

namespace Morrowfen.Bench;

/// <summary>The level pool's hot path: projectiles and effects taken and returned every frame.</summary>
public sealed class PoolScenario : IBenchScenario
{
    public string Name => "pool";

    // Enables and disables with its object, like a pooled projectile's behaviour.
    private sealed class Shell : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    public void Run()
    {
        const int ops = 1_000, frames = 1_000, half = ops / 2;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 1 });
        SceneManager.CreateScene("bench");
        using var container = new ContainerBuilder().Build();
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        // The pool gets its injected dependencies here, before Frame first calls Get.
        container.Inject(pool);
        var holder = new SceneObject("Holder").Transform;
        var shellTemplate = SceneObject.CreateDetached("Shell").AddComponent<Shell>();
        var effectTemplate = SceneObject.CreateDetached("Effect");

        var shells = new Shell[half];
        var effects = new SceneObject[ops - half];
        // The counter is passed by reference so that warm-up ticks go to a separate variable and
        // are dropped.
        void Frame(ref long ticks)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < shells.Length; i++) shells[i] = pool.Get(shellTemplate, holder);
            for (var i = 0; i < effects.Length; i++) effects[i] = pool.Get(effectTemplate, holder);
            // Releasing starts only after all 1,000 objects are out, so the pool must supply that
            // many at once.
            for (var i = 0; i < shells.Length; i++) pool.Release(shells[i]);
            for (var i = 0; i < effects.Length; i++) pool.Release(effects[i]);
            ticks += Stopwatch.GetTimestamp() - start;
            loop.Step(1f / 60f);
        }

        long warm = 0;
        for (var f = 0; f < 50; f++) Frame(ref warm);

        long ticks = 0;
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) Frame(ref ticks);
        });
        // One operation is a Get plus its Release: 0.05 s of ticks over 1,000,000 pairs gives 50
        // ns.
        var ns = ticks * 1e9 / Stopwatch.Frequency / (ops * (double)frames);
        Console.WriteLine($"pool ops_per_frame={ops} ns_per_get_release={BenchUtil.F(ns)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }
}
