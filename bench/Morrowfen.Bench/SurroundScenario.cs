using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;
using Morrowfen.Game.Testing;
using Units;

namespace Morrowfen.Bench;

/// <summary>
/// One shipped tower and 100 / 400 / 800 walkers standing round it within its capture radius, each asking for
/// its slot once (the first request assigns one), then once more (a repeat answers the slot it holds). Reported:
/// the first request's cost and the bytes a repeat allocates, per walker.
/// </summary>
public sealed class SurroundScenario : IBenchScenario
{
    public string Name => "surround";

    public void Run()
    {
        Measure(100, print: false); // lets the JIT settle before anything is timed
        foreach (var n in new[] { 100, 400, 800 }) Measure(n);
    }

    private sealed class Walker : UnitDummy
    {
        public float Radius { set => size = value; }
    }

    private static void Measure(int walkers, bool print = true)
    {
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 5 });
        SceneManager.CreateScene("Bench");
        using var field = new UnitField(groundSize: 200f);
        var container = field.Container;
        var tower = container.Instantiate(Resources.Load<SceneObject>("Templates/Units/Tower")).GetComponent<TowerUnit>()!;
        loop.Step(1f / 60f); // the tower initialises its surround in Start
        var rng = new System.Random(17);
        var units = new Walker[walkers];
        for (var i = 0; i < walkers; i++)
        {
            var w = new SceneObject("Walker").AddComponent<Walker>();
            w.Radius = 0.5f;
            w.StoredIsAlive = true;
            var angle = rng.NextSingle() * MathF.Tau;
            var distance = 3f + rng.NextSingle() * 5f;
            w.Transform.Position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            units[i] = w;
        }
        const float reach = 2.2f;
        var sw = Stopwatch.StartNew();
        foreach (var w in units) tower.GetPositionAroundTower(w, reach);
        sw.Stop();
        var bytes = BenchUtil.AllocatedBy(() =>
        {
            foreach (var w in units) tower.GetPositionAroundTower(w, reach);
        });
        if (!print) return;
        Console.WriteLine($"surround walkers={walkers} us_per_first_request={BenchUtil.F(sw.Elapsed.TotalMilliseconds * 1000 / walkers)} " +
                          $"bytes_per_repeat={BenchUtil.F(bytes / (double)walkers)}");
    }
}
