/*
 * Records a frame's rendering and turns renderer draws into sorted mesh draws. A pipeline calls
 * Cull, which at once collects the visible renderers and lights, then passes the result to
 * DrawRenderers, which only queues a request. Submit hands the queue to the executor, and
 * Culling.BuildDrawList then resolves each request into DrawItems. The context pools its culling
 * data, requests and arrays, and EndFrame takes them back, so CullingResults must not be used
 * beyond the frame that made them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Names a shader pass tag.</summary>
public readonly record struct ShaderTagId(string Name)
{
    public static readonly ShaderTagId None = new("");
    /// <summary>
    /// Also true for a default tag, whose Name is null; unset slots in DrawingSettings rely on
    /// this.
    /// </summary>
    public bool IsNone => string.IsNullOrEmpty(Name);
    public override string ToString() => Name;
}

/// <summary>
/// Culling.Sort turns RenderQueue, BackToFront and QuantizedFrontToBack into switches of its
/// comparer. None leaves the draw list in culling order.
/// </summary>
[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
}

public struct SortingSettings
{
    /// <summary>
    /// Starts with the opaque order; a transparent pass has to set Criteria itself. A default
    /// struct holds None instead and so isn't sorted.
    /// </summary>
    public SortingSettings(Camera camera)
    {
        Camera = camera;
        Criteria = SortingCriteria.CommonOpaque;
    }

    public Camera? Camera;
    public SortingCriteria Criteria;
}

[Flags]
public enum PerObjectData { None = 0 }

/// <summary>Queues 0..2500 are opaque, 2501..5000 transparent.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static readonly RenderQueueRange All = new(0, 5000);
    public static readonly RenderQueueRange Opaque = new(0, 2500);
    public static readonly RenderQueueRange Transparent = new(2501, 5000);
    /// <summary>
    /// Both ends are included: queue 2500 is opaque and 2501 transparent.
    /// </summary>
    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}

public struct FilteringSettings
{
    /// <summary>
    /// A mask of -1 has all 32 layer bits set. A default struct has mask 0, which rejects every
    /// layer.
    /// </summary>
    public FilteringSettings(RenderQueueRange range, int layerMask = -1)
    {
        RenderQueueRange = range;
        LayerMask = layerMask;
    }

    public RenderQueueRange RenderQueueRange;
    public int LayerMask;
}

/// <summary>
/// The runtime repeats the single field eight times inside the struct, so copying DrawingSettings
/// copies its tags too and needs no heap array.
/// </summary>
[InlineArray(MaxPassNames)]
internal struct TagList
{
    public const int MaxPassNames = 8;
    private ShaderTagId _first;
}

/// <summary>Which passes a draw of renderers uses and how it sorts them.</summary>
public struct DrawingSettings
{
    private TagList _tags;
    /// <summary>
    /// Highest index set so far plus one, not the number of tags that were set.
    /// </summary>
    private int _count;

    public DrawingSettings(ShaderTagId shaderPassName, SortingSettings sorting)
    {
        SortingSettings = sorting;
        EnableDynamicBatching = false;
        EnableInstancing = false;
        PerObjectData = PerObjectData.None;
        OverrideMaterial = null;
        OverrideMaterialPassIndex = 0;
        MatchAnyPass = false;
        // Must be set before SetShaderPassName, which reads it; the count is 1 afterwards.
        _count = 0;
        SetShaderPassName(0, shaderPassName);
    }

    public SortingSettings SortingSettings;
    public bool EnableDynamicBatching;
    public bool EnableInstancing;
    public PerObjectData PerObjectData;
    /// <summary>Drawn in place of each renderer's material, with the pass below; renderers are still chosen by their own material's tags.</summary>
    public Material? OverrideMaterial;
    public int OverrideMaterialPassIndex;
    /// <summary>Selects every renderer whatever its tags (the fallback pipeline, with an override material).</summary>
    internal bool MatchAnyPass;

    public const int MaxShaderPasses = TagList.MaxPassNames;
    public readonly int PassNameCount => _count;

    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        if ((uint)index >= MaxShaderPasses) throw new ArgumentOutOfRangeException(nameof(index), index, $"At most {MaxShaderPasses} pass names.");
        _tags[index] = tag;
        // Setting index 3 right after construction gives a count of 4. Slots 1 and 2 then hold
        // empty tags, which BuildDrawList skips.
        _count = Math.Max(_count, index + 1);
    }

    /// <summary>
    /// An index past the count gives None instead of throwing.
    /// </summary>
    public readonly ShaderTagId GetShaderPassName(int index) => (uint)index < (uint)_count ? _tags[index] : ShaderTagId.None;
}

/// <summary>What a camera gives the culling: its view-projection, layer mask and position.</summary>
public readonly struct ScriptableCullingParameters
{
    internal ScriptableCullingParameters(Camera camera, Matrix4x4 cullingMatrix, int cullingMask, Vector3 position)
    {
        Camera = camera;
        CullingMatrix = cullingMatrix;
        CullingMask = cullingMask;
        Position = position;
    }

    public Camera Camera { get; }
    public Matrix4x4 CullingMatrix { get; }
    public int CullingMask { get; }
    public Vector3 Position { get; }
}

/// <summary>A light that survived culling, as the pipeline packs it.</summary>
public readonly struct VisibleLight
{
    /// <summary>
    /// Copies the values as they are at culling time, so later changes to the light don't reach the
    /// draw. InnerSpotAngle is the exception: it is read from the light on each access.
    /// </summary>
    internal VisibleLight(Light light)
    {
        Light = light;
        LightType = light.Type;
        FinalColor = light.FinalColor;
        LocalToWorldMatrix = light.Transform.LocalToWorldMatrix;
        Range = light.Range;
        SpotAngle = light.SpotAngle;
    }

    public Light Light { get; }
    public LightType LightType { get; }
    public Color FinalColor { get; }
    public Matrix4x4 LocalToWorldMatrix { get; }
    public float Range { get; }
    public float SpotAngle { get; }
    public float InnerSpotAngle => Light.InnerSpotAngle;
    public Vector3 Position => LocalToWorldMatrix.Translation;
    /// <summary>The light's forward (+Z) axis in world space: row 3 of <see cref="LocalToWorldMatrix"/> in System.Numerics order.</summary>
    public Vector3 Forward => EngineMath.NormalizeSafe(new Vector3(LocalToWorldMatrix.M31, LocalToWorldMatrix.M32, LocalToWorldMatrix.M33));
}

internal sealed class CullingData
{
    public Camera? Camera;
    public Matrix4x4 View;
    public float Far;
    /// <summary>
    /// Runs in parallel with Depths: entry i of both belongs to the same renderer, so add to them
    /// together.
    /// </summary>
    public readonly List<Renderer> Renderers = new();
    /// <summary>Camera-space depth of each visible renderer's bounds centre, for sorting.</summary>
    public readonly List<float> Depths = new();
    public readonly List<VisibleLight> Lights = new();

    /// <summary>
    /// Keeps the capacity of the lists for the next use. View and Far may stay stale because Cull
    /// overwrites them.
    /// </summary>
    public void Reset()
    {
        Camera = null;
        Renderers.Clear();
        Depths.Clear();
        Lights.Clear();
    }
}

/// <summary>The renderers and lights a camera sees this frame.</summary>
public readonly struct CullingResults
{
    /// <summary>
    /// Wraps pooled data instead of copying it. A default value has no data and shows empty lists.
    /// </summary>
    internal CullingResults(CullingData data) => Data = data;
    internal CullingData? Data { get; }

    public IReadOnlyList<VisibleLight> VisibleLights => Data?.Lights ?? (IReadOnlyList<VisibleLight>)Array.Empty<VisibleLight>();
    public IReadOnlyList<Renderer> VisibleRenderers => Data?.Renderers ?? (IReadOnlyList<Renderer>)Array.Empty<Renderer>();
}

/// <summary>A recorded draw of culled renderers, resolved into draw items when it runs.</summary>
public sealed class DrawRenderersRequest
{
    /// <summary>
    /// Null makes the draw resolve to no items; EndFrame sets it so that a pooled request lets go
    /// of its culling data.
    /// </summary>
    internal CullingData? Culling;
    public DrawingSettings Drawing;
    public FilteringSettings Filtering;
}

/// <summary>One mesh draw a renderer-draw resolves to.</summary>
public readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, Material? SourceMaterial, int Pass,
    Matrix4x4 LocalToWorld, PropertySheet? Block, int Queue, float Depth);

/// <summary>Frustum tests and the sorting of draw items (shared by every executor).</summary>
public static class Culling
{
    /// <summary>The six planes (normal xyz, distance w; inside when n·p + w ≥ 0) of a view-projection matrix.</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        // System.Numerics multiplies row vectors, so each clip coordinate is the dot product of
        // the point with a matrix column; c1 to c4 are the columns for x, y, z and w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // The pairs express -w ≤ x and x ≤ w, then the same for y and z, as sums that are
        // non-negative inside.
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            // Scales each plane to a unit normal, so that n·p + w is a true distance that the
            // sphere test can compare with a radius. A plane without a normal is left as it is to
            // avoid dividing by zero.
            var len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // Reach of the box along the normal, so only its corner farthest inside is tested. For
            // the plane x ≥ 0 and a centre at x = -1, an extent of 2 gives -1 + 2 = 1 and passes,
            // while 0.5 gives -0.5 and fails. A box outside near a frustum corner can still pass,
            // which costs a draw but loses nothing visible.
            var r = Vector3.Dot(Vector3.Abs(n), b.Extents);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Needs planes of unit length, as ExtractPlanes makes them; a sphere that touches a plane
    /// counts as inside.
    /// </summary>
    public static bool Intersects(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
            if (Vector3.Dot(new Vector3(p.X, p.Y, p.Z), center) + p.W + radius < 0) return false;
        return true;
    }

    internal static void Cull(in ScriptableCullingParameters p, RenderState state, CullingData into)
    {
        // The data comes from a pool and may still hold an earlier camera's lists.
        into.Reset();
        into.Camera = p.Camera;
        into.View = p.Camera.WorldToCameraMatrix;
        into.Far = p.Camera.FarClipPlane;
        Span<Vector4> planes = stackalloc Vector4[6];
        // The planes come from the parameters' matrix but the depths below from the camera's own
        // view, so a different culling matrix changes what is visible and not how it sorts.
        ExtractPlanes(p.CullingMatrix, planes);
        foreach (var r in state.Renderers)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.DrawMesh is null) continue;
            // Layer n is bit n of the mask: layer 3 tests 1 << 3 = 8.
            if ((p.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var bounds = r.Bounds;
            if (!Intersects(planes, bounds)) continue;
            into.Renderers.Add(r);
            // Depth is the view-space Z of the bounds' centre; the sort treats larger values as
            // farther away.
            into.Depths.Add(Vector3.Transform(bounds.Center, into.View).Z);
        }
        foreach (var l in state.Lights)
        {
            if (l.IsDestroyed || !l.IsActiveAndEnabled) continue;
            if ((p.CullingMask & (1 << (l.SceneObject.Layer & 31))) == 0) continue;
            // A directional light has no position that matters and passes without a frustum test;
            // other types are tested as a sphere of their range.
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
        // Cleared before the null check, so a reused list doesn't keep the previous draw's items.
        items.Clear();
        var culling = request.Culling;
        if (culling is null) return;
        // A reference avoids copying the large settings struct with its eight tags.
        ref readonly var ds = ref request.Drawing;
        var filter = request.Filtering;
        var over = ds.OverrideMaterial;
        for (var ri = 0; ri < culling.Renderers.Count; ri++)
        {
            var r = culling.Renderers[ri];
            // The renderer may have been destroyed between culling and submit, so this is checked
            // again.
            if (r.IsDestroyed) continue;
            // A second filter on top of the camera's culling mask, which Cull has already applied.
            if ((filter.LayerMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var mesh = r.DrawMesh;
            if (mesh is null) continue;
            var mats = r.MaterialList;
            var fallback = r.DefaultMaterial;
            // Sub-meshes beyond the material list aren't drawn. A mesh with 3 sub-meshes and 1
            // material draws 1; with no materials it draws 1 if there is a fallback and 0 if not.
            var subCount = Math.Min(mesh.SubMeshCount, fallback is null ? mats.Count : Math.Max(1, mats.Count));
            var world = r.Transform.LocalToWorldMatrix;
            var depth = culling.Depths[ri];
            for (var s = 0; s < subCount; s++)
            {
                var mat = (s < mats.Count ? mats[s] : null) ?? fallback;
                if (mat is null || mat.IsDestroyed || mat.Shader is not { } shader) continue;
                // Taken from the renderer's own material even when an override is drawn, so an
                // override changes neither the filtering nor the queue order.
                var queue = mat.RenderQueue;
                if (!filter.RenderQueueRange.Contains(queue)) continue;
                // Tags are ignored here, and without an override material nothing is added.
                if (ds.MatchAnyPass)
                {
                    if (over is not null) items.Add(new DrawItem(r, mesh, s, over, mat, ds.OverrideMaterialPassIndex, world, r.BlockSheet, queue, depth));
                    continue;
                }
                // Adds one item per matching tag, so a material with passes for two of the tags is
                // drawn twice. With an override, the match only decides whether to draw; the pass
                // comes from the override's index.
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
    /// A small stand-alone key, so sorting moves a few numbers around instead of whole DrawItems.
    /// Index leads back to the item.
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
            // Each rule decides only when the ones before it tie: queue, then depth or bucket as
            // switched on, and last the index.
            if (ByQueue && a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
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
    /// Scratch storage per thread, so sorts on different threads don't collide. Field initialisers
    /// would run for one thread only, hence the creation on demand in Sort.
    /// </summary>
    [ThreadStatic] private static SortKey[]? t_keys;
    [ThreadStatic] private static DrawItem[]? t_copy;
    [ThreadStatic] private static KeyComparer? t_comparer;

    private static void Sort(List<DrawItem> items, SortingCriteria criteria, float far)
    {
        var n = items.Count;
        if (n < 2 || criteria == SortingCriteria.None) return;
        var cmp = t_comparer ??= new KeyComparer();
        // The comparer is reused, so all three switches must be set again for each sort.
        cmp.ByQueue = (criteria & SortingCriteria.RenderQueue) != 0;
        cmp.BackToFront = (criteria & SortingCriteria.BackToFront) != 0;
        cmp.FrontToBack = (criteria & SortingCriteria.QuantizedFrontToBack) != 0;
        // Splits the camera's range into 1024 steps. With far = 1000 a bucket is about 0.98 deep:
        // depths 10 and 10.5 share bucket 10 and group by material, while 11 falls into bucket 11.
        var bucket = Math.Max(far, 1f) / 1024f;
        if (t_keys is null || t_keys.Length < n)
        {
            // Doubling leaves room to grow: 300 items allocate 600 slots, and the smallest size is
            // 512. Both arrays are replaced together so that their lengths match.
            t_keys = new SortKey[Math.Max(n, 256) * 2];
            t_copy = new DrawItem[t_keys.Length];
        }
        var keys = t_keys;
        var copy = t_copy!;
        for (var i = 0; i < n; i++)
        {
            var it = items[i];
            copy[i] = it;
            // The identity hash gives equal numbers to the same material, which is enough for
            // grouping; the order of the groups has no meaning.
            keys[i] = new SortKey { Queue = it.Queue, Bucket = (int)(it.Depth / bucket), Material = RuntimeHelpers.GetHashCode(it.Material), Depth = it.Depth, Index = i };
        }
        Array.Sort(keys, 0, n, cmp);
        // Reads from the copy because items is being overwritten in the same loop.
        for (var i = 0; i < n; i++) items[i] = copy[keys[i].Index];
        // Drops the references, so the static array doesn't keep renderers, meshes and materials
        // alive. The keys hold only numbers.
        Array.Clear(copy, 0, n);
    }
}

/// <summary>
/// Where a pipeline records a frame: camera set-up, culling, renderer draws and executed command buffers.
/// Nothing runs until <see cref="Submit"/>.
/// </summary>
public sealed class ScriptableRenderContext
{
    private readonly RenderPipelineManager _manager;
    private readonly List<RenderCommand> _queue = new();
    private readonly List<CullingData> _culling = new();
    private readonly List<DrawRenderersRequest> _draws = new();
    private readonly List<Vector4[]> _arrays = new();
    /// <summary>
    /// Number of pool entries handed out this frame. Submit leaves these alone, so culling results
    /// stay usable across several submits; EndFrame sets them to zero.
    /// </summary>
    private int _cullingUsed, _drawsUsed, _arraysUsed;

    internal ScriptableRenderContext(RenderPipelineManager manager) => _manager = manager;

    /// <summary>Commands recorded and not yet submitted.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Sets the camera's view and projection for the draws that follow and targets the camera's image.</summary>
    public void SetupCameraProperties(Camera camera) =>
        _queue.Add(new RenderCommand { Kind = RenderCommandKind.SetupCamera, Camera = camera });

    /// <summary>
    /// Runs at once instead of being queued, so it sees the renderers and lights as they are now.
    /// Each call takes its own data, so several results can be in use side by side.
    /// </summary>
    public CullingResults Cull(ref ScriptableCullingParameters parameters)
    {
        if (_cullingUsed == _culling.Count) _culling.Add(new CullingData());
        var data = _culling[_cullingUsed++];
        Culling.Cull(parameters, _manager.State, data);
        return new CullingResults(data);
    }

    /// <summary>
    /// Copies both settings into a pooled request, so the caller may change its structs for the
    /// next draw right away. The culling data is shared, not copied.
    /// </summary>
    public void DrawRenderers(CullingResults culling, ref DrawingSettings drawing, ref FilteringSettings filtering)
    {
        if (_drawsUsed == _draws.Count) _draws.Add(new DrawRenderersRequest());
        var req = _draws[_drawsUsed++];
        req.Culling = culling.Data;
        req.Drawing = drawing;
        req.Filtering = filtering;
        _queue.Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, Draw = req });
    }

    /// <summary>Appends a copy of the buffer's commands; the buffer may be cleared and reused at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        foreach (var c in buffer.Commands)
        {
            // Copying a command struct copies only the reference to its array, so the values need
            // their own copy; otherwise reusing the buffer would change commands already queued.
            if (c.Kind == RenderCommandKind.SetGlobalVectorArray && c.Array is { } src)
            {
                var copy = c;
                copy.Array = TakeArray(src, c.ArrayLength);
                _queue.Add(copy);
            }
            else _queue.Add(c);
        }
    }

    /// <summary>
    /// Arrays are matched by their place in the frame: the n-th request reuses slot n if the length
    /// is equal and replaces it if not. A pipeline that records the same sequence each frame
    /// therefore stops allocating. The source must hold at least length values.
    /// </summary>
    private Vector4[] TakeArray(Vector4[] src, int length)
    {
        Vector4[] a;
        if (_arraysUsed < _arrays.Count && _arrays[_arraysUsed].Length == length) a = _arrays[_arraysUsed];
        else
        {
            a = new Vector4[length];
            if (_arraysUsed < _arrays.Count) _arrays[_arraysUsed] = a;
            else _arrays.Add(a);
        }
        _arraysUsed++;
        Array.Copy(src, a, length);
        return a;
    }

    /// <summary>Runs everything recorded since the last submit on the executor.</summary>
    public void Submit()
    {
        if (_queue.Count == 0) return;
        // The executor reads the list's own storage, so nothing may be added to the queue while it
        // runs. Clearing in finally means that commands aren't run again by the next submit if the
        // executor throws.
        try { _manager.Executor.Execute(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_queue), _manager.State); }
        finally { _queue.Clear(); }
    }

    /// <summary>Called by the engine after the pipeline drew every camera: drops what was never submitted.</summary>
    internal void EndFrame()
    {
        _queue.Clear();
        // Only entries used this frame are reset, which releases their cameras, renderers and
        // lights while the objects stay pooled.
        for (var i = 0; i < _cullingUsed; i++) _culling[i].Reset();
        for (var i = 0; i < _drawsUsed; i++) _draws[i].Culling = null;
        _cullingUsed = _drawsUsed = _arraysUsed = 0;
    }
}
