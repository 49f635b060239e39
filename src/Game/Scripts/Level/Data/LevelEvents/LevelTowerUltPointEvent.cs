using Boosters.Abstract;
using Data.Cards;
using Units;

namespace Level.Data.LevelEvents;

/// <summary>The towers' announced attack on a share of the units.</summary>
public class LevelTowerUltPointEvent : LevelTimelinePointEvent
{
    [SerializeField] private bool damageUnitsAbs;
    [SerializeField] private float damageAbs;
    [SerializeField] private float damagePtc;
    [SerializeField] private ByUnitCondition byUnitCondition = new(Faction.Player, UnitRole.Target);
    [SerializeField] private float damageRatio;
    [SerializeField] private SceneObject? effect;
    [SerializeField] private float warningOffset;
    [SerializeField] private float delay;
    [SerializeField] private bool powerDependsOnTowersCount;

    /// <summary>True: every victim takes <see cref="DamageAbs"/>; false: <see cref="DamagePtc"/> of its maximum health.</summary>
    public bool DamageUnitsAbs { get => damageUnitsAbs; internal set => damageUnitsAbs = value; }

    public float DamageAbs { get => damageAbs; internal set => damageAbs = value; }

    /// <summary>Fraction (0 to 1) of the victim's maximum health.</summary>
    public float DamagePtc { get => damagePtc; internal set => damagePtc = Math.Clamp(value, 0f, 1f); }

    /// <summary>Which units are candidates.</summary>
    public ByUnitCondition ByUnitCondition { get => byUnitCondition; internal set => byUnitCondition = value; }

    /// <summary>Share (0 to 1) of the candidates that are hit.</summary>
    public float DamageRatio { get => damageRatio; internal set => damageRatio = Math.Clamp(value, 0f, 1f); }

    /// <summary>Created under the level body when the warning ends.</summary>
    public SceneObject? Effect { get => effect; internal set => effect = value; }

    /// <summary>Seconds of warning before the time stamp: the point is entered this much earlier.</summary>
    public float WarningOffset { get => warningOffset; internal set => warningOffset = value; }

    /// <summary>Seconds between the end of the warning and the damage.</summary>
    public float Delay { get => delay; internal set => delay = value; }

    public bool PowerDependsOnTowersCount { get => powerDependsOnTowersCount; internal set => powerDependsOnTowersCount = value; }

    public bool UsePtcDamage => !damageUnitsAbs;

    protected override void OnLoaded()
    {
        damagePtc = ClampShare(damagePtc, nameof(damagePtc));
        damageRatio = ClampShare(damageRatio, nameof(damageRatio));
        // A condition written without its unit list means "any unit".
        if (byUnitCondition.Units is null) byUnitCondition.Units = [];
    }

    private float ClampShare(float value, string field)
    {
        if (value is >= 0f and <= 1f) return value;
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        Log.Warning($"Tower ult '{Name}': {field} {value} is outside 0..1, using {clamped}.");
        return clamped;
    }
}
