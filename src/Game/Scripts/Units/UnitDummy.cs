/*
 * Fills the abstract members of Unit with plain settable values, so that code which only reads a
 * unit can be given one that does nothing. The read-only overrides answer from the matching Stored
 * properties, which whoever makes the dummy must set. Damage, effects and revival throw, so a
 * dummy has to stay out of every path that hits, boosts or revives units, the inherited AutoKill
 * included.
 */
using Boosters.Data;
using Data.Units;
using Data.Weapon;
using Units.Animation;
using Units.Parameters;
using Units.UnitHealth;
using Units.Weapons;

namespace Units;

/// <summary>A placeholder unit with stored values and no behaviour (the surround preview holds its slots with one).</summary>
public class UnitDummy : Unit
{
    [SerializeField] protected float size;

    public override UnitParameters Parameters { get; set; } = null!;
    public override IUnitWeapon MainWeapon { get; set; } = null!;
    public override Health? Health { get; set; }
    public override bool IsInitialized { get; set; }
    /// <summary>
    /// Null until StoredConfig is set, despite the non-nullable type; Animator and ParamsModifier
    /// behave the same way.
    /// </summary>
    public override IUnitConfig ConfigReference => StoredConfig!;
    public override UnitAnimator Animator => StoredAnimator!;
    public override IParamsModifier ParamsModifier => StoredParamsModifier!;
    public override Faction Faction => StoredFaction;
    public override bool IsAlive => StoredIsAlive;
    public override bool CanAttack => StoredCanAttack;
    public override bool IsCanBeTarget => StoredIsCanBeTarget;
    /// <summary>
    /// The dummy's own transform stands in when no hit point is stored, so GetClosestHitPoint works
    /// too.
    /// </summary>
    public override Transform HitPoint => StoredHitPoint ?? base.Transform;
    public override float Size => size;

    public IUnitConfig? StoredConfig { get; set; }
    public UnitAnimator? StoredAnimator { get; set; }
    public IParamsModifier? StoredParamsModifier { get; set; }
    public Faction StoredFaction { get; set; }
    /// <summary>
    /// False until set, as are the two flags below: a new dummy counts as dead, unable to attack
    /// and no target.
    /// </summary>
    public bool StoredIsAlive { get; set; }
    public bool StoredCanAttack { get; set; }
    public bool StoredIsCanBeTarget { get; set; }
    public Transform? StoredHitPoint { get; set; }

    public override bool GetDamage(float damageValue, int knockBackForce, bool isCritical, DamageType damageType, string? source,
        string? unitDamageTag, BaseWeaponCharacteristics? wc, Unit? sourceUnit, EquipType equipType) =>
        throw new NotImplementedException("A unit dummy takes no damage");

    public override void AddEffect(BoosterEffectData boosterEffectData, float stackCount, EquipType slot) =>
        throw new NotImplementedException("A unit dummy takes no effects");

    public override void RemoveEffectStacks(BoosterEffectData boosterEffectData, float stackCount, EquipType sourceSlot) =>
        throw new NotImplementedException("A unit dummy takes no effects");

    public override void Revive(float hpPercent, SceneObject? reviveVfx) => throw new NotImplementedException("A unit dummy cannot revive");
}
