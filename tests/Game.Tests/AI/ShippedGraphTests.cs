/*
 * Loads the shipped unit and weapon configurations from Resources and runs their graphs on units
 * in a BehaviourScene, so that a broken asset or a graph that gets stuck shows up here. Each test
 * places towers and zombies, steps frames until an expected state or a loss of health is seen, and
 * fails when the time limit passes first. The ravager test also collects logged errors and
 * compares the weapon behind each blow.
 */
using Data.Units;
using Data.Weapon;
using Units;
using Units.AI;

namespace Morrowfen.Game.Tests.AI;

/// <summary>The graphs the unit configurations ship with, run on real units.</summary>
public class ShippedGraphTests
{
    [Theory]
    [InlineData("Walker")]
    [InlineData("Runner")]
    [InlineData("Brute")]
    public void Shipped_zombie_reaches_a_tower_and_strikes_it(string kind)
    {
        using var s = new BehaviourScene();
        var config = Resources.Load<ZombieUnitConfig>("Configs/Units/" + kind);
        Assert.NotNull(config.AIData);
        var tower = s.Tower(Vector3.Zero);
        // Only the graph, main weapon and move speed come from the configuration; health stays at
        // the scene's default of 50. The start is about 10.8 units from the tower, so the zombie
        // has to walk first.
        var zombie = s.Zombie(new Vector3(10, 0, -4), config.AIData, config.MainWeapon, config.Characteristics.MoveSpeed, kind);
        Assert.True(s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 10f));
        var full = tower.Health!.Value;
        Assert.True(s.StepUntil(() => tower.Health.Value < full, 5f));
        // Going back to the walk after the blow proves that the graph's loop closes and does not
        // end in the attack.
        Assert.True(s.StepUntil(() => BehaviourScene.Current(zombie) is MoveToClosestTower, 5f));
    }

    [Fact]
    public void Shipped_turret_takes_aim_at_a_zombie_in_reach()
    {
        using var s = new BehaviourScene();
        var config = Resources.Load<TowerUnitConfig>("Configs/Units/Turret");
        var tower = s.Tower(Vector3.Zero, config.AIData, config.MainWeapon, "Turret");
        s.Zombie(new Vector3(6, 0, 0), null);
        // The tower also initialises within this half second, at the first frame stepped.
        Assert.True(s.StepUntil(() => BehaviourScene.Current(tower) is AttackWithSingleWeaponAiState, 0.5f));
    }

    [Fact]
    public void A_ravager_cleaves_every_third_blow_and_takes_up_its_blades_again_without_an_error()
    {
        using var s = new BehaviourScene();
        var config = Resources.Load<ZombieUnitConfig>("Configs/Units/Ravager");
        var blades = Resources.Load<BaseWeaponCharacteristics>("Configs/Weapons/RavagerBlades");
        var cleave = Resources.Load<BaseWeaponCharacteristics>("Configs/Weapons/RavagerCleave");
        var errors = new List<string>();
        // Gathers errors logged during the frames, so the test can wait on them and show their
        // text when it fails.
        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) errors.Add(text);
        }
        Log.MessageLogged += OnLog;
        try
        {
            var first = s.Tower(Vector3.Zero);
            var far = s.Tower(new Vector3(0, 0, 7));
            var lone = s.Tower(new Vector3(20, 0, -20));
            // The towers get their Health at their first update, so this frame must come before
            // the handlers below are attached.
            s.Loop.Step();
            var blows = new List<BaseWeaponCharacteristics?>();
            // Blows are filtered by the attacker's name because that zombie is spawned only later.
            // d.Weapon tells the blades from the cleave.
            lone.Health!.OnTakeDamage += d => { if (d.SourceUnit?.Name == "Second") blows.Add(d.Weapon); };
            var atFirst = 0;
            first.Health!.OnTakeDamage += _ => atFirst++;
            var ravager = s.Zombie(new Vector3(8, 0, -3), config.AIData, config.MainWeapon, config.Characteristics.MoveSpeed, "Ravager");

            // Two slashes, then its tower falls to someone else while the ravager waits on its slot with the
            // cleave due and nothing left in reach: the cleave waits for a target.
            Assert.True(s.StepUntil(() => atFirst == 2 && BehaviourScene.Current(ravager) is WaitUntilSingleWeaponReady, 10f));
            first.Health.SetDead();
            // The result is ignored on purpose: the wait should run its full 3 s, and it ends
            // early only when an error has been logged.
            s.StepUntil(() => errors.Count > 0, 3f);
            Assert.Empty(errors);
            Assert.IsType<WaitUntilSingleWeaponReady>(BehaviourScene.Current(ravager));

            // At a tower of its own, the third blow of every three is the cleave and the blades come back after it.
            far.Health!.SetDead();
            var walker = s.Zombie(new Vector3(22, 0, -14), config.AIData, config.MainWeapon, config.Characteristics.MoveSpeed, "Second");
            // Six blows make two full rounds, so the second round proves that the blades really
            // came back after the first cleave. An error also ends the wait, and the next
            // assertion then reports it.
            Assert.True(s.StepUntil(() => blows.Count >= 6 || errors.Count > 0, 30f), $"blows: {blows.Count}");
            Assert.Empty(errors);
            Assert.Equal([blades, blades, cleave, blades, blades, cleave], blows.Take(6));
            Assert.True(s.StepUntil(() => BehaviourScene.Current(walker) is WaitUntilSingleWeaponReady, 5f));
        }
        finally
        {
            // The log event is static and would keep this handler, and pass it the errors of later
            // tests, if it were not removed even on failure.
            Log.MessageLogged -= OnLog;
        }
    }
}
