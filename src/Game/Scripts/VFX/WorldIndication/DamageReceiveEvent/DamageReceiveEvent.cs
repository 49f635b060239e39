/*
 * Carries one hit from the unit that took it to the level's subscribers, as values fixed at
 * construction. WorldNotificationsSpawner checks Owner for existence and side, picks the pool by
 * IsCritical and shows DamageValue. A default instance has a null Owner, which that spawner drops.
 */
using Units;

namespace VFX.WorldIndication;

/// <summary>The level message a unit publishes for every hit its health takes.</summary>
public readonly struct DamageReceiveEvent
{
    public DamageReceiveEvent(float damageValue, float unclampedDamage, Unit owner, bool isCritical, string? sourceName,
        string? unitDamageTag, Unit? damageSource, EquipType causedByType)
    {
        DamageValue = damageValue;
        UnclampedDamage = unclampedDamage;
        Owner = owner;
        IsCritical = isCritical;
        SourceName = sourceName;
        UnitDamageTag = unitDamageTag;
        DamageSource = damageSource;
        CausedByType = causedByType;
    }

    public Unit Owner { get; }
    public Unit? DamageSource { get; }
    public EquipType CausedByType { get; }
    public float DamageValue { get; }
    public float UnclampedDamage { get; }
    public bool IsCritical { get; }
    public string? SourceName { get; }
    public string? UnitDamageTag { get; }
}
