using Level.Data;
using UI;
using Utils;

namespace Level;

/// <summary>
/// The level's scope: what every level registers. Services of the level flow that do not exist yet in this
/// build are not registered; the order below is the order they take when they do.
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
    }

    private static void RegisterEvents(IContainerBuilder builder)
    {
        var options = builder.RegisterMessageBroker(o => o.IgnoreSubscribeAfterDispose = true);
        builder.RegisterBuildCallback(GlobalMessageBroker.SetProvider);
        builder.RegisterMessageBroker<LevelFinished>(options);
    }

    private static void RegisterAIResolvers(IContainerBuilder builder)
    {
    }

    /// <summary>The registrations of one level run, added to the scope's own.</summary>
    public static void InstallLevel(IContainerBuilder builder, LevelPlayData data, LevelConfig levelConfig, LevelScene levelScene, SceneObject body)
    {
        builder.RegisterInstance(data);
        if (levelConfig.Timeline is not null) builder.RegisterInstance(levelConfig.Timeline);
        if (levelScene.UiWindowsManager.Exists()) builder.RegisterInstance(levelScene.UiWindowsManager);
        if (levelScene.CardDeckUI.Exists()) builder.RegisterInstance(levelScene.CardDeckUI);
        var template = body.GetComponent<LevelTemplate>();
        if (template?.LevelSpawnPoints.Exists() == true) builder.RegisterInstance(template.LevelSpawnPoints);
        if (levelConfig.TickableResources is not null)
            foreach (var resource in levelConfig.TickableResources) builder.RegisterInstance(resource);
        builder.RegisterBuildCallback(resolver =>
        {
            if (levelScene.UiWindowsManager.Exists()) resolver.InjectGameObject(levelScene.UiWindowsManager.SceneObject);
            resolver.InjectGameObject(body);
        });
    }
}
