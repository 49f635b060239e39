/*
 * Decides what a camera sees and in which order it is drawn. Cull turns the view-projection matrix
 * into six planes, tests renderers and lights against them, and fills a CullingData with the
 * survivors and their depths. BuildDrawList later reads that data, chooses sub-meshes and passes
 * by queue, layer and tag, and ends by sorting the items. The sort uses scratch arrays held per
 * thread, so threads can sort separate lists without sharing them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Frustum tests and the sorting of draw items (shared by every executor).</summary>
public static class Culling
{
    /// <summary>The six planes (normal xyz, distance w; inside when n·p + w ≥ 0) of a view-projection matrix.</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        // Points are row vectors, so each clip coordinate is the dot product of the point with a
        // matrix column; hence columns are gathered here, not rows.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Each plane is one clip limit rewritten as a sum: x ≥ -w becomes w + x ≥ 0, which is c4 +
        // c1. The order is left, right, bottom, top, near, far, and the span must have room for
        // all six.
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            // Unit normals make n·p + w a distance in world units, which the sphere test needs to
            // compare it with a radius. A zero normal is left alone, since dividing by its length
            // would give NaN or infinity.
            var len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // The box's reach along the normal. With normal (1,0,0), w = 0, centre x = -3 and x
            // extent 2, the reach is 2 and -3 + 0 + 2 = -1, so the box is outside; an extent of 4
            // gives 1 and it passes.
            var r = Vector3.Dot(Vector3.Abs(n), b.Extents);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        // No single plane excludes the box. A large box near a frustum corner can pass while still
        // being out of view, so the test may keep too much.
        return true;
    }

    public static bool Intersects(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
            if (Vector3.Dot(new Vector3(p.X, p.Y, p.Z), center) + p.W + radius < 0) return false;
        return true;
    }

    internal static void Cull(in ScriptableCullingParameters p, RenderState state, CullingData into)
    {
        // The container may hold an earlier result, so it is emptied before anything is added.
        into.Reset();
        into.Camera = p.Camera;
        into.View = p.Camera.WorldToCameraMatrix;
        into.Far = p.Camera.FarClipPlane;
        Span<Vector4> planes = stackalloc Vector4[6];
        ExtractPlanes(p.CullingMatrix, planes);
        foreach (var r in state.Renderers)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.DrawMesh is null) continue;
            // Layer 3 tests bit 8 of the mask; the & 31 keeps the shift within the 32 bits of an
            // int.
            if ((p.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var bounds = r.Bounds;
            if (!Intersects(planes, bounds)) continue;
            into.Renderers.Add(r);
            // Added in step with Renderers, because BuildDrawList looks up a renderer's depth by
            // the same index.
            into.Depths.Add(Vector3.Transform(bounds.Center, into.View).Z);
        }
        foreach (var l in state.Lights)
        {
            if (l.IsDestroyed || !l.IsActiveAndEnabled) continue;
            if ((p.CullingMask & (1 << (l.SceneObject.Layer & 31))) == 0) continue;
            // A directional light has no position that limits its reach, so only other types are
            // tested, as spheres of their range.
            if (l.Type != LightType.Directional && !Intersects(planes, l.Transform.Position, l.Range)) continue;
            into.Lights.Add(new VisibleLight(l));
        }
    }

    /// <summary>
    /// Resolves a renderer draw into sorted draw items: each visible renderer's sub-meshes whose material has
    /// one of the pass tags (in tag order), within the queue range and layer mask.
    /// </summary>
    public static void BuildDrawList(DrawRenderersRequest request, List<DrawItem> items)
    {
        // Cleared before the null check, so a request without culling data yields an empty list
        // and not the previous items.
        items.Clear();
        var culling = request.Culling;
        if (culling is null) return;
        ref readonly var ds = ref request.Drawing;
        var filter = request.Filtering;
        var over = ds.OverrideMaterial;
        for (var ri = 0; ri < culling.Renderers.Count; ri++)
        {
            var r = culling.Renderers[ri];
            // Checked again because a renderer can be destroyed between culling and the moment the
            // request is resolved.
            if (r.IsDestroyed) continue;
            if ((filter.LayerMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var mesh = r.DrawMesh;
            if (mesh is null) continue;
            var mats = r.MaterialList;
            var fallback = r.DefaultMaterial;
            // Without a fallback, sub-meshes beyond the material list are dropped: 3 sub-meshes
            // and 1 material give 1 draw. A fallback raises an empty list to one draw and also
            // fills null slots.
            var subCount = Math.Min(mesh.SubMeshCount, fallback is null ? mats.Count : Math.Max(1, mats.Count));
            var world = r.Transform.LocalToWorldMatrix;
            var depth = culling.Depths[ri];
            for (var s = 0; s < subCount; s++)
            {
                var mat = (s < mats.Count ? mats[s] : null) ?? fallback;
                if (mat is null || mat.IsDestroyed || mat.Shader is not { } shader) continue;
                // The queue comes from the renderer's own material even under an override, so
                // filtering and sorting still follow the original.
                var queue = mat.RenderQueue;
                if (!filter.RenderQueueRange.Contains(queue)) continue;
                if (ds.MatchAnyPass)
                {
                    // Tags are skipped altogether here; without an override material nothing is
                    // added.
                    if (over is not null) items.Add(new DrawItem(r, mesh, s, over, mat, ds.OverrideMaterialPassIndex, world, r.BlockSheet, queue, depth));
                    continue;
                }
                // Each tag that finds a pass adds its own item, so one sub-mesh can be drawn
                // several times.
                for (var t = 0; t < ds.PassNameCount; t++)
                {
                    var tag = ds.GetShaderPassName(t);
                    if (tag.IsNone) continue;
                    var pass = shader.FindPassByTag(tag.Name);
                    if (pass < 0) continue;
                    items.Add(over is null
                        ? new DrawItem(r, mesh, s, mat, null, pass, world, r.BlockSheet, queue, depth)
                        : new DrawItem(r, mesh, s, over, mat, ds.OverrideMaterialPassIndex, world, r.BlockSheet, queue, depth));
                }
            }
        }
        Sort(items, ds.SortingSettings.Criteria, culling.Far);
    }

    /// <summary>
    /// A small stand-alone key, so sorting moves these few fields and not whole draw items with
    /// their matrices.
    /// </summary>
    private struct SortKey
    {
        public int Queue;
        public int Bucket;
        public int Material;
        public float Depth;
        public int Index;
    }

    private sealed class KeyComparer : IComparer<SortKey>
    {
        public bool ByQueue, BackToFront, FrontToBack;

        public int Compare(SortKey a, SortKey b)
        {
            if (ByQueue && a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            // Larger depth first. This is tested before the front-to-back rule, so it decides if
            // both flags are set.
            if (BackToFront && a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            if (FrontToBack)
            {
                // Near buckets first; within a bucket, group by material to save state changes.
                if (a.Bucket != b.Bucket) return a.Bucket.CompareTo(b.Bucket);
                if (a.Material != b.Material) return a.Material.CompareTo(b.Material);
                if (a.Depth != b.Depth) return a.Depth.CompareTo(b.Depth);
            }
            // Array.Sort is not stable: the original index settles ties, so equal items keep a fixed order.
            return a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>
    /// Scratch space kept between sorts and created on first use by each thread, since a
    /// thread-static initialiser would run on one thread only.
    /// </summary>
    [ThreadStatic] private static SortKey[]? t_keys;
    [ThreadStatic] private static DrawItem[]? t_copy;
    [ThreadStatic] private static KeyComparer? t_comparer;

    private static void Sort(List<DrawItem> items, SortingCriteria criteria, float far)
    {
        var n = items.Count;
        if (n < 2 || criteria == SortingCriteria.None) return;
        var cmp = t_comparer ??= new KeyComparer();
        cmp.ByQueue = (criteria & SortingCriteria.RenderQueue) != 0;
        cmp.BackToFront = (criteria & SortingCriteria.BackToFront) != 0;
        cmp.FrontToBack = (criteria & SortingCriteria.QuantizedFrontToBack) != 0;
        // Splits the far distance into 1024 steps. With far = 1000 a step is about 0.977, so
        // depths 10.0 and 10.5 both land in bucket 10 and are then grouped by material.
        var bucket = Math.Max(far, 1f) / 1024f;
        if (t_keys is null || t_keys.Length < n)
        {
            // Grows to twice the need, at least 512, and sizes both arrays alike, so checking
            // t_keys alone is enough.
            t_keys = new SortKey[Math.Max(n, 256) * 2];
            t_copy = new DrawItem[t_keys.Length];
        }
        var keys = t_keys;
        var copy = t_copy!;
        for (var i = 0; i < n; i++)
        {
            var it = items[i];
            copy[i] = it;
            // The identity hash only brings equal materials together; its order has no meaning and
            // can differ between runs.
            keys[i] = new SortKey { Queue = it.Queue, Bucket = (int)(it.Depth / bucket), Material = RuntimeHelpers.GetHashCode(it.Material), Depth = it.Depth, Index = i };
        }
        Array.Sort(keys, 0, n, cmp);
        // Reads from the copy because items is being overwritten; Index still names the position
        // before sorting.
        for (var i = 0; i < n; i++) items[i] = copy[keys[i].Index];
        // Drops the references, so the scratch array does not keep renderers, meshes and materials
        // alive.
        Array.Clear(copy, 0, n);
    }
}
