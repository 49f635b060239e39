/*
 * Builds the runtime entity for one graph node and one unit. Resolve switches on the type of the
 * data and, for attack and wait nodes, also on the kind of the owner's main weapon. That choice is
 * made once, at construction, and the entity keeps the weapon it was given. The container and the
 * enemy registry are handed on to the entities that search for targets or listen for taps.
 */
using FSM.Runtime.Abstractions;
using Level;
using FSM.Runtime.Core;
using Units.AI.Data;
using Units.Weapons;
using Units.Weapons.Attack;

namespace Units.AI;

/// <summary>Maps each kind of state data to a unit AI state or transition. A new entity for every node.</summary>
public class UnitStatesResolver : IFSMStateResolver<Unit>
{
    /// <summary>
    /// Filled by injection after the parameterless constructor, or directly by the other one;
    /// Resolve needs both set.
    /// </summary>
    [Inject] private IObjectResolver _objectResolver = null!;
    [Inject] private EnemiesContainer _enemiesContainer = null!;

    [Inject]
    public UnitStatesResolver() { }

    /// <summary>For code that builds machines outside a scope.</summary>
    public UnitStatesResolver(IObjectResolver objectResolver, EnemiesContainer enemiesContainer)
    {
        _objectResolver = objectResolver;
        _enemiesContainer = enemiesContainer;
    }

    public FSMEntity Resolve(Unit owner, FSMStateData data)
    {
        switch (data)
        {
            // Tested before its base: a unit without a single weapon just walks.
            case WaitUntilSingleWeaponReadyData wait:
                return owner.MainWeapon is Weapon weapon
                    ? new WaitUntilSingleWeaponReady(owner, wait, _enemiesContainer, _objectResolver, weapon)
                    : new MoveToClosestTower(owner, wait, _enemiesContainer, _objectResolver);
            // Also matches classes derived from this data, so a more specific kind needs its case
            // above this one.
            case MoveToClosestTowerAIData move:
                return new MoveToClosestTower(owner, move, _enemiesContainer, _objectResolver);
            case AttackAIStateData attack:
                // The weapon's class decides between the two attack states. A unit with no main
                // weapon matches neither pattern and ends in the exception.
                return owner.MainWeapon switch
                {
                    Weapon w => new AttackWithSingleWeaponAiState(owner, attack, w, _enemiesContainer, _objectResolver),
                    WeaponDelayController group => new AttackWithDelayGroupAiState(owner, attack, group),
                    _ => throw Unknown(data),
                };
            case ApplyEffectAIStateData apply:
                return new ApplyEffectAIState(owner, apply, _enemiesContainer);
            case IdleAIStateData idle:
                return new IdleState(owner, idle);
            case ChangeMainWeaponStateData change:
                return new ChangeMainWeaponState(owner, change);
            case EveryXAttackTransitionStateData everyX:
                return new EveryXAttackTransitionState(owner, everyX);
            default:
                throw Unknown(data);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write a throw, which the
    /// switch expression needs in its last arm.
    /// </summary>
    private static ArgumentOutOfRangeException Unknown(FSMStateData data) =>
        new(data.GetType().FullName, $"No unit state for {data.GetType().FullName}");
}
