/*
 * Unit configuration of a zombie, on the player side: it adds card rarity, price and pictures, the
 * object to spawn and a default weapon to the shared unit tuning.
 */
using Data.Cards;
using Boosters.Data;
using Data.Weapon;
using FSM.Runtime.Core;
using Units;

namespace Data.Units;

public class ZombieUnitConfig : UnitConfig
{
    public RarityType Rarity;
    public UnitClass UnitClass;

    /// <summary>Brains paid to play the card, before booster modifiers.</summary>
    public float SpawnPrice;

    /// <summary>The zombie object the spawner takes from the pool.</summary>
    public SceneObject? UnitTemplate;

    /// <summary>
    /// Must be set before MainWeapon is read, which throws on null.
    /// </summary>
    public BaseWeaponCharacteristics? DefaultWeapon;
    public UnitBallisticJumpSettings BallisticSettings = new();

    public Texture2D? cardDeckView;
    public Texture2D? selectedUnitViewSmall;
    public Texture2D? selectedUnitView;

    public override Faction Faction => Faction.Player;

    public override BaseWeaponCharacteristics MainWeapon =>
        DefaultWeapon ?? throw new InvalidOperationException($"Zombie configuration '{Name}' has no default weapon.");

    /// <summary>
    /// Any value other than the two selection views, even an undefined number such as 7, gives
    /// cardDeckView. An unassigned picture comes back as null; no other is tried.
    /// </summary>
    public Texture2D? GetSprite(UnitImageType imageType) => imageType switch
    {
        UnitImageType.CardSelectViewSmall => selectedUnitViewSmall,
        UnitImageType.CardSelectView => selectedUnitView,
        _ => cardDeckView,
    };
}
