using Data.Cards;
using Level.Data;
using Level.Data.LevelEvents;
using UI;
using UI.Windows;
using Units;
using Utils;

namespace Level;

/// <summary>
/// Plays what the timeline asks for (card offers, tower ults, boss spawns) and stages the end of a level. Holds no
/// state between points: each offer and each ult keeps its own working data.
/// </summary>
public class LevelEventsHandler
{
    public const string UltDamageSource = "tower_ult";
    public const string NoCardError = "No card to select for event with name ";

    [Inject] private PauseManager _pauseManager = null!;
    [Inject] private UiWindowsManager _uiWindowsManager = null!;
    [Inject] private CardDeck _cardDeck = null!;
    [Inject] private IObjectResolver _objectResolver = null!;
    [Inject] private EnemiesContainer _enemiesContainer = null!;

    public CardDeck CardDeck => _cardDeck;

    /// <summary>Plays a due point's event; the scenario waits for it before the next point.</summary>
    public Task ProcessTimelinePoint(LevelTimelinePointEvent? p, CancellationToken token) => p switch
    {
        LevelCardsPointEvent cards => ProcessSelectCardsPoint(cards, token),
        LevelTowerUltPointEvent ult => ProcessTowerUtilPoint(ult, token),
        LevelBossSpawnPointEvent boss => ProcessTimedBossSpawnPoint(boss, token),
        _ => Task.CompletedTask,
    };

    /// <summary>The card offer: pauses the game and completes after the player has chosen.</summary>
    public async Task ProcessSelectCardsPoint(LevelCardsPointEvent selectCardsPointEvent, CancellationToken token)
    {
        var offer = new CardOffer(selectCardsPointEvent, _cardDeck);
        offer.Draw();
        if (offer.CardToSelect.Count == 0)
        {
            Log.Error(NoCardError + selectCardsPointEvent.Name);
            return;
        }

        _pauseManager.Pause(true);
        var window = _uiWindowsManager.ShowWindow<SelectCardsWindow, SelectCardsWindow.ShowData>(
            new SelectCardsWindow.ShowData(offer.CardToSelect, offer.Draw));
        if (window is not SelectCardsWindow selectWindow)
        {
            // Without the window nobody can choose: give the game back rather than hold it paused for good.
            _pauseManager.ResumeUnlessPausingWindowOpen(_uiWindowsManager);
            Log.Error($"The level scene has no {nameof(SelectCardsWindow)}: the card offer '{selectCardsPointEvent.Name}' is skipped");
            return;
        }
        try
        {
            await window.WaitUntilShown(token);
            token.ThrowIfCancellationRequested();
            var card = await selectWindow.CardSelected(token);
            _pauseManager.ResumeUnlessPausingWindowOpen(_uiWindowsManager);
            _cardDeck.AddCard(card);
        }
        catch (OperationCanceledException)
        {
            // The run ended while the player chose (the last tower fell that frame): the end sequence waits on
            // scaled time behind its blocker, so the offer gives the game back instead of holding it paused for good.
            window.Close();
            _pauseManager.ResumeUnlessPausingWindowOpen(_uiWindowsManager);
            throw;
        }
    }

    /// <summary>Starts the tower ult (warning, indicators, then the blow) and completes at once.</summary>
    public Task ProcessTowerUtilPoint(LevelTowerUltPointEvent ultData, CancellationToken token)
    {
        var window = _uiWindowsManager.ShowWindow<UltWarningWindow, UltWarningWindow.ShowData>(new UltWarningWindow.ShowData(ultData.WarningOffset))
            as UltWarningWindow;
        var indicators = window?.TowerIndicators;
        if (indicators.Exists()) indicators.SceneObject.SetActive(ultData.PowerDependsOnTowersCount);
        if (ultData.PowerDependsOnTowersCount && indicators.Exists())
        {
            var towersAtLevel = _enemiesContainer.TowersCountAtLevel;
            indicators.CreateIndicators(towersAtLevel);
            var towers = new List<Unit>(_enemiesContainer.GetEnemiesFor(Faction.Player));
            // With no tower to destroy there is nothing to count off: light everything at once.
            var updateTime = towersAtLevel > 0 ? ultData.WarningOffset / towersAtLevel : 0f;
            IndicatorSequence(ultData, indicators, towers, updateTime, token).Forget();
        }
        DealtUltDamage(ultData, token).Forget();
        return Task.CompletedTask;
    }

    private static async Task IndicatorSequence(LevelTowerUltPointEvent ultData, UltWarningTowerIndicators indicators, List<Unit> towers,
        float updateTime, CancellationToken token)
    {
        var towerIndex = 0;
        foreach (var unit in towers)
        {
            if (unit.Exists() && unit.IsAlive && unit is TowerUnit { MustDestroyToWin: true } tower)
            {
                tower.UltActivateVfx(ultData.WarningOffset - updateTime * towerIndex);
                towerIndex++;
            }
            if (indicators.Exists()) indicators.Color(towerIndex);
            if (await Async.Delay(updateTime, token).SuppressCancellationThrow()) return;
        }
    }

