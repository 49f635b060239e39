using Data.Units;
using Boosters.Data;
using Units;
using Utils;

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

    /// <summary>The condition's label in the editor's list.</summary>
    string LabelInInspector { get; }

    /// <summary>The condition's part of a card text.</summary>
    string GetDescription();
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

    public readonly string LabelInInspector =>
        "Role: " + Role + " | Faction: " + Faction + " || Units: " +
        (Units is null || Units.Count == 0 ? "-" : string.Join(",", Units.Select(u => u?.Name)));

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

    /// <summary>The side (only when it is the enemy's), then the unit list when there is one.</summary>
    public readonly string GetDescription()
    {
        var text = Faction > Faction.Ally ? "Applies to " + Faction.ToString().StyleHighlightGreen() + " units. " : string.Empty;
        if (Units is { Count: > 0 })
        {
            text += "Restricted to " + string.Join(", ", Units.Select(u => (u?.Title ?? string.Empty).StyleHighlightGreen()));
        }
        return text;
    }

    public readonly IEnumerable<UnitConfig> GetUnits() => [];

    public readonly void ClearUnits() => Units?.Clear();
}

/// <summary>A condition by weapon; it can be authored and described but not evaluated.</summary>
[Serializable]
public struct ByWeaponCondition : IBoosterApplyCondition
{
    public UnitRole Role;
    public global::Data.Weapon.BaseWeaponCharacteristics[] Weapons;

    readonly UnitRole IBoosterApplyCondition.Role => Role;

    public readonly string LabelInInspector => "ByWeapon" + ": " + WeaponListText;

    public readonly string GetDescription() => "Для оружий " + WeaponListText;

    private readonly string WeaponListText =>
        Weapons is null || Weapons.Length == 0 ? "null" : string.Join(",", Weapons.Select(w => w?.Name));
}

[Serializable]
public class BoosterConditionsContainer
{
    public List<IBoosterApplyCondition> Conditions = [];

    /// <summary>The kinds the editor may add, by type name. The weapon condition cannot be evaluated, so it is not offered.</summary>
    public IReadOnlyList<string> GetAllPossibleConditions() => [nameof(ByUnitCondition)];

    /// <summary>Appends a new condition of the named kind of this namespace; an unknown name adds nothing.</summary>
    public void AddElement(string pointType)
    {
        var type = typeof(BoosterConditionsContainer).Assembly.GetType(typeof(BoosterConditionsContainer).Namespace + "." + pointType);
        // Only condition kinds are made: a name may not instantiate anything else.
        if (type is null || !typeof(IBoosterApplyCondition).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface) return;
        var condition = type == typeof(ByUnitCondition)
            ? new ByUnitCondition(Faction.Player, UnitRole.Owner)
            : (IBoosterApplyCondition?)Activator.CreateInstance(type);
        if (condition is null) return;
        (Conditions ??= []).Add(condition);
    }

    public string GetConditionDescription() =>
        Conditions is null ? string.Empty : string.Join(",", Conditions.Where(c => c is not null).Select(c => c.GetDescription()));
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
