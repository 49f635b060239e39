namespace Morrowfen.Engine;

/// <summary>
/// Gives the object's <see cref="MeshFilter"/> a model built from <see cref="ModelPart"/>s when it wakes (see
/// <see cref="ModelBuilder"/>). Objects with equal parts share one mesh per loop, so a pool of units costs one
/// model.
/// </summary>
public sealed class ModelMeshSource : Behaviour
{
    [SerializeField] private List<ModelPart> parts = new();

    public List<ModelPart> Parts => parts;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (filter.SharedMesh is null) filter.SharedMesh = SharedMesh(parts, SceneObject.Name);
    }

    /// <summary>The loop's mesh for these parts, built on first use.</summary>
    public static Mesh SharedMesh(IReadOnlyList<ModelPart> parts, string name = "Model")
    {
        var cache = GameLoop.Current.GetService(static _ => new SharedModels());
        var key = ModelBuilder.Key(parts);
        if (!cache.Meshes.TryGetValue(key, out var mesh) || mesh.IsDestroyed) cache.Meshes[key] = mesh = ModelBuilder.Build(parts, name);
        return mesh;
    }

    private sealed class SharedModels
    {
        public readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    }
}
