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

        builder.RegisterBuildCallback(resolver =>
        {
            InjectInterfaceOnce(resolver, resolver.Resolve<UiWindowsManager>(), resolver.Resolve<CardDeckUI>());
            ApplyInitialSettings(resolver, config);
            if (_tapTowerToSurround is not null) resolver.Inject(_tapTowerToSurround);
        });
    }

    /// <summary>
    /// Injects the objects of the interface components that ask for it one by one, then everything else under the
    /// window manager that they left out (the result and pause windows, the card slots, the pop-ups): without it the
    /// result window's button could not end the run. Each component is injected once; the manager and the card bar
    /// were injected when the container found them.
    /// </summary>
    private static void InjectInterfaceOnce(IObjectResolver resolver, UiWindowsManager manager, CardDeckUI cardBar)
    {
        var injected = new HashSet<Component>(ReferenceEqualityComparer.Instance) { manager, cardBar };
        void InjectTree(SceneObject root)
        {
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                if (c is not Morrowfen.Engine.Transform && injected.Add(c)) resolver.Inject(c);
        }
        foreach (var ui in manager.SceneObject.GetComponentsInChildren<IUINeedInject>(includeInactive: true)) InjectTree(ui.InjectObject);
        InjectTree(manager.SceneObject);
    }

    protected override void OnDestroy()
    {
        _tapTowerToSurround?.Dispose();
        _tapTowerToSurround = null;
        base.OnDestroy();
    }
}
