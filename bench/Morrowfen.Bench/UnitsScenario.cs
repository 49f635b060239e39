using System.Numerics;
using System.Diagnostics;
using Data.Units;
using Level;
using Morrowfen.Engine;
using Morrowfen.Game.Testing;
using Units;
using Utils;
using VFX.WorldIndication;

namespace Morrowfen.Bench;

/// <summary>
/// A busy fight: 500 zombies from the shipped template stand on the ground and each takes one hit from a tower per
/// frame through the whole damage path (received damage, health, damage message to one listener), then the
/// frame steps (unit updates, regeneration waits, animators). Reported: the damage path per hit and the frame.
/// </summary>
public sealed class UnitsScenario : IBenchScenario
{
    public string Name => "units";

    public void Run()
    {
        const int zombies = 500, frames = 300;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 9 });
        SceneManager.CreateScene("Bench");
        using var field = new UnitField(groundSize: 200f);
        var (container, registry) = (field.Container, field.Registry);
        var received = 0f;
        container.Resolve<ISubscriber<DamageReceiveEvent>>().Subscribe(m => received += m.DamageValue);

        var walker = Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
        var template = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var tower = container.Instantiate(Resources.Load<SceneObject>("Templates/Units/Tower")).GetComponent<TowerUnit>()!;
        loop.Step(1f / 60f);
        var units = new ZombieUnit[zombies];
        for (var i = 0; i < zombies; i++)
        {
            var z = container.Instantiate(template).GetComponent<ZombieUnit>()!;
            z.Transform.Position = new Vector3(i % 25 * 2f - 25f, 0f, i / 25 * 2f + 5f);
            z.Initialise(walker, null);
            registry.Add(z);
            units[i] = z;
        }

        void Hits()
        {
            foreach (var z in units)
            {
                z.GetDamage(0.001f, 0, false, DamageType.Weapon, "bench", null, null, tower, EquipType.MainWeapon);
            }
        }

        for (var f = 0; f < 30; f++)
        {
            Hits();
            loop.Step(1f / 60f);
        }

        var hitTime = TimeSpan.Zero;
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                var h = Stopwatch.GetTimestamp();
                Hits();
                hitTime += Stopwatch.GetElapsedTime(h);
                loop.Step(1f / 60f);
            }
        });
        sw.Stop();
        if (received <= 0f) Console.WriteLine("unexpected: no damage message");
        var nsPerHit = hitTime.TotalMilliseconds * 1e6 / ((double)zombies * frames);
        var msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"units zombies={zombies} ns_per_hit={BenchUtil.F(nsPerHit)} ms_per_frame={BenchUtil.F(msPerFrame)} " +
                          $"alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }
}
