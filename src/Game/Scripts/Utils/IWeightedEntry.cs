namespace Utils;

/// <summary>One entry of a weighted draw: a card and its relative chance.</summary>
public interface IWeightedEntry<out TCard>
{
    TCard Card { get; }
    float Weight { get; }
}
