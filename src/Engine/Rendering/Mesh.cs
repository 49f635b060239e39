using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional colours and one index list per
/// sub-mesh. Front faces are those whose (b - a) × (c - a) points out of the surface. After
/// <see cref="UploadMeshData"/>(true) the CPU copy is gone and the mesh is no longer readable.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The most vertices a mesh with 16-bit indices can address; combined meshes stay below it.</summary>
    public const int MaxVertices16 = 65535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;
    private DeviceCopy? _device;

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    /// <summary>False once the CPU copy was dropped; readers then get empty arrays.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Bumped on every change of the geometry, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised when the mesh is destroyed, so the backend frees its buffers.</summary>
    public event Action<Mesh>? Destroyed;

    public int VertexCount => Data.Vertices.Length;
    public int SubMeshCount => _device?.SubMeshes.Length ?? _subMeshes.Count;
    public bool Uses32BitIndices => VertexCount > MaxVertices16;
    public Bounds Bounds { get => _bounds; set => _bounds = value; }

    public Vector3[] Vertices
    {
        get => IsReadable ? (Vector3[])_vertices.Clone() : Array.Empty<Vector3>();
        set { EnsureWritable(); _vertices = value?.ToArray() ?? Array.Empty<Vector3>(); Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get => IsReadable ? (Vector3[])_normals.Clone() : Array.Empty<Vector3>();
        set { EnsureWritable(); _normals = value?.ToArray() ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] Uv
    {
        get => IsReadable ? (Vector2[])_uv.Clone() : Array.Empty<Vector2>();
        set { EnsureWritable(); _uv = value?.ToArray() ?? Array.Empty<Vector2>(); Changed(); }
    }

    public Color[] Colors
    {
        get => IsReadable ? (Color[])_colors.Clone() : Array.Empty<Color>();
        set { EnsureWritable(); _colors = value?.ToArray() ?? Array.Empty<Color>(); Changed(); }
    }

    /// <summary>All sub-meshes' indices, concatenated; setting it makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get => IsReadable ? _subMeshes.SelectMany(s => s).ToArray() : Array.Empty<int>();
        set { SetTriangles(value ?? Array.Empty<int>(), 0); SubMeshCountSet(1); }
    }

    public int[] GetTriangles(int subMesh) => IsReadable && (uint)subMesh < (uint)_subMeshes.Count ? (int[])_subMeshes[subMesh].Clone() : Array.Empty<int>();

    public void SetSubMeshCount(int count)
    {
        EnsureWritable();
        SubMeshCountSet(Math.Max(1, count));
        Changed();
    }

    private void SubMeshCountSet(int count)
    {
        while (_subMeshes.Count < count) _subMeshes.Add(Array.Empty<int>());
        if (_subMeshes.Count > count) _subMeshes.RemoveRange(count, _subMeshes.Count - count);
    }

    public void SetTriangles(int[] indices, int subMesh)
    {
        EnsureWritable();
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {indices.Length} is not a multiple of 3.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
        if (subMesh >= _subMeshes.Count) SubMeshCountSet(subMesh + 1);
        _subMeshes[subMesh] = (int[])indices.Clone();
        Changed();
    }

    /// <summary>
    /// Replaces positions, coordinates, colours and the one sub-mesh's indices (no normals), reusing this mesh's
    /// arrays while the sizes stay, so meshes rebuilt every frame (effects) do not allocate. Indices are trusted.
    /// </summary>
    internal void SetGeometry(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles)
    {
        EnsureWritable();
        Reuse(ref _vertices, vertices);
        Reuse(ref _uv, uv);
        Reuse(ref _colors, colors);
        _normals = Array.Empty<Vector3>();
        SubMeshCountSet(1);
        var t = _subMeshes[0];
        Reuse(ref t, triangles);
        _subMeshes[0] = t;
        Changed();
        RecalculateBounds();
    }

    private static void Reuse<T>(ref T[] array, ReadOnlySpan<T> values)
    {
        if (array.Length != values.Length) array = values.Length == 0 ? Array.Empty<T>() : new T[values.Length];
        values.CopyTo(array);
    }

    public void RecalculateBounds()
    {
        var v = Data.Vertices;
        if (v.Length == 0) { _bounds = default; return; }
        var min = v[0];
        var max = v[0];
        for (var i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        EnsureWritable();
        var n = new Vector3[_vertices.Length];
        foreach (var sub in _subMeshes)
        {
            for (var t = 0; t + 2 < sub.Length; t += 3)
            {
                var a = _vertices[sub[t]];
                var face = Vector3.Cross(_vertices[sub[t + 1]] - a, _vertices[sub[t + 2]] - a);
                n[sub[t]] += face;
                n[sub[t + 1]] += face;
                n[sub[t + 2]] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = EngineMath.NormalizeSafe(n[i]);
        _normals = n;
        Changed();
    }

    /// <summary>
    /// Sends the geometry to the graphics device now; with <paramref name="markNoLongerReadable"/> the CPU
    /// copy is dropped afterwards (the device keeps drawing it).
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (IsDestroyed) return;
        if (markNoLongerReadable && IsReadable)
        {
            _device = new DeviceCopy(_vertices, _normals, _uv, _colors, _subMeshes.ToArray());
            IsReadable = false;
            _vertices = Array.Empty<Vector3>();
            _normals = Array.Empty<Vector3>();
            _uv = Array.Empty<Vector2>();
            _colors = Array.Empty<Color>();
            _subMeshes.Clear();
            _subMeshes.Add(Array.Empty<int>());
        }
        RenderBackend.Current?.UploadMesh(this);
    }

    /// <summary>The geometry as the backend sees it (the device copy once the mesh is no longer readable).</summary>
    internal MeshData Data => _device is { } d
        ? new MeshData(d.Vertices, d.Normals, d.Uv, d.Colors, d.SubMeshes)
        : new MeshData(_vertices, _normals, _uv, _colors, _subMeshes);

    private void EnsureWritable()
    {
        if (!IsReadable) throw new InvalidOperationException($"Mesh '{Name}' is no longer readable; its data lives on the graphics device only.");
    }

    private void Changed() => Version++;

    protected override void OnAssetDestroyed() => Destroyed?.Invoke(this);

    // What the device holds once the CPU copy is dropped; kept so a new graphics context can upload it again.
    private sealed record DeviceCopy(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[] Colors, int[][] SubMeshes);

    // ---- combining ----

    /// <summary>
    /// Combines meshes, each transformed by its matrix, into this mesh: one sub-mesh per instance, or a single
    /// sub-mesh when <paramref name="mergeSubMeshes"/>. A source whose CPU copy was dropped is read from what the
    /// device holds: a shared mesh freed by one scene is combined again by the next.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> instances, bool mergeSubMeshes = true)
    {
        EnsureWritable();
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var subs = new List<List<int>>();
        var anyColor = instances.Any(i => i.Mesh is { IsDestroyed: false } m && m.Data.Colors.Length > 0);
        foreach (var inst in instances)
        {
            var m = inst.Mesh;
            if (m is null || m.IsDestroyed) continue;
            var d = m.Data;
            var baseIndex = verts.Count;
            var matrix = inst.Transform;
            for (var i = 0; i < d.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(d.Vertices[i], matrix));
                norms.Add(i < d.Normals.Length ? EngineMath.NormalizeSafe(Vector3.TransformNormal(d.Normals[i], NormalMatrix(matrix))) : Vector3.UnitY);
                uvs.Add(i < d.Uv.Length ? d.Uv[i] : Vector2.Zero);
                if (anyColor) cols.Add(i < d.Colors.Length ? d.Colors[i] : Color.White);
            }
            var flip = matrix.GetDeterminant() < 0;
            var src = (uint)inst.SubMeshIndex < (uint)d.SubMeshes.Count ? d.SubMeshes[inst.SubMeshIndex] : Array.Empty<int>();
            if (mergeSubMeshes && subs.Count == 0) subs.Add(new List<int>());
            var target = mergeSubMeshes ? subs[0] : new List<int>();
            if (!mergeSubMeshes) subs.Add(target);
            for (var t = 0; t + 2 < src.Length; t += 3)
            {
                // A mirroring matrix turns the winding inside out; swap to keep front faces outward.
                target.Add(baseIndex + src[t]);
                target.Add(baseIndex + src[flip ? t + 2 : t + 1]);
                target.Add(baseIndex + src[flip ? t + 1 : t + 2]);
            }
        }
        _vertices = verts.ToArray();
        _normals = norms.ToArray();
        _uv = uvs.ToArray();
        _colors = cols.ToArray();
        _subMeshes.Clear();
        if (subs.Count == 0) _subMeshes.Add(Array.Empty<int>());
        foreach (var s in subs) _subMeshes.Add(s.ToArray());
        Changed();
        RecalculateBounds();
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        return Matrix4x4.Transpose(inv);
    }

    // ---- primitives ----

    public static Mesh CreatePrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => PrimitiveMeshes.Cube(),
        PrimitiveType.Sphere => PrimitiveMeshes.Sphere(),
        PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(),
        PrimitiveType.Capsule => PrimitiveMeshes.Capsule(),
        PrimitiveType.Cone => PrimitiveMeshes.Cone(),
        PrimitiveType.Plane => PrimitiveMeshes.Plane(),
        PrimitiveType.Quad => PrimitiveMeshes.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    internal void SetRaw(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        _vertices = v.ToArray();
        _normals = n.ToArray();
        _uv = uv.ToArray();
        _subMeshes.Clear();
        _subMeshes.Add(tris.ToArray());
        Changed();
        RecalculateBounds();
    }
}

internal readonly record struct MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[] Colors, IReadOnlyList<int[]> SubMeshes);
