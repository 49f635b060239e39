namespace Utils;

/// <summary>Removes debug-only objects from release builds.</summary>
public class DestroyIfProductionBuild : Behaviour
{
    protected override void Awake()
    {
        if (!Application.IsEditor && !Application.IsDevelopmentBuild) Destroy(SceneObject);
    }
}
