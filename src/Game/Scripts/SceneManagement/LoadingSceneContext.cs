namespace SceneManagement;

/// <summary>The loading scene's scope: it runs the stored operation against the loading screen.</summary>
public class LoadingSceneContext : LifetimeScope
{
    /// <summary>The scene change to run, written before the loading scene is loaded.</summary>
    public static ILoadingOperation? Operation;

    protected override void Configure(IContainerBuilder builder)
    {
        builder.RegisterComponentInHierarchy<LoadingSceneScreen>().AsImplementedInterfaces();
        builder.Register<LoadingPhrasesProvider>(Lifetime.Scoped);
    }

    protected override void Start()
    {
        var progressGetter = Container.Resolve<ILoadingProgressGetter>();
        Operation?.Execute(progressGetter).Forget();
    }
}
