using Boosters.Data;
using Data.Units;
using Utils;

namespace Data.Cards;

/// <summary>Puts a unit card into the deck.</summary>
public class CoreGetUnitCard : CoreSelectableCard
{
    [SerializeField] private ZombieUnitConfig? config;

    public ZombieUnitConfig? Config { get => config; internal set => config = value; }

    // A card without its unit is a broken asset: it shows nothing rather than failing the offer.
    public override string Title => config?.Title ?? string.Empty;
    public override RarityType Rarity => config?.Rarity ?? RarityType.None;
}
