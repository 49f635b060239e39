using Data.Units;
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
        var zombie = s.Zombie(new Vector3(10, 0, -4), config.AIData, config.MainWeapon, config.Characteristics.MoveSpeed, kind);
        Assert.True(s.StepUntil(() => BehaviourScene.Current(zombie) is AttackWithSingleWeaponAiState, 10f));
        var full = tower.Health!.Value;
        Assert.True(s.StepUntil(() => tower.Health.Value < full, 5f));
        Assert.True(s.StepUntil(() => BehaviourScene.Current(zombie) is MoveToClosestTower, 5f));
    }

    [Fact]
    public void Shipped_turret_takes_aim_at_a_zombie_in_reach()
    {
        using var s = new BehaviourScene();
        var config = Resources.Load<TowerUnitConfig>("Configs/Units/Turret");
        var tower = s.Tower(Vector3.Zero, config.AIData, config.MainWeapon, "Turret");
        s.Zombie(new Vector3(6, 0, 0), null);
        Assert.True(s.StepUntil(() => BehaviourScene.Current(tower) is AttackWithSingleWeaponAiState, 0.5f));
    }
}
