using System.Diagnostics;
using System.Numerics;
using Data.GameResources;
using Level;
using Level.Data;
using Morrowfen.Engine;
using Units;

namespace Morrowfen.Bench;

/// <summary>
/// The shipped Day 1 grown to 20 towers, with a crowd of 250 to 2,000 zombies played through the deck over the
/// first two seconds (spread over the four card slots). Health is reset between frames so nobody dies and the
/// crowd stays the same size; the timeline's events are taken out (a card offer would pause the game). The
/// approach phase runs from the first spawn until the crowd has reached the towers; the fight phase follows.
/// Reported per size and phase: the frame's median, 95th percentile and worst time, the bytes allocated a frame,
/// the costliest sections of the frame and the sections that allocate; the approach once more from the last spawn
/// on (`approach_after_spawns`), when no pool should grow any more. `MF_HORDE_SIZES=250,500` picks sizes.
/// </summary>
public sealed class HordeScenario : IBenchScenario
{
    public const int Towers = 20;
    private const float Frame = 1f / 60f;
    private const int SpawnFrames = 120, ApproachFrames = 900, FightFrames = 300;

    // The shipped three stand at (-4, 6), (4, 6) and (0, 14); the rest fill the road's ground in rows.
    private static readonly Vector2[] ExtraTowers =
    [
        new(-12, 0), new(-6, 0), new(0, 0), new(6, 0), new(12, 0),
        new(-12, 6), new(12, 6),
        new(-8, 10), new(0, 10), new(8, 10),
        new(-12, 14), new(-6, 14), new(6, 14), new(12, 14),
        new(-8, 18), new(0, 18), new(8, 18),
    ];

    public string Name => "horde";

    public void Run()
    {
        var sizes = Environment.GetEnvironmentVariable("MF_HORDE_SIZES") is { Length: > 0 } s
            ? s.Split(',').Select(int.Parse).ToArray()
            : [250, 500, 1000, 2000];
        Measure(100, print: false); // lets the JIT settle before anything is timed
        foreach (var n in sizes) Measure(n);
    }

    private static void Measure(int zombies, bool print = true)
    {
        using var run = new ShippedLevel(randomState: 7, folderPrefix: "mf-bench-horde", afterLaunch: _ =>
        {
            var timeline = Resources.Load<LevelTimelineConfig>("Configs/Levels/Timelines/Day1Timeline");
            timeline.Points = [];
            timeline.Time = 3_000f; // within the hour whose clock texts the HUD makes ahead
        });
        var loop = run.Loop;
        var container = run.Container;
        var registry = container.Resolve<EnemiesContainer>();
        AddTowers(container, registry);

        var deck = container.Resolve<CardDeck>();
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<BrainsResource>();
        var card = deck.CurrentUnitCards.First()!;
        var sections = new FrameSections(loop);
        loop.Step(Frame);

        var spawned = 0;
        void SpawnSome(int frame)
        {
            var target = zombies * (frame + 1) / SpawnFrames;
            while (registry.Count(Faction.Player) < target)
            {
                storage.Add(brains, card.SpawnPrice);
                deck.TrySpawnUnit(spawned++ % 4, card);
            }
        }

        // The approach is also reported from the last spawn on: spawning grows pools, walking after it should not.
        var afterSpawns = new FrameSections(loop);
        var times = new List<double>();
        var timesAfterSpawns = new List<double>();
        long bytes = 0, bytesAfterSpawns = 0;
        void Phase(string name, int frames, int firstFrame)
        {
            times.Clear();
            timesAfterSpawns.Clear();
            bytes = bytesAfterSpawns = 0;
            sections.Reset();
            for (var f = 0; f < frames; f++)
            {
                if (firstFrame + f < SpawnFrames) SpawnSome(firstFrame + f);
                if (firstFrame + f == SpawnFrames) afterSpawns.Reset();
                ResetHealth(registry);
                var a = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                loop.Step(Frame);
                var elapsed = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                sections.EndFrame();
                afterSpawns.EndFrame();
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - a;
                bytes += frameBytes;
                times.Add(elapsed);
                if (firstFrame == 0 && firstFrame + f >= SpawnFrames)
                {
                    bytesAfterSpawns += frameBytes;
                    timesAfterSpawns.Add(elapsed);
                }
            }
            if (!print) return;
            Report(name, times, bytes, sections);
            if (timesAfterSpawns.Count > 0) Report(name + "_after_spawns", timesAfterSpawns, bytesAfterSpawns, afterSpawns);
        }

        void Report(string name, List<double> frameTimes, long frameBytes, FrameSections frameSections)
        {
            var frames = frameTimes.Count;
            frameTimes.Sort();
            Console.WriteLine($"horde zombies={zombies} towers={Towers} phase={name} ms_median={BenchUtil.F(frameTimes[frames / 2])} " +
                              $"ms_p95={BenchUtil.F(frameTimes[(int)(frames * 0.95)])} ms_max={BenchUtil.F(frameTimes[^1])} " +
                              $"alloc_bytes_per_frame={BenchUtil.F(frameBytes / (double)frames)} zombies_standing={registry.Count(Faction.Player)}");
            Console.WriteLine($"horde zombies={zombies} phase={name} top_sections_ms {frameSections.Top(5)}");
            Console.WriteLine($"horde zombies={zombies} phase={name} allocating_sections_bytes {frameSections.Allocating()}");
        }

        Phase("approach", print ? ApproachFrames : 200, 0);
        Phase("fight", print ? FightFrames : 100, ApproachFrames);
    }

    private static void AddTowers(IObjectResolver container, EnemiesContainer registry)
    {
        var shipped = registry.GetEnemies().OfType<TowerUnit>().ToList();
        var holder = shipped[0].Transform.Parent;
        var template = Resources.Load<SceneObject>("Templates/Units/Tower");
        foreach (var at in ExtraTowers)
        {
            var tower = EngineObject.Instantiate(template, new Vector3(at.X, 0f, at.Y), Quaternion.Identity, holder).GetComponent<TowerUnit>()!;
            container.InjectGameObject(tower.SceneObject);
            registry.Add(tower);
        }
        if (registry.Count(Faction.Enemy) != Towers) throw new InvalidOperationException($"{registry.Count(Faction.Enemy)} towers, not {Towers}.");
    }

    private static void ResetHealth(EnemiesContainer registry)
    {
        foreach (var side in new[] { registry.GetAlliesFor(Faction.Player), registry.GetAlliesFor(Faction.Enemy) })
            for (var i = 0; i < side.Count; i++)
                side[i].Health?.ResetToMax();
    }
}
