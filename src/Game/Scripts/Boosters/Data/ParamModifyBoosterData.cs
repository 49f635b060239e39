using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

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
