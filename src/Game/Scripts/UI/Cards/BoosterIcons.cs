using Boosters.Data;

namespace UI.Cards;

/// <summary>
/// The icon of a booster's kind (for a parameter booster, of the parameter it changes), from
/// Sprites/Icons/Boosters; effect views show it in place of the card's own icon, so every kind reads at a glance.
/// </summary>
public static class BoosterIcons
{
    public const string Folder = "Sprites/Icons/Boosters/";

    /// <summary>The icon's name below <see cref="Folder"/>.</summary>
    public static string? NameOf(BoosterEffectData? data) => data switch
    {
        null => null,
        DoubleUnitCountOnSpawnData => "Horde",
        ParamModifyBoosterData p => p.ParameterType switch
        {
            Units.Parameters.ParamType.MaxHealth or Units.Parameters.ParamType.HealthChangeCount => "ParamMaxHealth",
            Units.Parameters.ParamType.Damage or Units.Parameters.ParamType.AoeDamage or Units.Parameters.ParamType.CriticalHitMultiplier => "ParamDamage",
            Units.Parameters.ParamType.AttackSpeed or Units.Parameters.ParamType.BallisticPerShootDelay => "ParamAttackSpeed",
            Units.Parameters.ParamType.MoveSpeed => "ParamMoveSpeed",
            Units.Parameters.ParamType.Armor or Units.Parameters.ParamType.ReceivedDamage or Units.Parameters.ParamType.DamageReduceDelimiter => "ParamArmor",
            _ => "Param",
        },
        BuffApplyingBoosterData => "Buff",
        ChangeUnitAiData => "Behaviour",
        AutoReviveBoosterWithChanceData => "Revive",
        _ => null,
    };

    public static Sprite? For(BoosterEffectData? data) =>
        NameOf(data) is { } name ? Resources.Load<Sprite>(Folder + name) : null;
}
