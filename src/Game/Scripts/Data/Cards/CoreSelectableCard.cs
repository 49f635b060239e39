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
