using Boosters.Abstract;
using Data.Cards;
using Units;

namespace Level.Data.LevelEvents;

/// <summary>A card that an offer may draw, with its relative chance in each draw.</summary>
[Serializable]
public struct CardWithWeight : Utils.IWeightedEntry<CoreSelectableCard>
{
    public float Weight;
    public CoreSelectableCard Card;

    public CardWithWeight(CoreSelectableCard card, float weight)
    {
        Card = card;
        Weight = weight;
    }

    readonly CoreSelectableCard Utils.IWeightedEntry<CoreSelectableCard>.Card => Card;
    readonly float Utils.IWeightedEntry<CoreSelectableCard>.Weight => Weight;
}
