namespace Bootstrap;

/// <summary>
/// The start scene's scope: a child of the root scope that registers nothing and injects the start scene's
/// objects once the root scope exists.
/// </summary>
public class StartSceneContext : LifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterBuildCallback(resolver =>
        {
            foreach (var root in SceneObject.Scene!.RootObjects.ToArray())
                if (root != SceneObject) resolver.InjectGameObject(root);
            resolver.InjectGameObject(SceneObject);
        });
    }
}
