using System.Diagnostics;
using Data.GameResources;
using Level;
using Morrowfen.Engine;
using Morrowfen.Game.Testing;

namespace Morrowfen.Bench;

/// <summary>
/// Day one of the shipped chapter through the real start-up road: the level scope is built, the start window
/// closed, then the deck plays its first card until 100 zombies stand (brains given as needed) and the level runs
/// with its towers, behaviour, weapons and level clock. Reported: the deck's play per zombie (price, spend,
/// pooled spawn, registration) and the whole frame; the bytes a frame once more without the frames in which a
/// window (a card offer) was open or opened, one-off events that may allocate.
/// </summary>
public sealed class LevelScenario : IBenchScenario
{
    public string Name => "level";

    public void Run()
    {
        const int zombies = 100, frames = 600;
        using var level = new ShippedLevel(randomState: 3, folderPrefix: "mf-bench-level");
        var loop = level.Loop;
        var container = level.Container;
        var deck = container.Resolve<CardDeck>();
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<BrainsResource>();
        var registry = container.Resolve<EnemiesContainer>();
        var card = deck.CurrentUnitCards.First()!;
        var spawnWatch = new Stopwatch();
        while (registry.Count(Units.Faction.Player) < zombies)
        {
            storage.Add(brains, card.SpawnPrice);
            spawnWatch.Start();
            deck.TrySpawnUnit(0, card);
            spawnWatch.Stop();
        }
        for (var i = 0; i < 30; i++) loop.Step(1f / 60f);

        // The windows shown while the level plays (the HUD's own) are the baseline; a frame in which any other
        // is open, or one of these is not, belongs to a one-off event.
        var manager = container.Resolve<UI.UiWindowsManager>();
        var baseline = manager.Windows.Where(w => ShippedGame.Shown(w.Value)).Select(w => w.Key).ToHashSet();
        bool AnyWindowShown() => manager.Windows.Any(w => ShippedGame.Shown(w.Value) != baseline.Contains(w.Key));

        var sections = new FrameSections(loop);
        long steadyBytes = 0;
        var steadyFrames = 0;
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                var shownBefore = AnyWindowShown();
                var a = GC.GetAllocatedBytesForCurrentThread();
                loop.Step(1f / 60f);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - a;
                sections.EndFrame();
                if (shownBefore || AnyWindowShown()) continue;
                steadyBytes += bytes;
                steadyFrames++;
            }
        });
        sw.Stop();
        var spawnUs = spawnWatch.Elapsed.TotalMilliseconds * 1000 / zombies;
        var frameMs = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"level zombies={zombies} frames={frames} spawn_us_per_zombie={BenchUtil.F(spawnUs)} ms_per_frame={BenchUtil.F(frameMs)} " +
                          $"alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)} zombies_standing={registry.Count(Units.Faction.Player)}");
        Console.WriteLine($"level allocating_sections_bytes {sections.Allocating()}");
        Console.WriteLine($"level frames_without_windows={steadyFrames} alloc_bytes_per_frame_without_windows=" +
                          BenchUtil.F(steadyBytes / (double)Math.Max(1, steadyFrames)));
    }
}
