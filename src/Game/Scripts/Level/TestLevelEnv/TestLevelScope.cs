/*
 * Configure validates the level configuration, creates the play data, registers resources and
 * scene components, and leaves injection to a build callback that runs once the container exists.
 * The play data's Exit delegate ends the run by logging the result, disposing this scope and
 * loading the active scene again. The tap object is created during Configure, injected in the
 * build callback and disposed in OnDestroy, so the field carries it across all three.
 */
using Analytics;
using Bootstrap;
using ConfigsManagement;
using Level.Data;
using UI;
using UI.Cards;

namespace Level.TestLevelEnv;

/// <summary>
/// Builds a level on its own inside a test scene that already holds the level body, the windows and the card
/// bar, registering what the root scope gives in the game. Ending the run reloads the scene and stores nothing.
/// </summary>
public class TestLevelScope : LevelScope
{
    public LevelConfig? levelConfig;

    private LevelPlayData? _data;
    private Units.SurroundTower.TapTowerToSurround? _tapTowerToSurround;

    public LevelPlayData? Data => _data;

    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        var config = levelConfig ?? throw new InvalidOperationException($"Test level scope '{Name}' has no level configuration.");
        _data = new LevelPlayData(0, config.RefreshEffectCount);
        _data.Exit = () =>
        {
            // The result is logged first, while this scope has not yet been disposed.
            LevelProgressionController.LogResult(_data);
            Dispose();
            SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        };

        _tapTowerToSurround = RegisterTapTowerToSurround(builder, config);
        RegisterTickableResources(builder, config);
        ResourcesConfigsRegistrationBuilder.LoadAndRegisterResources(builder);

        builder.RegisterInstance(_data);
        if (config.Timeline is not null) builder.RegisterInstance(config.Timeline);
        builder.RegisterComponentInHierarchy<UiWindowsManager>();
        builder.RegisterComponentInHierarchy<CardDeckUI>();
        builder.RegisterComponentInHierarchy<LevelSpawnPoints>();
        builder.Register<AnalyticsModule>(Lifetime.Singleton).AsSelf().AsImplementedInterfaces();
        builder.RegisterComponentOnNewGameObject<AppPauseListener>(Lifetime.Singleton, "AppPauseListener");

        // Resolving has to wait for the built container. Inactive objects are searched too,
        // because a window that starts hidden would otherwise miss its dependencies, and the
        // initial settings are applied only after that injection.
        builder.RegisterBuildCallback(resolver =>
        {
            var manager = resolver.Resolve<UiWindowsManager>();
            foreach (var ui in manager.SceneObject.GetComponentsInChildren<IUINeedInject>(includeInactive: true))
                resolver.InjectGameObject(ui.InjectObject);
            ApplyInitialSettings(resolver, config);
            if (_tapTowerToSurround is not null) resolver.Inject(_tapTowerToSurround);
        });
    }

    protected override void OnDestroy()
    {
        // The field is null when no tap object was registered; clearing it keeps a repeated call
        // from disposing twice.
        _tapTowerToSurround?.Dispose();
        _tapTowerToSurround = null;
        base.OnDestroy();
    }
}
