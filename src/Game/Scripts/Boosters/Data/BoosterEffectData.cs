using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>A booster asset. One instance is shared by every effect made from it; effects never write to it.</summary>
public abstract class BoosterEffectData : DataAsset
{
    public BoosterConditionsContainer ConditionsContainer = new();

    /// <summary>The card text for that many stacks.</summary>
    public virtual string GetDescription(float stackCount) => string.Empty;
}

public interface IStackableBoosterData
{
    float MaxStackCount { get; }
}

/// <summary>Changes one unit parameter.</summary>
public class ParamModifyBoosterData : BoosterEffectData, IStackableBoosterData
{
    public ParamType parameterType;
    public ModificatorType modificationType;

    /// <summary>Stack limit of this asset on one unit; 0 or less: no limit.</summary>
    public int maxStackCount;

    /// <summary>Per stack: an amount for Abs, a fraction for the other types.</summary>
    public float Value;

    /// <summary>Seconds the effect lasts; 0 or less: no limit.</summary>
    public float Timer = -1f;

    /// <summary>A repeated application on the same slot merges into the held effect.</summary>
    public bool ReactivateTheSameInstance;

    /// <summary>Placed on the unit while the effect is held.</summary>
    public SceneObject? WhileAppliedEffect;

    /// <summary>When on, the probability (0 to 1) that the modifier applies to a computation.</summary>
    public Optional<float> Chance = new(1f, false);

    /// <summary>Computations served before the effect ends; 0 or less: no limit.</summary>
    public int UsageCount = -1;

    /// <summary>"+20% damage", then the chance and the conditions when there are any.</summary>
    public override string GetDescription(float stackCount)
    {
        var type = ParameterType;
        var modification = ModificationType;
        var sign = Value >= 0f ? "+" : string.Empty;
        float number;
        var suffix = string.Empty;
        if (modification is ModificatorType.Pct or ModificatorType.PctStack)
        {
            number = Value * stackCount * 100f;
            suffix = "%";
        }
        else if (type == ParamType.CriticalHitMultiplier && modification == ModificatorType.Abs)
        {
            number = Value * stackCount * 100f;
            suffix = "%";
        }
        else number = Value * stackCount;

        var name = type switch
        {
            ParamType.MaxHealth => " max health",
            ParamType.Damage => " damage",
            ParamType.AttackSpeed => " attack speed",
            ParamType.MoveSpeed => " movement speed",
            ParamType.CriticalHitMultiplier => " critical damage",
            ParamType.ProjectileCount => " projectile",
            ParamType.SpawnUnitPrice => " spawn cost",
            _ => null,
        };
        var text = name is null
            ? "<color=red>No localization</color>"
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", sign, FormatHeadNumber(number), suffix).StyleHighlightGreen() + name;

        if (Chance.Enabled) text += ". Chance " + ((Chance.Value * 100f).Prettify() + "%").StyleHighlightGreen();
        if (ConditionsContainer?.Conditions is { Count: > 0 }) text += ". " + ConditionsContainer.GetConditionDescription();
        return text;
    }

    // Float products such as 0.3 × 100 carry noise (30.000002); four decimals keep every authored step and drop it.
    private static string FormatHeadNumber(float number) =>
        ((float)Math.Round(number, 4, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    public virtual float MaxStackCount => maxStackCount;
    public virtual ParamType ParameterType => parameterType;
    public virtual ModificatorType ModificationType => modificationType;
    public virtual bool CanChangeParameterType => true;
}

public enum DoubleUnitCountOnSpawnType
{
    AllUnits = 0,
    FirstSelected = 1,
    FromList = 2,
}

/// <summary>Multiplies the number of zombies a unit card spawns.</summary>
public class DoubleUnitCountOnSpawnData : ParamModifyBoosterData
{
    public DoubleUnitCountOnSpawnType SpawnType;

    public override ParamType ParameterType => ParamType.SpawnUnitCount;
    public override bool CanChangeParameterType => false;

    public override string GetDescription(float stackCount)
    {
        var multiplier = (int)MathF.Floor(Value * stackCount + 1f);
        var text = "Multiplies the number of spawned units by " + multiplier.Prettify().StyleHighlightGreen() + ".";
        if (Timer > 0f) text += "\nLasts for " + (Timer * stackCount).Prettify().StyleHighlightGreen() + " seconds.";
        if (UsageCount > 0) text += "\nCan be used " + (UsageCount * stackCount).Prettify().StyleHighlightGreen() + " times.";
        text += SpawnType switch
        {
            DoubleUnitCountOnSpawnType.FromList => "\nOnly for " + UnitListText(),
            DoubleUnitCountOnSpawnType.FirstSelected => "\nAffects the " + "first selected unit".StyleHighlightGreen(),
            DoubleUnitCountOnSpawnType.AllUnits => "\nAffects " + "all".StyleHighlightGreen() + " units",
            _ => throw new ArgumentOutOfRangeException(nameof(SpawnType), SpawnType, "Unknown spawn type"),
        };
        return text;
    }

    // The first unit condition names the units, whatever its role.
    private string UnitListText()
    {
        var list = ConditionsContainer?.Conditions;
        if (list is not null)
        {
            foreach (var c in list)
            {
                if (c is ByUnitCondition u)
                {
                    return u.Units is null ? string.Empty : string.Join(",", u.Units.Select(x => (x?.Title ?? string.Empty).StyleHighlightGreen()));
                }
            }
        }
        return "No units selected";
    }
}

public enum BoosterApplicationTrigger
{
    Attack = 0,
    GetHit = 1,
    CritAttack = 2,
}

public enum BoosterApplicationTarget
{
    AttackSource = 0,
    AttackTarget = 1,
}

/// <summary>Applies other boosters on the hits its unit deals or takes.</summary>
public class BuffApplyingBoosterData : BoosterEffectData
{
    public string description = string.Empty;
    public List<EffectToApply> Boosters = [];
    public BoosterApplicationTrigger Trigger;
    public BoosterApplicationTarget Target;
    public Optional<float> Chance = new(1f, false);

    public override string GetDescription(float stackCount) => description;
}

/// <summary>A chance to come back to life at death, a limited number of times.</summary>
public class AutoReviveBoosterWithChanceData : BoosterEffectData
{
    /// <summary>Share of maximum health after the revive (0 to 1).</summary>
    public float HpPercentAfterRevival;

    /// <summary>Revives per application; 0 or less: unlimited.</summary>
    public int Usages;

    /// <summary>Probability per death (0 to 1); 0 or less: every death.</summary>
    public float Chance;

    public SceneObject? ReviveVfx;

    public override string GetDescription(float stackCount) =>
        "Chance " + ((Chance * stackCount * 100f).Prettify() + "%").StyleHighlightGreen() + " to spawn on death";
}

/// <summary>Swaps the unit's behaviour graph.</summary>
public class ChangeUnitAiData : BoosterEffectData
{
    public FSMDataObject? AIData;
    public string Description = string.Empty;

    public override string GetDescription(float stackCount) => Description;
}

/// <summary>A booster asset with its stack count, as cards and buffs carry it.</summary>
[Serializable]
public struct EffectToApply
{
    public BoosterEffectData effect;
    public float stackCount;
    public string title;

    public readonly string Description => effect?.GetDescription(stackCount) ?? string.Empty;
}
