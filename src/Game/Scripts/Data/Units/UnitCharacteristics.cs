using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

/// <summary>A unit's base characteristics, the start values of its parameters.</summary>
public class UnitCharacteristics : DataAsset
{
    public int MaxHealth = 100;
    public float MoveSpeed = 5f;

    /// <summary>Turret turning factor: each frame the fraction delta time × this of the remaining angle.</summary>
    public float RotationSpeed = 600f;

    public float RegenHpPerSecond;

    /// <summary>Every hit is divided by this; read as at least 1.</summary>
    public float DamageReduceDelimiter;

    /// <summary>A killing hit of at least this makes a brutal death; a negative value never does.</summary>
    public int DamageForExplosion;

    public bool DontExplodeAfterDeath = true;

    /// <summary>Subtracted from every incoming hit after truncation to a whole number.</summary>
    public float Armor;

    public bool CanSpeedUpOnAttack;
    public float AttackSpeedUp;
    public float AttackSpeedUpDuration;
}
