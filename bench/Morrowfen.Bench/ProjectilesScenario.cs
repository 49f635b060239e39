/*
 * Times bullets flying through a field of zombies. Run places the towers, steps the loop once,
 * then adds the zombies. From then on Refill brings the live bullets back to 400 before each step,
 * and Count is the hit check handed to every bullet. Warm-up and timed frames share the bullet
 * list and the hit counter, so timing begins with shots already under way. The clock covers Refill
 * and the whole loop step.
 */
using System.Diagnostics;
using System.Numerics;
using Data.Units;
using Data.Weapon;
using Level;
using Morrowfen.Engine;
using Morrowfen.Game.Testing;
using Units;
using Units.Weapons.Projectiles;
using Utils;
using VFX.WorldIndication;
using Random = Morrowfen.Engine.Random;

namespace Morrowfen.Bench;

/// <summary>
/// A crossfire: 500 zombies from the shipped template stand in a field and 8 shipped towers keep 400 of the
/// shipped bullets in the air, each aimed at a random zombie; a bullet that ends its flight is fired again
/// from the pool. Hits are counted, not dealt, so the crowd stays. Reported: the cost of one projectile physics
/// step (look-ahead, shape, cast, move) and the allocations per frame. The frame also updates the 500 zombies
/// (see the units scenario for their share).
/// </summary>
public sealed class ProjectilesScenario : IBenchScenario
{
    public string Name => "projectiles";

    public void Run()
    {
        const int zombies = 500, towers = 8, flying = 400, frames = 300;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true, RandomState = 5 });
        SceneManager.CreateScene("Bench");
        using var field = new UnitField(groundSize: 200f);
        var (container, registry) = (field.Container, field.Registry);
        var pool = container.Resolve<ObjectPool>();

        var walker = Resources.Load<ZombieUnitConfig>("Configs/Units/Walker");
        var zombieTemplate = Resources.Load<SceneObject>("Templates/Units/Zombie");
        var towerTemplate = Resources.Load<SceneObject>("Templates/Units/Tower");
        var gun = Resources.Load<RangeWeaponCharacteristic>("Configs/Weapons/TurretGun");
        var bullet = gun.ProjectileTemplate!.GetComponent<Projectile>()!;

        var shooters = new TowerUnit[towers];
        for (var i = 0; i < towers; i++)
        {
            var t = container.Instantiate(towerTemplate).GetComponent<TowerUnit>()!;
            // Eight towers stand 6 apart on the x axis, from -21 to 21, centred on the origin.
            t.Transform.Position = new Vector3(i * 6f - 21f, 0f, 0f);
            shooters[i] = t;
        }
        loop.Step(1f / 60f);
        var units = new ZombieUnit[zombies];
        for (var i = 0; i < zombies; i++)
        {
            var z = container.Instantiate(zombieTemplate).GetComponent<ZombieUnit>()!;
            // Fills 20 rows of 25, with x from -20 to 18.4 and z from 6 to 36.4. The integer
            // division i / 25 picks the row: i = 27 is column 2 of row 1, at x = -16.8 and z =
            // 7.6.
            z.Transform.Position = new Vector3(i % 25 * 1.6f - 20f, 0f, i / 25 * 1.6f + 6f);
            z.Initialise(walker, null);
            registry.Add(z);
            units[i] = z;
        }

        var hits = 0;
        // Looks for the Unit on the struck transform or its parents. Without one it returns false
        // with a null unit and counts nothing; otherwise the damage arguments are ignored and the
        // hit is reported as made.
        bool Count(Transform tr, float damage, int knockBack, bool crit, out Unit? unit, Vector3 point, BaseWeaponCharacteristics w)
        {
            unit = tr.GetComponentInParent<Unit>();
            if (unit is null) return false;
            hits++;
            return true;
        }

        // Converted to a delegate once. Passing Count itself on each shot would create a new
        // delegate every time and add to the measured allocations.
        Projectile.CheckFunc check = Count;
        Func<float> noAoe = static () => 0f;
        var info = (RangeWeaponParameters)gun.GetRelevantParameters(shooters[0].Parameters, EquipType.MainWeapon);
        // Refill stops at this capacity, so the list does not grow while timed.
        var live = new List<Projectile>(flying);

        void Refill()
        {
            // Finished bullets leave the list before any are fired, so one that the pool hands out
            // again is not listed twice.
            live.RemoveAll(static p => !p.Initialized);
            while (live.Count < flying)
            {
                var shooter = shooters[Random.Range(0, towers)];
                var target = units[Random.Range(0, zombies)];
                var from = shooter.Transform.Position + new Vector3(0f, 2.2f, 0.9f);
                var p = pool.Get<Projectile>(bullet, null, false);
                // The bullet is placed at the shooter's offset and turned towards the target's
                // HitPoint before Initialize starts the flight.
                p.Transform.SetPositionAndRotation(from, EngineMath.LookRotation(target.HitPoint.Position - from));
                p.Initialize(true, shooter.Parameters, gun, target, 1f, false, check, shooter, noAoe, EquipType.MainWeapon, info, 0);
                // A bullet that is not Initialized after the call is not counted, and the loop
                // fires another until 400 are live.
                if (p.Initialized) live.Add(p);
            }
        }

        // Sixty steps of 0.02 s let 1.2 simulated seconds pass untimed, with the first shots and
        // JIT work in them.
        for (var f = 0; f < 60; f++)
        {
            Refill();
            loop.Step(0.02f);
        }

        var steps = 0L;
        var sw = Stopwatch.StartNew();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                Refill();
                // Counted after Refill, so each frame adds 400 and 300 frames make 120,000 steps.
                steps += live.Count;
                loop.Step(0.02f);
            }
        });
        sw.Stop();
        if (hits == 0) Console.WriteLine("unexpected: no projectile hit anything");
        // The whole elapsed time is shared among the bullets, zombie updates included: 600 ms over
        // 120,000 steps gives 5,000 ns.
        var nsPerStep = sw.Elapsed.TotalMilliseconds * 1e6 / steps;
        Console.WriteLine($"projectiles zombies={zombies} flying={flying} hits={hits} ns_per_projectile_step={BenchUtil.F(nsPerStep)} " +
                          $"ms_per_frame={BenchUtil.F(sw.Elapsed.TotalMilliseconds / frames)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }
}
