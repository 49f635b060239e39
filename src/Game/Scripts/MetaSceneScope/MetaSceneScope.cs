using Level;
using UI;

/// <summary>The meta scene's scope: its window manager and its own pause manager.</summary>
public class MetaSceneScope : LifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterComponentInHierarchy<UiWindowsManager>();
        builder.Register<PauseManager>(Lifetime.Scoped);
        builder.RegisterBuildCallback(resolver =>
        {
            foreach (var root in SceneObject.Scene!.RootObjects.ToArray()) resolver.InjectGameObject(root);
        });
    }
}
