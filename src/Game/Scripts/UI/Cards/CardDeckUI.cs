using Data.Units;

namespace UI.Cards;

/// <summary>The card bar: a fixed row of unit-card slots and one boss slot, filled in bar order.</summary>
public class CardDeckUI : Behaviour
{
    public SpawnUnitCardUI[] cards = Array.Empty<SpawnUnitCardUI>();
    public SpawnBossUnitCardUI? bossCard;

    private int _currentCardIndex;

    public int MaxUnitCards => cards.Length;
    public int BossCardIndex => cards.Length;
    public SpawnBossUnitCardUI BossCard => bossCard ?? throw new InvalidOperationException($"Card bar '{Name}' has no boss slot.");

    public void AddUnitCard(ZombieUnitConfig unitConfig, Action<int>? callback)
    {
        if (unitConfig is ZombieBossUnitConfig)
        {
            bossCard?.SetUp(unitConfig, null);
            return;
        }
        if (_currentCardIndex >= cards.Length)
        {
            // The deck keeps within MaxUnitCards; a card past the last slot would have nowhere to show.
            Log.Error($"Card bar '{Name}' has no free slot for {unitConfig.Name}.");
            return;
        }
        var index = _currentCardIndex;
        cards[index].SetUp(unitConfig, callback is null ? null : () => callback(index));
        _currentCardIndex = index + 1;
    }
}
