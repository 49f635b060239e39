/*
 * Carries out a melee weapon's strike within the call to Attack, which returns an already
 * completed task. Attack checks its conditions, plays the effect, then hits either the given
 * target or whatever an overlap query finds around the attack point. Both branches roll the
 * critical before dealing damage and end in AttackSingleTarget. The area branch and
 * GetPossibleTargets share one collider buffer, which each query refills.
 */
using Data.Weapon;
using Units.Parameters;
using Units.Players;
using Units.Weapons.Projectiles;
using Utils;

namespace Units.Weapons;

/// <summary>Strikes its target, or every enemy in a sphere at the attack point, at once.</summary>
public sealed class MeleeWeaponAttack : WeaponAttackBehaviour
{
    /// <summary>
    /// Caps how many colliders one area query can hand back, because the buffer has this fixed
    /// length.
    /// </summary>
    private const int CacheSize = 128;

    // Made before the rest (field initialisers run first) and reused by every area strike.
    private readonly Collider[] _collidersCache = new Collider[CacheSize];
    private readonly MeleeWeaponCharacteristic _m;
    private readonly Transform _attackPoint;
    private readonly int _layerMask;
    private readonly SceneObject? _attackVfx;

    public MeleeWeaponAttack(UnitParameters parameters, Transform attackPoint, MeleeWeaponCharacteristic m, Unit owner, string? source,
        bool isMain, ObjectPool? pool, EquipType weaponSlot)
        : base(parameters, owner, source, m, isMain, pool, weaponSlot)
    {
        _m = m;
        _attackPoint = attackPoint;
        // Worked out once from the owner's faction at construction; a later faction change would
        // not alter who area strikes find.
        _layerMask = AttackLayers.GetMaskForFaction(owner.Faction);
        _attackVfx = m.Effect;
    }

    public override ValueTask Attack(Unit? target)
    {
        if (!CheckCanAttackConditions(target)) return ValueTask.CompletedTask;
        SpawnEffect();
        if (_m.Aoe)
        {
            // Read without a target and rolled once, so everything caught in the same swing takes
            // the same damage and critical result.
            var damage = GetParameter(ParamType.AoeDamage, null);
            var crit = CheckCritical(ref damage);
            // Walked in place (no iterator): an area strike at every swing makes no garbage.
            var count = FindPossibleTargets();
            for (var i = 0; i < count; i++)
            {
                var c = _collidersCache[i];
                if (c.Exists() && c.GetComponentInParent<Unit>() is { } unit) AttackSingleTarget(unit, damage, crit);
            }
        }
        else
        {
            var damage = GetParameter(ParamType.Damage, target);
            var crit = CheckCritical(ref damage);
            AttackSingleTarget(target, damage, crit);
        }
        return ValueTask.CompletedTask;
    }

    public void SpawnEffect()
    {
        // The effect is optional: without a template or a pool the strike still goes on to deal
        // its damage.
        if (_attackVfx is null || Pool is null) return;
        var parent = _m.SpawnEffectAtLegs ? owner.Transform : _attackPoint;
        var fx = Pool.Get(_attackVfx, parent);
        fx.GetComponent<ParticleSystem>()?.Play();
        fx.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Units above every collider of the opponents' layers in the area sphere; one per collider.</summary>
    public IEnumerable<Unit> GetPossibleTargets(List<Transform>? excluded)
    {
        // Being an iterator, this queries only when enumeration starts; finish enumerating before
        // another area query overwrites the buffer.
        var count = FindPossibleTargets();
        for (var i = 0; i < count; i++)
        {
            var c = _collidersCache[i];
            if (!c.Exists()) continue;
            if (excluded is not null && excluded.Contains(c.Transform)) continue;
            var unit = c.GetComponentInParent<Unit>();
            if (unit is not null) yield return unit;
        }
    }

    private int FindPossibleTargets() =>
        Physics.OverlapSphere(_attackPoint.Position, GetParameter(ParamType.AoeRadius, null), _collidersCache, _layerMask);

    public void AttackSingleTarget(Unit? target, float damage, bool crit) =>
        TryTakeDamage(target, damage, weaponCharacteristics.KnockBackForce, crit, _m, out _);
}
