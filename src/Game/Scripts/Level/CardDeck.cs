using Data.Units;

namespace Level;

/// <summary>The player's hand in a level: unit cards in the order they joined, and the boss.</summary>
public class CardDeck
{
    private readonly List<ZombieUnitConfig> _currentUnitCards = new();
    private ZombieUnitConfig? _boss;

    /// <summary>Every unit card in order, then the boss (none when there is no boss).</summary>
    public IEnumerable<ZombieUnitConfig?> CurrentUnitCards
    {
        get
        {
            foreach (var c in _currentUnitCards) yield return c;
            yield return _boss;
        }
    }

    public void AddUnitCard(ZombieUnitConfig config)
    {
        if (config is ZombieBossUnitConfig) _boss = config;
        else _currentUnitCards.Add(config);
    }
}
