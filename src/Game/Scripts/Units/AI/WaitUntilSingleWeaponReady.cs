using FSM.Runtime.Abstractions;
using Level;
using R3;
using Units.AI.Data;
using Units.SurroundTower;
using Units.Weapons;

namespace Units.AI;

/// <summary>The movement state that also holds the zombie on its slot until its weapon is neither attacking nor reloading.</summary>
public class WaitUntilSingleWeaponReady : MoveToClosestTower
{
    private readonly Weapon _weapon;

    public WaitUntilSingleWeaponReady(Unit u, WaitUntilSingleWeaponReadyData data, EnemiesContainer enemiesContainer,
        IObjectResolver container, Weapon w)
        : base(u, data, enemiesContainer, container)
    {
        _weapon = w;
    }

    public override bool CanExit(FSMEntity to) => base.CanExit(to) && !_weapon.IsAttacking && !_weapon.IsReloading;
}
