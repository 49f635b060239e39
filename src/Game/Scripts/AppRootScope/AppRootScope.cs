using Analytics;
using Bootstrap;
using ConfigsManagement;
using Level;
using SceneManagement;

/// <summary>
/// The root scope, on the "AppRoot" object that lives for the whole run: configuration assets and the
/// application-wide services.
/// </summary>
public class AppRootScope : LifetimeScope
{
    public const string AppRootResource = "AppRoot";

    /// <summary>The process-wide start-up settings and the root object; called once by the start scene.</summary>
    public static void Init()
    {
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        // The tweening library reports errors only; it has no chattier level to turn down.
        Screen.SleepTimeout = Screen.NeverSleep;
        var template = Resources.Load<SceneObject>(AppRootResource);
        var root = EngineObject.Instantiate(template);
        root.Name = root.Name.Replace("(Clone)", string.Empty);
        Haptics.Initialise();
        Haptics.Enabled = true;
        Haptics.FallbackPreset = HapticPreset.LightImpact;
        SceneManager.KeepAcrossScenes(root);
        UseGameRenderPipeline();
    }

    public const string RenderPipelineResource = "Rendering/QuarnRenderPipeline";

    // Without the asset the engine's fallback pipeline keeps drawing, so a broken asset costs the look, not the game.
    private static void UseGameRenderPipeline()
    {
        try { GraphicsSettings.RenderPipelineAsset = Resources.Load<QuarnRender.Runtime.QuarnRenderPipelineConfig>(RenderPipelineResource); }
        catch (Exception e) { Log.Error($"The render pipeline asset '{RenderPipelineResource}' could not be loaded; drawing with the fallback. {e.Message}"); }
    }

    protected override void Configure(IContainerBuilder builder)
    {
        SceneManager.KeepAcrossScenes(SceneObject);
        base.Configure(builder);
        ResourcesConfigsRegistrationBuilder.LoadAndRegisterResources(builder);
        RegisterCommonModules(builder);
        builder.RegisterComponentOnNewGameObject<AppPauseListener>(Lifetime.Singleton, "AppPauseListener");
        builder.Register<LevelProgressionController>(Lifetime.Singleton);
    }

    public static void RegisterCommonModules(IContainerBuilder builder)
    {
        builder.Register<ShaderTimeUpdater>(Lifetime.Singleton).AsSelf().AsImplementedInterfaces();
        builder.Register<SceneLoader>(Lifetime.Singleton);
        builder.Register<AnalyticsModule>(Lifetime.Singleton).AsSelf().AsImplementedInterfaces();
    }
}
