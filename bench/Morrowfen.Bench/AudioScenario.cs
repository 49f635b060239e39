using System.Diagnostics;
using Bootstrap;
using Data.GameResources;
using Level;
using Morrowfen.Engine;
using SceneManagement;
using UI;
using UI.Windows;

namespace Morrowfen.Bench;

/// <summary>
/// Day one of the shipped chapter with 500 zombies fighting its towers, mixed into an output that keeps nothing:
/// every hit, death and shot asks for a voice. Reported: the most voices heard at once, the starts let through per
/// second, and the audio system's own time and allocation per frame (read around its mix, from the output's side).
/// </summary>
public sealed class AudioScenario : IBenchScenario
{
    public string Name => "audio";

    private sealed class TimedOutput : IAudioOutput
    {
        private readonly Stopwatch _watch = new();
        private long _allocStart;
        public long AllocatedBytes;
        public int Mixes;
        public TimeSpan Elapsed => _watch.Elapsed;
        public int SampleRate => 44100;
        public bool IsSilent => false;

        public int FramesWanted(float unscaledDelta)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _watch.Start();
            return (int)(unscaledDelta * SampleRate);
        }

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            _watch.Stop();
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            Mixes++;
        }

        public void Reset()
        {
            _watch.Reset();
            AllocatedBytes = 0;
            Mixes = 0;
        }

        public void Dispose() { }
    }

    public void Run()
    {
        const int zombies = 500, frames = 600;
        const float dt = 1f / 60f;
        var output = new TimedOutput();
        using var level = new ShippedLevel(randomState: 3, folderPrefix: "mf-bench-audio", _ => AudioSystem.Current.UseOutput(output));
        var loop = level.Loop;
        var container = level.Container;
        var deck = container.Resolve<CardDeck>();
        var storage = container.Resolve<LevelResourceStorage>();
        var brains = container.Resolve<BrainsResource>();
        var registry = container.Resolve<EnemiesContainer>();
        var card = deck.CurrentUnitCards.First()!;
        var offers = (SelectCardsWindow)container.Resolve<UiWindowsManager>().Windows[typeof(SelectCardsWindow)];
        var towers = registry.GetEnemies().OfType<Units.TowerUnit>().ToList();
        // Keep the fight going: towers are healed every frame and the zombies they kill are replaced, so hits,
        // deaths and shots go on all along.
        void Refill()
        {
            foreach (var t in towers) t.Health?.ResetToMax();
            // A card offer pauses the level: take its first card as a player would.
            if (offers.SceneObject.ActiveSelf && offers.Views.Count > 0)
                offers.Views[0].GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsActiveAndEnabled)?.OnClick.Invoke();
            for (var tries = 0; tries < zombies && registry.Count(Units.Faction.Player) < zombies; tries++)
            {
                storage.Add(brains, card.SpawnPrice);
                deck.TrySpawnUnit(0, card);
            }
        }
        Refill();
        for (var i = 0; i < 600; i++)
        {
            loop.Step(dt);
            Refill();
        }

        var hits = 0;
        foreach (var t in towers) t.Health!.OnTakeDamage += _ => hits++;
        output.Reset();
        var audio = AudioSystem.Current;
        var started = audio.VoicesStarted;
        for (var f = 0; f < frames; f++)
        {
            loop.Step(dt);
            Refill();
        }
        var seconds = frames * dt;
        Console.WriteLine($"audio zombies={zombies} voices_max={audio.VoicesMax} " +
                          $"clips_started_per_s={BenchUtil.F((audio.VoicesStarted - started) / seconds)} " +
                          $"us_per_frame={BenchUtil.F(output.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, output.Mixes))} " +
                          $"alloc_bytes_per_frame={BenchUtil.F(output.AllocatedBytes / (double)Math.Max(1, output.Mixes))} " +
                          $"tower_hits_per_s={BenchUtil.F(hits / seconds)} zombies_standing={registry.Count(Units.Faction.Player)}");
    }
}
