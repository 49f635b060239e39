/*
 * Selects which value the modifier formula works on and indexes the cache array in UnitParameters,
 * sized by member count, so numbers run from 0 without gaps.
 */
namespace Units.Parameters;

/// <summary>The unit numbers boosters can change.</summary>
public enum ParamType
{
    MaxHealth = 0,
    Damage = 1,
    AttackSpeed = 2,
    MoveSpeed = 3,
    AttackDistance = 4,
    DamageDistance = 5,
    HealthChangeCount = 6,
    CriticalHitChance = 7,
    CriticalHitMultiplier = 8,
    DamageReduceDelimiter = 9,
    ReceivedDamage = 10,
    Armor = 11,
    /// <summary>
    /// A percentage of hit damage, divided by 100 on use: 50 gives half.
    /// </summary>
    AoeDamage = 12,
    AoeRadius = 13,
    ProjectileDistance = 14,
    SpawnUnitCount = 15,
    BallisticPerShootDelay = 16,
    /// <summary>
    /// Rounded down after modifiers, so 2.9 gives 2.
    /// </summary>
    ProjectileCount = 17,
    ReviveHpMultiplier = 18,
    SpawnUnitPrice = 19,
}
