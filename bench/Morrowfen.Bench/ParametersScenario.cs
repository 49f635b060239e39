/*
 * Times how fast 2,000 units that carry active effects answer parameter reads. Run builds one
 * effects holder and one UnitParameters per unit over a shared config and weapon, then the local
 * Frame function reads six values from each and adds them to a captured sum. Untimed frames come
 * first, and the time of the later ones is divided by the total number of reads.
 */
using System.Diagnostics;
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Morrowfen.Engine;
using Units;
using Units.Parameters;

namespace Morrowfen.Bench;

/// <summary>
/// Unit numbers as a busy level reads them: 2,000 units, each with 5 active effects, each reading 6 parameters a
/// frame (4 cached reads and 2 that run the modifier formula every time).
/// </summary>
public sealed class ParametersScenario : IBenchScenario
{
    public string Name => "parameters";

    private sealed class BenchUnit : UnitDummy
    {
        public IUnitConfig Config = null!;
        public override IUnitConfig ConfigReference => Config;
    }

    public void Run()
    {
        // readsPerUnit only feeds the divisor below, so it must equal the number of reads Frame
        // makes per unit. Here the total is 2,000 x 6 x 1,000 = 12,000,000 reads.
        const int units = 2_000, frames = 1_000, readsPerUnit = 6;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 5 });

        var weapon = new RangeWeaponCharacteristic { Damage = 12, AttackSpeed = 1.5f, AttackDistance = 9, AoeRadius = 2 };
        var config = new ZombieUnitConfig { DefaultWeapon = weapon };
        var target = new BenchUnit { Config = new TowerUnitConfig() };
        BoosterEffectData[] effects =
        [
            Modifier(ParamType.Damage, ModificatorType.Pct, 0.2f),
            Modifier(ParamType.MoveSpeed, ModificatorType.Abs, 1f),
            Modifier(ParamType.ReceivedDamage, ModificatorType.Pct, -0.1f),
            Modifier(ParamType.AttackSpeed, ModificatorType.PctStack, 0.3f),
            Modifier(ParamType.AoeRadius, ModificatorType.InversePlus, 0.5f),
        ];

        var parameters = new UnitParameters[units];
        for (var i = 0; i < units; i++)
        {
            var unit = new BenchUnit { Config = config };
            // The five effect objects are shared by all units, but each unit has its own holder
            // and parameters.
            var holder = new UnitBoosterEffectsHolder(unit, null);
            foreach (var e in effects) holder.AddEffect(e, 1, EquipType.None);
            parameters[i] = new UnitParameters(config.Characteristics, weapon, holder);
        }

        // Captured by Frame and tested after the timing, so the values read are really used.
        var sink = 0f;
        void Frame()
        {
            for (var i = 0; i < units; i++)
            {
                var p = parameters[i];
                sink += p.MoveSpeed;
                sink += p.AttackDistance;
                sink += p.GetDamage(weapon, EquipType.MainWeapon, target);
                sink += p.AttackSpeed(weapon, EquipType.MainWeapon, null);
                sink += p.GetReceivedDamage(10);
                sink += p.GetAoeRadius(weapon, EquipType.MainWeapon);
            }
        }

        // Runs the same code path untimed, so JIT compilation and first reads stay out of the
        // figures.
        for (var f = 0; f < 50; f++) Frame();
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++) Frame();
        });
        sw.Stop();
        if (float.IsNaN(sink)) Console.WriteLine("unexpected");
        // Milliseconds times 1e6 is nanoseconds: 120 ms over 12,000,000 reads gives 10 ns per
        // read.
        var ns = sw.Elapsed.TotalMilliseconds * 1e6 / ((double)units * readsPerUnit * frames);
        Console.WriteLine($"parameters units={units} ns_per_read={BenchUtil.F(ns)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }

    private static ParamModifyBoosterData Modifier(ParamType type, ModificatorType how, float value) =>
        new() { parameterType = type, modificationType = how, Value = value };
}
