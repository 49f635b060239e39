/*
 * Merges meshes in two passes. Combine first sorts the usable submeshes of all objects into groups
 * by material and layer, switching off each renderer it takes from. It then cuts each group into
 * chunks by vertex count, and MakeBatch turns each chunk into a mesh on a new child of the root.
 * Submesh matrices are taken relative to the root when Combine runs, so later moves of a source
 * object do not reach its batch.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Combines static scenery into few large meshes, one per material and layer.</summary>
public static class StaticBatching
{
    public const string CombinedName = "Combined Mesh";

    /// <summary>
    /// Combines the meshes of <paramref name="objects"/> (each with a mesh filter and an enabled mesh
    /// renderer) into meshes below <paramref name="root"/>, in its local space, split so no batch passes
    /// 65,535 vertices. The original renderers are switched off; the batches draw in their place.
    /// Returns the batch objects made.
    /// </summary>
    public static List<SceneObject> Combine(IReadOnlyList<SceneObject> objects, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.Transform.WorldToLocalMatrix;
        var groups = new List<(Material material, int layer, List<CombineInstance> parts, List<MeshRenderer> sources)>();
        foreach (var obj in objects)
        {
            if (!obj.Exists()) continue;
            var filter = obj.GetComponent<MeshFilter>();
            var renderer = obj.GetComponent<MeshRenderer>();
            if (filter?.SharedMesh is not { } mesh || renderer is null || !renderer.Enabled || mesh.IsDestroyed) continue;
            var mats = renderer.MaterialList;
            // Row-vector order: mesh space to world first, then world to root space.
            var matrix = obj.Transform.LocalToWorldMatrix * toRoot;
            var used = false;
            // Submesh s draws with material s, so the shorter of the two lists sets the limit;
            // submeshes without a live material are skipped.
            for (var s = 0; s < Math.Min(mesh.SubMeshCount, mats.Count); s++)
            {
                if (mats[s] is not { IsDestroyed: false } mat) continue;
                // Materials match by instance, so two separate materials with equal settings give
                // two groups.
                var g = groups.FindIndex(x => ReferenceEquals(x.material, mat) && x.layer == obj.Layer);
                if (g < 0)
                {
                    groups.Add((mat, obj.Layer, new List<CombineInstance>(), new List<MeshRenderer>()));
                    g = groups.Count - 1;
                }
                groups[g].parts.Add(new CombineInstance(mesh, matrix, s));
                if (!groups[g].sources.Contains(renderer)) groups[g].sources.Add(renderer);
                used = true;
            }
            // This also makes an object listed twice, or passed to a later call, fail the Enabled
            // test above and not be merged again.
            if (used) renderer.Enabled = false;
        }

        var made = new List<SceneObject>();
        foreach (var (material, layer, parts, _) in groups)
        {
            var chunk = new List<CombineInstance>();
            var vertices = 0;
            foreach (var part in parts)
            {
                // Counts the whole mesh for each part, even when the part is one submesh of
                // several.
                var n = part.Mesh!.VertexCount;
                // Parts of 40,000, 20,000 and 10,000 vertices: the third would make 70,000, so the
                // first two close as one batch and the third opens the next. The count test keeps
                // an empty chunk from becoming a batch.
                if (chunk.Count > 0 && vertices + n > Mesh.MaxVertices16)
                {
                    made.Add(MakeBatch(root, material, layer, chunk, made.Count));
                    chunk = new List<CombineInstance>();
                    vertices = 0;
                }
                chunk.Add(part);
                vertices += n;
            }
            if (chunk.Count > 0) made.Add(MakeBatch(root, material, layer, chunk, made.Count));
        }
        return made;
    }

    private static SceneObject MakeBatch(SceneObject root, Material material, int layer, List<CombineInstance> parts, int index)
    {
        var mesh = new Mesh($"{CombinedName} (root: {root.Name}) {index}");
        mesh.CombineMeshes(parts, mergeSubMeshes: true);
        var obj = new SceneObject($"{CombinedName} (root: {root.Name}) {index}") { Layer = layer };
        obj.Transform.SetParent(root.Transform, false);
        // The vertices are already in root space, so the child needs an identity local transform;
        // any other would move them a second time.
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
