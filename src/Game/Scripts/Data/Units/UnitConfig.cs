using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public interface IUnitConfig
{
    Faction Faction { get; }
}

/// <summary>A unit's tuning. One asset is shared by every unit that uses it; code only reads it.</summary>
public abstract class UnitConfig : DataAsset, IUnitConfig
{
    /// <summary>The start values of the unit's parameters.</summary>
    public UnitCharacteristics Characteristics = new();

    /// <summary>The unit's behaviour graph; none means no state machine.</summary>
    public FSMDataObject? AIData;

    public string Title = string.Empty;

    public abstract Faction Faction { get; }

    public abstract BaseWeaponCharacteristics MainWeapon { get; }
}

public class TowerUnitConfig : UnitConfig
{
    public WeaponCharacteristicEquipType[] Weapons = [];

    public override Faction Faction => Faction.Enemy;

    /// <summary>The first entry's weapon; its slot is not looked at.</summary>
    public override BaseWeaponCharacteristics MainWeapon =>
        Weapons.Length > 0 && Weapons[0].Wc is { } wc
            ? wc
            : throw new InvalidOperationException($"Tower configuration '{Name}' has no first weapon.");
}

public enum UnitImageType
{
    CardDeckView = 0,
    CardSelectView = 1,
    CardSelectViewSmall = 2,
}

public class ZombieUnitConfig : UnitConfig
{
    public RarityType Rarity;
    public UnitClass UnitClass;

    /// <summary>Brains paid to play the card, before booster modifiers.</summary>
    public float SpawnPrice;

    /// <summary>The zombie object the spawner takes from the pool.</summary>
    public SceneObject? UnitTemplate;

    public BaseWeaponCharacteristics? DefaultWeapon;
    public UnitBallisticJumpSettings BallisticSettings = new();

    public Texture2D? cardDeckView;
    public Texture2D? selectedUnitViewSmall;
    public Texture2D? selectedUnitView;

    public override Faction Faction => Faction.Player;

    public override BaseWeaponCharacteristics MainWeapon =>
        DefaultWeapon ?? throw new InvalidOperationException($"Zombie configuration '{Name}' has no default weapon.");

    public Texture2D? GetSprite(UnitImageType imageType) => imageType switch
    {
        UnitImageType.CardSelectViewSmall => selectedUnitViewSmall,
        UnitImageType.CardSelectView => selectedUnitView,
        _ => cardDeckView,
    };
}

public class ZombieBossUnitConfig : ZombieUnitConfig
{
    /// <summary>Level-wide effects that come with the boss card.</summary>
    public List<BossPassiveBuff> PassiveLevelEffects = [];
}

[Serializable]
public struct BossPassiveBuff
{
    public EffectToApply Buff;
    public RarityType Rarity;

    /// <summary>Whether the effect is listed among the active effects.</summary>
    public bool VisibleInCore;
}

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

/// <summary>How a zombie is thrown by explosions.</summary>
public class UnitBallisticJumpSettings : DataAsset
{
    /// <summary>0 resists fully, 1 takes the push unchanged (editor range 0 to 2).</summary>
    public float impulseModifier;

    public float dropSpeed = 1f;
    public float dropGravity = 9.81f;
}
