/*
 * Sets 400 zombies in a square at the centre of a ring of eight towers, lets them move off for 120
 * steps, then measures 600 more and prints the averages. Both sides share one weapon object, and
 * the zombies share one graph.
 */
using System.Diagnostics;
using Data.Units;
using Data.Weapon;
using FSM.Runtime.Core;
using Level;
using Morrowfen.Engine;
using Morrowfen.Game.Testing;
using Units;
using Units.AI;
using Units.Animation;
using Units.Weapons;
using Utils;
using Random = Morrowfen.Engine.Random;
using Vector3 = System.Numerics.Vector3;

namespace Morrowfen.Bench;

/// <summary>A horde on the shipped walker graph walking to and hitting a ring of towers: whole frames, AI included.</summary>
public sealed class UnitAiScenario : IBenchScenario
{
    public string Name => "unitai";

    public void Run()
    {
        const int zombies = 400, towers = 8, warmup = 120, frames = 600;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 7 });
        SceneManager.CreateScene("bench");
        using var field = new UnitField(groundSize: 120f);

        // The tiny damage keeps the towers standing as targets: 400 hits at once take about 4
        // points of a million.
        var claw = new MeleeWeaponCharacteristic { Damage = 0.01f, AttackSpeed = 1.5f, AttackDistance = 1.5f, DamageDistance = 2f };
        for (var i = 0; i < towers; i++)
        {
            // Towers stand 45 degrees apart at radius 20.
            var a = i * MathF.Tau / towers;
            field.Tower(new Vector3(MathF.Cos(a) * 20, 0, MathF.Sin(a) * 20), new TowerUnitConfig
            {
                Weapons = [new WeaponCharacteristicEquipType { Wc = claw, Slot = EquipType.MainWeapon }],
                Characteristics = new UnitCharacteristics { MaxHealth = 1_000_000 },
            });
        }
        var graph = Resources.Load<FSMDataObject>("Graphs/Walker");
        var all = new List<ZombieUnit>();
        for (var i = 0; i < zombies; i++)
        {
            // The square's corners are about 11.3 from the centre, so a zombie starts at least 8.7
            // from a tower, well outside the attack distance of 1.5.
            var p = new Vector3(Random.Range(-8f, 8f), 0, Random.Range(-8f, 8f));
            all.Add(field.Zombie(p, new ZombieUnitConfig { Characteristics = new UnitCharacteristics { MoveSpeed = 4f }, DefaultWeapon = claw, AIData = graph }, flatBody: false));
        }
        for (var f = 0; f < warmup; f++) loop.Step(1f / 60f);

        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) loop.Step(1f / 60f);
        });
        sw.Stop();
        // Counted after the watch stops; a zombie without an Ai counts as not attacking.
        var attacking = all.Count(z => z.Ai?.CurrentState is AttackWithSingleWeaponAiState);
        // This is whole-frame time, so the per-zombie figure also carries the cost of towers and
        // engine: 2 ms a frame prints as 5 us.
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"unitai zombies={zombies} towers={towers} ms_per_frame={BenchUtil.F(ms)} " +
                          $"us_per_zombie={BenchUtil.F(ms * 1000 / zombies)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)} " +
                          $"attacking_at_end={attacking}");
    }
}
