using VFX.WorldIndication;
using Data.GameResources;
using Level.Data;
using UI;
using UI.Cards;
using FSM.Runtime.Core;
using Units;
using Units.AI;
using Units.SurroundTower;
using Utils;

namespace Level;

/// <summary>
/// The level's scope: what every level registers. The order matters: the container creates its entry points
/// where the first one is registered (the booster holder, then the scenario, whose collaborators bring the deck,
/// the spawner with the level's towers and the resource caps into being), then sets the broker's global access
/// point, then runs the level's own build callback (windows and body injected, starting resources and cards).
/// </summary>
public class LevelScope : LifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        CreateObjectPool(builder);
        RegisterEntities(builder);
        RegisterEvents(builder);
        RegisterAIResolvers(builder);
    }

    private static void CreateObjectPool(IContainerBuilder builder)
    {
        builder.Register(resolver =>
        {
            var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
            resolver.Inject(pool);
            return pool;
        }, Lifetime.Scoped);
    }

    private static void RegisterEntities(IContainerBuilder builder)
    {
        builder.Register<PauseManager>(Lifetime.Scoped);
        builder.Register<CardDeck>(Lifetime.Scoped);
        builder.Register<EnemiesContainer>(Lifetime.Scoped);
        builder.Register<UnitSpawner>(Lifetime.Scoped);
        builder.Register<LevelResourceStorage>(Lifetime.Scoped).AsSelf().As<ILevelRewardStorage>();
        builder.Register<LevelBoosterEffectsHolder>(Lifetime.Scoped).AsSelf().AsImplementedInterfaces();
        builder.RegisterEntryPoint<LevelScenario>(Lifetime.Scoped);
        builder.RegisterEntryPoint<LevelDamageStatistics>(Lifetime.Scoped).AsSelf();
    }

    private static void RegisterEvents(IContainerBuilder builder)
    {
        var options = builder.RegisterMessageBroker(o => o.IgnoreSubscribeAfterDispose = true);
        builder.RegisterBuildCallback(GlobalMessageBroker.SetProvider);
        builder.RegisterMessageBroker<GameResourceCountChanged>(options);
        builder.RegisterMessageBroker<LevelFinished>(options);
        builder.RegisterMessageBroker<DamageReceiveEvent>(options);
        builder.RegisterMessageBroker<GameRewardReceivedEvent>(options);
    }

    /// <summary>The unit behaviour services: units with a behaviour graph build their machines through these.</summary>
    internal static void RegisterAIResolvers(IContainerBuilder builder)
    {
        builder.Register<UnitStatesResolver>(Lifetime.Scoped).AsImplementedInterfaces();
        builder.Register<FSMFactory<Unit>>(Lifetime.Scoped);
    }

    /// <summary>The registrations of one level run, added to the scope's own.</summary>
    public static void InstallLevel(IContainerBuilder builder, LevelPlayData data, LevelConfig levelConfig, LevelScene levelScene, SceneObject body)
    {
        builder.RegisterInstance(data);
        builder.RegisterInstance(levelConfig.Timeline ??
                                 throw new InvalidOperationException($"Level '{levelConfig.Name}' has no timeline: the level cannot run."));
        var windows = levelScene.UiWindowsManager.Exists()
            ? levelScene.UiWindowsManager
            : throw new InvalidOperationException($"The level scene's {nameof(LevelScene)} has no window manager.");
        builder.RegisterInstance(windows);
        builder.RegisterInstance(levelScene.CardDeckUI.Exists()
            ? levelScene.CardDeckUI
            : throw new InvalidOperationException($"The level scene's {nameof(LevelScene)} has no card deck view."));
        var template = body.GetComponent<LevelTemplate>();
        builder.RegisterInstance(template?.LevelSpawnPoints.Exists() == true
            ? template.LevelSpawnPoints
            : throw new InvalidOperationException($"The body of level '{levelConfig.Name}' has no {nameof(LevelTemplate)} with spawn points."));
        var tap = RegisterTapTowerToSurround(builder, levelConfig);
        RegisterTickableResources(builder, levelConfig);
        builder.RegisterBuildCallback(resolver =>
        {
            resolver.InjectGameObject(windows.SceneObject);
            InjectBodyOnce(resolver, body);
            ApplyInitialSettings(resolver, levelConfig);
            if (tap is not null) resolver.Inject(tap);
        });
    }

    /// <summary>
    /// Injects the level body except the trees of the towers the spawner took over: it injected them already, and
    /// a second injection would run their set-up twice.
    /// </summary>
    private static void InjectBodyOnce(IObjectResolver resolver, SceneObject body)
    {
        var injected = new HashSet<Component>();
        foreach (var tower in resolver.Resolve<UnitSpawner>().Towers)
            if (tower.Exists()) injected.UnionWith(tower.SceneObject.GetComponentsInChildren<Component>(includeInactive: true));
        foreach (var c in body.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is not Morrowfen.Engine.Transform && !injected.Contains(c)) resolver.Inject(c);
    }

    /// <summary>The tap-a-tower service when the level asks for it; a tick service disposed with the scope.</summary>
    internal static TapTowerToSurround? RegisterTapTowerToSurround(IContainerBuilder builder, LevelConfig levelConfig)
    {
        if (!levelConfig.TapTowerToSurround) return null;
        var tap = new TapTowerToSurround(levelConfig.MoveImmediatelyToSelectedTower);
        builder.RegisterInstance(tap).AsSelf().AsImplementedInterfaces();
        return tap;
    }

    internal static void RegisterTickableResources(IContainerBuilder builder, LevelConfig levelConfig)
    {
        foreach (var resource in levelConfig.TickableResources ?? [])
            if (resource is not null) builder.RegisterInstance(resource);
    }

    /// <summary>The level's starting resources (clamped to the caps already set) and its start units, in order.</summary>
    public static void ApplyInitialSettings(IObjectResolver resolver, LevelConfig levelConfig)
    {
        var storage = resolver.Resolve<LevelResourceStorage>();
        foreach (var value in levelConfig.ResourcesOnStart ?? [])
        {
            if (value?.Resource is null)
            {
                Log.Error($"Level '{levelConfig.Name}': a starting resource without its resource is skipped");
                continue;
            }
            storage.Add(value.Resource, value.Value);
        }
        var deck = resolver.Resolve<CardDeck>();
        foreach (var unit in levelConfig.StartUnits ?? [])
        {
            if (unit is null)
            {
                Log.Error($"Level '{levelConfig.Name}': a missing start unit is skipped");
                continue;
            }
            deck.AddUnitCard(unit);
        }
    }
}
