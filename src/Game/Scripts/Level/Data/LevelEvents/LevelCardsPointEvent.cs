using Boosters.Abstract;
using Data.Cards;
using Units;

namespace Level.Data.LevelEvents;

/// <summary>A card offer.</summary>
public class LevelCardsPointEvent : LevelTimelinePointEvent
{
    [SerializeField] private int poolCount;
    [SerializeField] private List<CardWithWeight> cards = [];

    /// <summary>How many cards the offer shows at most.</summary>
    public int PoolCount { get => poolCount; internal set => poolCount = value; }

    public List<CardWithWeight> Cards { get => cards; internal set => cards = value; }
}
