using Data.Cards;
using Data.GameResources;
using Data.Units;
using UI.Cards;

namespace Level;

/// <summary>
/// The player's hand in a level: the unit cards in the order they joined (slot i is card i) and at most one boss,
/// which has its own slot after the unit cards and is spawned only by the timeline's boss point.
/// </summary>
public class CardDeck
{
    public const int DefaultUnitSpawnCount = 1;

    private readonly CardDeckUI _cardDeckUI;
    private readonly LevelResourceStorage _storage;
    private readonly BrainsResource _brains;
    private readonly UnitSpawner _unitSpawner;
    private readonly LevelBoosterEffectsHolder _levelBoosterEffectsHolder;
    private readonly List<ZombieUnitConfig> _currentUnitCards = new();
    private ZombieBossUnitConfig? _boss;

    public CardDeck(CardDeckUI cardDeckUI, LevelResourceStorage storage, BrainsResource brains, UnitSpawner unitSpawner,
        LevelBoosterEffectsHolder levelBoosterEffectsHolder)
    {
        _cardDeckUI = cardDeckUI;
        _storage = storage;
        _brains = brains;
        _unitSpawner = unitSpawner;
        _levelBoosterEffectsHolder = levelBoosterEffectsHolder;
    }

    /// <summary>The unit cards in order, then the boss as the last item (none when the deck has no boss).</summary>
    public IEnumerable<ZombieUnitConfig?> CurrentUnitCards
    {
        get
        {
            for (var i = 0; i < _currentUnitCards.Count; i++) yield return _currentUnitCards[i];
            yield return _boss;
        }
    }

    // At least: a level that starts with more units than slots is full too, so offers stop bringing unit cards.
    public bool IsFull => _currentUnitCards.Count >= _cardDeckUI.MaxUnitCards;

    public ZombieBossUnitConfig? Boss => _boss;

    /// <summary>Takes a card picked in an offer: a unit card joins the deck, an effect card goes to the level.</summary>
    public void AddCard(CoreSelectableCard? card)
    {
        switch (card)
        {
            case CoreGetUnitCard unitCard:
                if (unitCard.Config is { } config) AddUnitCard(config);
                else Log.Error($"Unit card '{unitCard.Name}' has no unit configuration");
                break;
            case CoreGetEffectCard effectCard:
                _levelBoosterEffectsHolder.AddEffect(effectCard);
                break;
        }
    }

    /// <summary>Puts a unit card (or the boss, with its passive level effects) into the deck and its bar.</summary>
    public void AddUnitCard(ZombieUnitConfig zombie)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        if (zombie is ZombieBossUnitConfig boss)
        {
            _boss = boss;
            foreach (var passive in boss.PassiveLevelEffects)
                _levelBoosterEffectsHolder.AddEffect(passive.Buff.effect, passive.Buff.stackCount, passive.Rarity, passive.Buff.title, passive.VisibleInCore,
                    null, null);
        }
        else
        {
            _currentUnitCards.Add(zombie);
        }
        _cardDeckUI.AddUnitCard(zombie, index => TrySpawnUnit(index, zombie));
    }

    /// <summary>Plays a unit card: spends its boosted price in brains, then spawns its boosted count.</summary>
    public void TrySpawnUnit(int cardIndex, ZombieUnitConfig zombie)
    {
        // A spawn that cannot happen (broken level data) must not cost the player the card's price.
        if (_unitSpawner.WhyCannotSpawn(cardIndex, zombie) is { } reason)
        {
            Log.Error(reason);
            return;
        }
        _levelBoosterEffectsHolder.ProcessSpawnPriceForUnit(zombie, out var price);
        // A price boosted below 0 costs nothing; spending a negative amount would pay the player brains.
        if (!_storage.TrySpend(_brains, Math.Max(price, 0))) return;
        var count = DefaultUnitSpawnCount;
        _levelBoosterEffectsHolder.ProcessSpawnCountForUnit(zombie, ref count);
        _unitSpawner.SpawnUnit(cardIndex, zombie, count);
    }

    /// <summary>Spawns the deck's boss once, free of charge, at the boss slot's spawn area.</summary>
    public void MarkBossSpawnable()
    {
        if (_boss is null)
        {
            // The level data must give a boss before a boss point; without one there is nothing to spawn.
            Log.Error("Boss point reached but the deck has no boss");
            return;
        }
        _unitSpawner.SpawnUnit(_cardDeckUI.BossCardIndex, _boss, 1);
    }
}
