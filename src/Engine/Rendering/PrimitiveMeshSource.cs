namespace Morrowfen.Engine;

/// <summary>
/// Gives the object's <see cref="MeshFilter"/> one of the engine's procedural primitives when it wakes, so
/// templates can use placeholder geometry without a mesh file. The meshes are shared per loop and type.
/// </summary>
public sealed class PrimitiveMeshSource : Behaviour
{
    [SerializeField] private PrimitiveType primitive = PrimitiveType.Cube;

    public PrimitiveType Primitive => primitive;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (filter.SharedMesh is null) filter.SharedMesh = SharedMesh(primitive);
    }

    /// <summary>The loop's shared mesh of this primitive.</summary>
    public static Mesh SharedMesh(PrimitiveType type) => SharedPrimitives.Current.Get(type);

    private sealed class SharedPrimitives
    {
        private readonly Dictionary<PrimitiveType, Mesh> _meshes = new();

        public static SharedPrimitives Current => GameLoop.Current.GetService(static _ => new SharedPrimitives());

        public Mesh Get(PrimitiveType type)
        {
            if (!_meshes.TryGetValue(type, out var mesh) || mesh.IsDestroyed) _meshes[type] = mesh = Mesh.CreatePrimitive(type);
            return mesh;
        }
    }
}
