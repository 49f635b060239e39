/*
 * Checks the shipped game content instead of hand-built objects: the projectile, shell and marker
 * templates must load under their resource paths, and a shipped turret must hit a zombie with its
 * own main weapon.
 */
using Morrowfen.Game.Tests.Units;
using Units.Weapons;
using Units.Weapons.Projectiles;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class WeaponContentTests
{
    [Fact]
    public void The_shipped_projectile_shell_and_marker_templates_load()
    {
        using var loop = new TestLoop();
        Assert.NotNull(Resources.Load<Projectile>("Templates/Projectiles/Bullet"));
        var shell = Resources.Load<BallisticBullet>("Templates/Projectiles/MortarShell");
        Assert.NotNull(shell.LandVfx);
        Assert.NotNull(Resources.Load<SceneObject>("VFX/TapTowerVFX"));
    }

    [Fact]
    public void The_shipped_turret_shoots_a_zombie_in_front_of_it()
    {
        using var world = new UnitWorld();
        var tower = world.Tower(Vector3.Zero);
        var zombie = world.Zombie(new Vector3(0f, 0f, 6f));
        // One step runs before the weapon is looked up and fired.
        world.Loop.Step();
        var gun = Assert.IsType<Weapon>(tower.MainWeapon);
        gun.IsEnable = true;
        // The shot does not wait for an attack animation, so the loop below measures only the shot
        // and its flight.
        gun.SetIgnoreAttackAnimation(true);
        gun.Attack(zombie);
        // Runs until the first damage, for at most 100 × 0.02 = 2 seconds, so a miss fails at the
        // assertion below instead of looping for ever.
        for (var i = 0; i < 100 && world.Damage.Count == 0; i++) world.Loop.Step(0.02f);
        var hit = Assert.Single(world.Damage);
        Assert.Same(zombie, hit.Owner);
        Assert.Same(tower, hit.DamageSource);
        Assert.Equal(1u, gun.TotalHitCount);
    }
}
