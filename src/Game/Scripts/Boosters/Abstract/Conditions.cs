using Data.Units;
using Boosters.Data;
using Units;

namespace Boosters.Abstract;

public enum UnitRole
{
    /// <summary>The unit that holds the effect, or the unit that receives it.</summary>
    Owner = 0,

    /// <summary>The unit a value is used against, or the unit card being spawned.</summary>
    Target = 1,
}

/// <summary>Restricts which units a booster applies to.</summary>
public interface IBoosterApplyCondition
{
    UnitRole Role { get; }
}

/// <summary>Passes for units of one side, optionally only for the listed configurations.</summary>
[Serializable]
public struct ByUnitCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public Faction Faction;
    public List<UnitConfig> Units;

    public ByUnitCondition(Faction faction, UnitRole role)
    {
        Faction = faction;
        Role = role;
        Units = [];
    }

    readonly UnitRole IBoosterApplyCondition.Role => Role;

    /// <summary>Same faction exactly, and any unit when the list is empty, else one of the listed assets.</summary>
    public readonly bool Check(IUnitConfig? configRef)
    {
        if (configRef is null || configRef.Faction != Faction) return false;
        if (Units is null || Units.Count == 0) return true;
        foreach (var u in Units)
        {
            if (ReferenceEquals(u, configRef)) return true;
        }
        return false;
    }
}

/// <summary>A condition by weapon; it can be authored but not evaluated.</summary>
[Serializable]
public struct ByWeaponCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public global::Data.Weapon.BaseWeaponCharacteristics[] Weapons;

    readonly UnitRole IBoosterApplyCondition.Role => Role;
}

[Serializable]
public class BoosterConditionsContainer
{
    public List<IBoosterApplyCondition> Conditions = [];
}

/// <summary>Evaluates a booster's conditions for the unit of one role.</summary>
public static class BoosterConditionsResolver
{
    public static bool CheckConditions(BoosterEffectData data, IUnitConfig? appliedTo, UnitRole unitRole)
    {
        var list = data.ConditionsContainer?.Conditions;
        if (list is null) return true;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || c.Role != unitRole) continue;
            if (!ProcessConditions(c, appliedTo)) return false;
        }
        return true;
    }

    public static bool ProcessConditions(IBoosterApplyCondition c, IUnitConfig? owner) => c switch
    {
        ByUnitCondition unit => unit.Check(owner),
        _ => throw new NotImplementedException($"Booster condition {c.GetType().Name} cannot be evaluated"),
    };

    /// <summary>Which side a level-wide booster lands on: the first owner condition by unit decides.</summary>
    public static bool CanApplyToFaction(BoosterEffectData data, bool forPlayer)
    {
        var list = data.ConditionsContainer?.Conditions;
        if (list is null || list.Count == 0) return true;
        foreach (var c in list)
        {
            if (c is ByUnitCondition { Role: UnitRole.Owner } u)
            {
                return forPlayer ? u.Faction is Faction.Player or Faction.Ally : u.Faction == Faction.Enemy;
            }
        }
        return false;
    }
}
