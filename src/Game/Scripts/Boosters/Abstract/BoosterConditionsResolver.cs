using Data.Units;
using Data.Weapon;
using Boosters.Data;
using Units;
using Utils;

namespace Boosters.Abstract;

/// <summary>Evaluates a booster's conditions for the unit of one role.</summary>
public static class BoosterConditionsResolver
{
    /// <param name="weapon">The weapon the value is asked for; none for unit-level values and for questions about a unit alone.</param>
    public static bool CheckConditions(BoosterEffectData data, IUnitConfig? appliedTo, UnitRole unitRole, BaseWeaponCharacteristics? weapon = null)
    {
        var list = data.ConditionsContainer?.Conditions;
        if (list is null) return true;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || c.Role != unitRole) continue;
            if (!ProcessConditions(c, appliedTo, weapon)) return false;
        }
        return true;
    }

    public static bool ProcessConditions(IBoosterApplyCondition c, IUnitConfig? owner, BaseWeaponCharacteristics? weapon = null) => c switch
    {
        ByUnitCondition unit => unit.Check(owner),
        ByWeaponCondition byWeapon => byWeapon.Check(weapon),
        _ => throw new NotImplementedException($"Booster condition {c.GetType().Name} cannot be evaluated"),
    };

    /// <summary>
    /// Which side a level-wide booster lands on: the side its conditions name. The first owner condition by unit
    /// names it; without one, the first target condition by unit names the other side (a booster against towers is
    /// held by zombies). No conditions: either side; conditions that name no side: neither.
    /// </summary>
    public static bool CanApplyToFaction(BoosterEffectData data, bool forPlayer)
    {
        var list = data.ConditionsContainer?.Conditions;
        if (list is null || list.Count == 0) return true;
        ByUnitCondition? target = null;
        foreach (var c in list)
        {
            if (c is ByUnitCondition { Role: UnitRole.Owner } u) return IsOnSide(u.Faction, forPlayer);
            if (target is null && c is ByUnitCondition { Role: UnitRole.Target } t) target = t;
        }
        if (target is { } against) return !IsOnSide(against.Faction, forPlayer);
        return false;
    }

    private static bool IsOnSide(Faction faction, bool player) => player ? faction is Faction.Player or Faction.Ally : faction == Faction.Enemy;
}
