using Data.Weapon;
using Units.Parameters;
using Utils;

namespace Units.Players;

/// <summary>
/// Performs a weapon's hit when its attack animation lands. Holds what every attack needs, reads the weapon's
/// numbers through the owner's modifiers, rolls critical hits and deals damage to units that may take it.
/// </summary>
public abstract class WeaponAttackBehaviour
{
    protected readonly UnitParameters parameters;
    protected readonly BaseWeaponCharacteristics weaponCharacteristics;
    protected readonly Unit owner;
    protected readonly string? _source;

    /// <summary>The accumulated critical-hit chance in percent; a miss keeps it, a critical hit takes 100 off.</summary>
    protected float criticalHitChance;

    protected WeaponAttackBehaviour(UnitParameters parameters, Unit owner, string? source, BaseWeaponCharacteristics weaponCharacteristics,
        bool isMain, ObjectPool? pool, EquipType weaponSlot)
    {
        this.parameters = parameters;
        this.owner = owner;
        _source = source;
        this.weaponCharacteristics = weaponCharacteristics;
        IsMain = isMain;
        Pool = pool;
        WeaponSlot = weaponSlot;
    }

    public bool IsMain { get; }
    /// <summary>Source of effects, projectiles and shells; units set up without a level pool have none.</summary>
    public ObjectPool? Pool { get; }
    public EquipType WeaponSlot { get; }
    public UnitParameters Parameters => parameters;
    public float CriticalHitChanceAccumulated => criticalHitChance;

    public float GetParameter(ParamType paramType, Unit? target) => paramType switch
    {
        ParamType.Damage => parameters.GetDamage(weaponCharacteristics, WeaponSlot, target),
        ParamType.AttackSpeed => parameters.AttackSpeed(weaponCharacteristics, WeaponSlot, null),
        ParamType.AttackDistance => parameters.AttackDistance,
        ParamType.DamageDistance => parameters.DamageDistance,
        ParamType.CriticalHitChance => parameters.CriticalHitChance(weaponCharacteristics, WeaponSlot, target),
        ParamType.CriticalHitMultiplier => parameters.CriticalHitMultiplier,
        ParamType.AoeDamage => parameters.GetAoeDamage(weaponCharacteristics, WeaponSlot, target),
        ParamType.AoeRadius => parameters.GetAoeRadius(weaponCharacteristics, WeaponSlot),
        ParamType.BallisticPerShootDelay => parameters.GetBallisticPerShootDelay(weaponCharacteristics, WeaponSlot),
        _ => throw new NotImplementedException($"An attack does not read the parameter {paramType}."),
    };

    public virtual bool CheckCanAttackConditions(Unit? target) =>
        owner.Exists() && owner.CanAttack && ((target.Exists() && target.IsAlive) || weaponCharacteristics.IgnoreTargetAliveStatus);

    public abstract ValueTask Attack(Unit? target);

    public virtual void StopAttack(bool force) { }

    public virtual uint GetTotalHitCount() => 0;

    public bool CheckTarget(Unit target) => target.IsCanBeTarget && target.IsAlive;

    /// <summary>Ground-plane distance from the owner to the target's hit point, within damage distance plus the target's size.</summary>
    public bool CheckAttackDistance(Unit target)
    {
        var d = GetParameter(ParamType.DamageDistance, null);
        if (d < 0f) return true;
        var from = owner.Transform.Position;
        var point = target.GetClosestHitPoint(from);
        var dx = from.X - point.X;
        var dz = from.Z - point.Z;
        var reach = d + target.Size;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>Deals the hit when the target may take it; true whenever the hit was handed to the target.</summary>
    public bool TryTakeDamage(Unit? target, float damage, int knockBackForce, bool isCritical, BaseWeaponCharacteristics weapon, out Unit? u)
    {
        if (target.Exists() && CheckTarget(target) && CheckAttackDistance(target))
        {
            target.GetDamage(damage, knockBackForce, isCritical, DamageType.Weapon, _source, null, weapon, owner, WeaponSlot);
            u = target;
            return true;
        }
        u = null;
        return false;
    }

    /// <summary>
    /// One critical roll: the chance accumulates from roll to roll, so c percent gives c critical hits per
    /// hundred attacks, and an accumulated 99.9 or more always succeeds.
    /// </summary>
    public bool CheckCritical(ref float damage)
    {
        var chance = GetParameter(ParamType.CriticalHitChance, null);
        if (!CriticalRoll.Roll(ref criticalHitChance, chance)) return false;
        damage *= GetParameter(ParamType.CriticalHitMultiplier, null);
        return true;
    }
}