    /// <summary>The ult's blow after its warning: the effect under the level body, then the damage after its delay.</summary>
    public async Task DealtUltDamage(LevelTowerUltPointEvent ultData, CancellationToken token)
    {
        if (await Async.Delay(ultData.WarningOffset, token).SuppressCancellationThrow()) return;
        if (ultData.Effect.Exists())
        {
            var body = SceneQueries.FindObjectOfType<LevelTemplate>();
            if (body.Exists()) _objectResolver.Instantiate(ultData.Effect, body.Transform);
            else Log.Error($"Tower ult '{ultData.Name}': no level body to hold its effect");
        }
        if (await Async.Delay(ultData.Delay, token).SuppressCancellationThrow()) return;

        var condition = ultData.ByUnitCondition;
        var candidates = new List<Unit>();
        foreach (var unit in _enemiesContainer.GetAlliesFor(condition.Faction))
            if (condition.Check(unit.ConfigReference)) candidates.Add(unit);
        var victims = (int)MathF.Round(ultData.DamageRatio * candidates.Count, MidpointRounding.ToEven);
        victims = Math.Min(victims, candidates.Count);
        candidates.Shuffle();

        var power = 1f;
        if (ultData.PowerDependsOnTowersCount)
        {
            var atLevel = _enemiesContainer.TowersCountAtLevel;
            // With no tower to destroy there is no share to take: the ult strikes at full power.
            power = atLevel > 0 ? (float)_enemiesContainer.TowersActiveCount / atLevel : 1f;
        }
        for (var i = 0; i < victims; i++)
        {
            var unit = candidates[i];
            // An earlier victim's death may have taken another one with it.
            if (!unit.Exists()) continue;
            var baseDamage = ultData.DamageUnitsAbs ? ultData.DamageAbs : ultData.DamagePtc * unit.Parameters.MaxHealth;
            unit.GetDamage(power * baseDamage, 0, false, DamageType.Weapon, UltDamageSource, null, null, null, EquipType.MainWeapon);
        }
    }

    /// <summary>The boss point: the deck's boss is spawned free of charge; completes one frame later.</summary>
    public async Task ProcessTimedBossSpawnPoint(LevelBossSpawnPointEvent bossEvent, CancellationToken token)
    {
        _cardDeck.MarkBossSpawnable();
        await Async.Yield(token);
    }

    /// <summary>The win: input blocked for 2 s of scaled time, then the win window.</summary>
    public async Task ProcessLevelFinished()
    {
        var blocker = _uiWindowsManager.ShowWindow<ModalBlocker>();
        await Async.Delay(2f);
        blocker?.Close();
        _uiWindowsManager.ShowWindow<WinWindow>();
    }

    /// <summary>Lost by time: the living zombies die one after another over a second, then the lose window.</summary>
    public async Task ProcessLevelFailed()
    {
        var blocker = _uiWindowsManager.ShowWindow<ModalBlocker>();
        var snapshot = PooledArray.CreateFrom(_enemiesContainer.GetAllies(), 0);
        try
        {
            var timePerZombie = snapshot.Count > 0 ? 1f / snapshot.Count : 0f;
            foreach (var unit in snapshot)
            {
                if (unit.Exists()) unit.AutoKill();
                await Async.Delay(timePerZombie);
            }
            await Async.Delay(1f);
            blocker?.Close();
            _uiWindowsManager.ShowWindow<LoseWindow>();
        }
        finally
        {
            snapshot.Dispose();
        }
    }

    /// <summary>The working data of one card offer; the window holds <see cref="CardToSelect"/> itself.</summary>
    private sealed class CardOffer(LevelCardsPointEvent cardsEvent, CardDeck deck)
    {
        private readonly List<CoreSelectableCard> _alreadyUsedCards = new();

        public List<CoreSelectableCard> CardToSelect { get; } = new();

        /// <summary>A fresh draw: only the deck's state decides what is excluded.</summary>
        public void Draw()
        {
            _alreadyUsedCards.Clear();
            var cards = cardsEvent.Cards;
            var full = deck.IsFull;
            foreach (var entry in cards)
            {
                // A broken entry without its card is never offered.
                if (entry.Card is null) _alreadyUsedCards.Add(entry.Card!);
                if (entry.Card is not CoreGetUnitCard unitCard) continue;
                if (full || deck.CurrentUnitCards.Contains(unitCard.Config)) _alreadyUsedCards.Add(unitCard);
            }
            CardToSelect.Clear();
            if (_alreadyUsedCards.Count >= cards.Count) return;
            CardToSelect.AddRange(GameplayUtils.GetRandomSet<CardWithWeight, CoreSelectableCard>(cards, cardsEvent.PoolCount, _alreadyUsedCards));
        }
    }
}
