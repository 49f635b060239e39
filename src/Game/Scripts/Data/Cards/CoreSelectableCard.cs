using Boosters.Data;
using Data.Units;
using Utils;

namespace Data.Cards;

/// <summary>A card a card offer can show. Shared authoring data: read, never written, at run time.</summary>
public abstract class CoreSelectableCard : DataAsset
{
    public abstract string Title { get; }
    public abstract RarityType Rarity { get; }
}

/// <summary>Puts a unit card into the deck.</summary>
public class CoreGetUnitCard : CoreSelectableCard
{
    [SerializeField] private ZombieUnitConfig? config;

    public ZombieUnitConfig? Config { get => config; internal set => config = value; }

    // A card without its unit is a broken asset: it shows nothing rather than failing the offer.
    public override string Title => config?.Title ?? string.Empty;
    public override RarityType Rarity => config?.Rarity ?? RarityType.None;
}

/// <summary>Applies a booster to the level.</summary>
public class CoreGetEffectCard : CoreSelectableCard
{
    [SerializeField] private Sprite? icon;
    [SerializeField] private RarityType rarity;
    [SerializeField] private EffectToApply effect;
    [SerializeField] private Optional<ZombieUnitConfig?> linkedToUnit;

    public Sprite? Icon => icon;
    public EffectToApply Effect { get => effect; internal set => effect = value; }

    /// <summary>The zombie the booster is shown as belonging to, when switched on.</summary>
    public Optional<ZombieUnitConfig?> LinkedToUnit { get => linkedToUnit; internal set => linkedToUnit = value; }

    public bool ForUnit => linkedToUnit.Enabled;

    public override string Title => effect.title ?? string.Empty;
    public override RarityType Rarity => rarity;

    internal void SetLook(Sprite? picture, RarityType cardRarity)
    {
        icon = picture;
        rarity = cardRarity;
    }
}
