using Analytics;
using Boosters.Data;
using Data.Units;
using Units;
using Units.Parameters;
using Utils;

namespace Level;

/// <summary>
/// Puts units into the level: takes over the level body's towers when the scope is built (their fall wins the
/// level), and spawns pooled zombies for the card deck at their card's spawn area.
/// </summary>
public class UnitSpawner
{
    private readonly LevelSpawnPoints _levelSpawnPoints;
    private readonly EnemiesContainer _enemiesContainer;
    private readonly ObjectPool _pool;
    private readonly IObjectResolver _objectResolver;
    private readonly IPublisher<LevelFinished> _levelFinished;
    private readonly IEnumerable<IPlayerEffectsProvider> _playerEffectsProviders;
    private readonly AnalyticsModule _analyticsModule;
    private readonly List<(BoosterEffectData, float)> _effects = new();
    private readonly List<TowerUnit> _towers = new();
    private int _totalTowersCount;

    public UnitSpawner(LevelSpawnPoints levelSpawnPoints, EnemiesContainer enemiesContainer, ObjectPool pool, IObjectResolver resolver,
        IEnumerable<IPlayerEffectsProvider> playerEffectsProviders, AnalyticsModule analyticsModule)
    {
        _levelSpawnPoints = levelSpawnPoints;
        _enemiesContainer = enemiesContainer;
        _pool = pool;
        _objectResolver = resolver;
        _levelFinished = resolver.Resolve<IPublisher<LevelFinished>>();
        _playerEffectsProviders = playerEffectsProviders;
        _analyticsModule = analyticsModule;
        InitTowers();
    }

    /// <summary>Towers that must still be destroyed to win.</summary>
    public int TotalTowersCount => _totalTowersCount;

    /// <summary>The towers taken over (and so injected) when the scope was built.</summary>
    public IReadOnlyList<TowerUnit> Towers => _towers;

    /// <summary>Injects and registers every active tower of the loaded scenes and counts the must-destroy ones.</summary>
    public void InitTowers()
    {
        foreach (var tower in SceneQueries.FindObjectsOfType<TowerUnit>())
        {
            _objectResolver.InjectGameObject(tower.SceneObject);
            _towers.Add(tower);
            _enemiesContainer.Add(tower);
            tower.OnDead += OnTowerDead;
            if (tower.MustDestroyToWin) _totalTowersCount++;
        }
        _enemiesContainer.TowersCountAtLevel = _totalTowersCount;
    }

    // Runs inside the tower's death, after the registry dropped it and before its destroy effects start.
    private void OnTowerDead(Unit unit)
    {
        _analyticsModule.TrackEvent("level_step", new Dictionary<string, string>
        {
            ["level_sub"] = "0",
            ["level_sub_name"] = unit.SceneObject.Name,
        });
        unit.OnDead -= OnTowerDead;
        if (unit is TowerUnit { MustDestroyToWin: true }) _totalTowersCount--;
        // Every fall once none is left wins again; receivers that already ended have unsubscribed.
        if (_totalTowersCount <= 0) _levelFinished.Publish(new LevelFinished(true));
    }

    /// <summary>Spawns <paramref name="count"/> zombies of a configuration at the card's spawn area.</summary>
    /// <summary>Why a spawn of this card at this slot would fail, or null when it can go ahead.</summary>
    public string? WhyCannotSpawn(int cardIndex, ZombieUnitConfig zombie)
    {
        if (zombie.UnitTemplate is not { } template) return $"Zombie configuration '{zombie.Name}' has no unit template.";
        if (template.GetComponent<ZombieUnit>() is null) return $"The template '{template.Name}' of '{zombie.Name}' has no {nameof(ZombieUnit)}.";
        if (!_levelSpawnPoints.HasSpawnArea(cardIndex)) return $"Card slot {cardIndex} has no spawn area with points in '{_levelSpawnPoints.Name}'.";
        return null;
    }

    public void SpawnUnit(int cardIndex, ZombieUnitConfig zombie, int count)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        _effects.Clear();
        if (count <= 0) return;
        var template = zombie.UnitTemplate ?? throw new InvalidOperationException($"Zombie configuration '{zombie.Name}' has no unit template.");
        var prototype = template.GetComponent<ZombieUnit>() ??
                        throw new InvalidOperationException($"The template '{template.Name}' of '{zombie.Name}' has no {nameof(ZombieUnit)}.");
        for (var i = 0; i < count; i++)
        {
            IUnitConfig config = zombie;
            foreach (var provider in _playerEffectsProviders) provider.AddEffectsForPlayer(ref config, _effects);
            var position = _levelSpawnPoints.GetRandomSpawnPointPosition(cardIndex);
            var unit = _pool.Get(prototype, _levelSpawnPoints.UnitsHolder);
            unit.Mover.Warp(position);
            unit.Initialise(zombie, _effects);
            _enemiesContainer.Add(unit);
            var animator = unit.Animator;
            // Both listeners are made here, once: turning a local function into a delegate again at its removal
            // would make garbage in the frame of the death.
            Action onDeathAnimation = null!;
            Action<Unit> onDead = null!;
            onDeathAnimation = () =>
            {
                animator.OnDeathAnimationEventInvoked -= onDeathAnimation;
                unit.OnDead -= onDead;
                _pool.Release(unit);
            };
            onDead = _ =>
            {
                unit.OnDead -= onDead;
                if (unit.Health is not { DiedBrutally: true }) return;
                // A brutal death plays no death animation, so its event never comes: the burst body goes back
                // to the pool on the next frame, once the killing hit has finished with it.
                animator.OnDeathAnimationEventInvoked -= onDeathAnimation;
                ReleaseNextFrame(unit).Forget();
            };
            animator.OnDeathAnimationEventInvoked += onDeathAnimation;
            unit.OnDead += onDead;
            _effects.Clear();
        }
    }

    private async ValueTask ReleaseNextFrame(ZombieUnit unit)
    {
        await Async.Yield();
        if (unit.Exists() && !unit.IsAlive) _pool.Release(unit);
    }
}
