/*
 * Offer card whose title comes from the booster effect it carries, while its rarity and picture
 * are stored on the card itself. An optional link names a zombie to show it with.
 */
using Boosters.Data;
using Data.Units;
using Utils;

namespace Data.Cards;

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

    /// <summary>
    /// Tests only the switch, so it can be true while the linked zombie is still null.
    /// </summary>
    public bool ForUnit => linkedToUnit.Enabled;

    public override string Title => effect.title ?? string.Empty;
    public override RarityType Rarity => rarity;

    internal void SetLook(Sprite? picture, RarityType cardRarity)
    {
        icon = picture;
        rarity = cardRarity;
    }
}
