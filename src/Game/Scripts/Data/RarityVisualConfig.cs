using ConfigsManagement;
using Data.Cards;

namespace Data;

/// <summary>The interface's colours and materials per rarity.</summary>
public class RarityVisualConfig : DataAsset, IDefinition
{
    [SerializeField] private List<RarityVisual> rarityVisuals = [];

    internal List<RarityVisual> RarityVisuals { get => rarityVisuals; set => rarityVisuals = value; }

    /// <summary>The first entry for the rarity; an all-zero visual (transparent, no material) when there is none.</summary>
    public RarityVisual GetVisual(RarityType rarityType)
    {
        foreach (var visual in rarityVisuals)
            if (visual.rarityType == rarityType) return visual;
        return default;
    }

    [Serializable]
    public record struct RarityVisual
    {
        public RarityType rarityType;

        /// <summary>Material of effect icons.</summary>
        public Material? effectGradient;

        /// <summary>Frame of a card-bar slot; the flash over an offered card.</summary>
        public Color cardFrameColor;

        /// <summary>Background of a card-bar slot.</summary>
        public GradientColors cardGradient;

        /// <summary>Background of offered cards and active-card rows.</summary>
        public GradientColors selectCardGradientBg;

        /// <summary>Background of the selected-unit rows.</summary>
        public GradientColors selectUnitGradientBg;
    }
}
