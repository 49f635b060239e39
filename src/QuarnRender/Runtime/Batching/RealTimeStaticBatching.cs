using Morrowfen.Engine;

namespace QuarnRender.Runtime.Batching;

/// <summary>
/// On the root of static scenery: combines the group's meshes into static batches when the scene starts,
/// then frees the meshes' CPU copies a frame later.
/// </summary>
public sealed class RealTimeStaticBatching : Behaviour
{
    public const int DynamicBatchingVertexLimit = 300;

    [SerializeField] private bool skipMeshesWhichCanBeBatchedByDynamicBatching;

    public bool SkipMeshesWhichCanBeBatchedByDynamicBatching
    {
        get => skipMeshesWhichCanBeBatchedByDynamicBatching;
        set => skipMeshesWhichCanBeBatchedByDynamicBatching = value;
    }

    protected override void Start()
    {
        var filters = GetAllChild<MeshFilter>(Transform);
        var kept = new List<SceneObject>();
        foreach (var filter in filters)
        {
            var mesh = filter.SharedMesh;
            // A mesh whose CPU copy is gone (a shared one, freed by an earlier visit) combines from the device copy.
            if (mesh is null || mesh.IsDestroyed) continue;
            var obj = filter.SceneObject;
            if (obj.GetComponent<Renderer>() is null) continue;
            // The engine has no skinned renderers, so every renderer here draws a plain mesh.
            if (skipMeshesWhichCanBeBatchedByDynamicBatching && mesh.VertexCount < DynamicBatchingVertexLimit) continue;
            kept.Add(obj);
        }
        Log.Info("RealStatic batching now batch " + kept.Count + " objects");
        StaticBatching.Combine(kept, SceneObject);
        Unload(filters).Forget();
    }

    private static async ValueTask Unload(List<MeshFilter> filters)
    {
        // A yield from Start would resume in this frame's update; the copies must survive until the next frame.
        var frame = Time.FrameCount;
        await Async.WaitUntil(() => Time.FrameCount > frame);
        foreach (var filter in filters)
        {
            try
            {
                if (!filter.Exists() || filter.SharedMesh is not { } mesh) continue;
                mesh.UploadMeshData(true);
            }
            catch (Exception e)
            {
                Log.Error($"Static batching could not unload the mesh of '{filter.SceneObject.Name}': {e.Message}");
            }
        }
    }

    public static List<T> GetAllChild<T>(Transform transform) where T : class
    {
        var list = new List<T>();
        ProcessChild(transform, list);
        return list;
    }

    public static void ProcessChild<T>(Transform transform, List<T> list) where T : class
    {
        var own = transform.SceneObject.GetComponent<T>();
        if (own is not null) list.Add(own);
        foreach (var child in transform) ProcessChild(child, list);
    }
}
