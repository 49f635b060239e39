using System.Numerics;

namespace Morrowfen.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone }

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
    /// sub-mesh when <paramref name="mergeSubMeshes"/>.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> instances, bool mergeSubMeshes = true)
    {
        EnsureWritable();
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var subs = new List<List<int>>();
        var anyColor = instances.Any(i => i.Mesh is { IsReadable: true } m && m._colors.Length > 0);
        foreach (var inst in instances)
        {
            var m = inst.Mesh;
            if (m is null || !m.IsReadable) continue;
            var baseIndex = verts.Count;
            var matrix = inst.Transform;
            for (var i = 0; i < m._vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(m._vertices[i], matrix));
                norms.Add(i < m._normals.Length ? EngineMath.NormalizeSafe(Vector3.TransformNormal(m._normals[i], NormalMatrix(matrix))) : Vector3.UnitY);
                uvs.Add(i < m._uv.Length ? m._uv[i] : Vector2.Zero);
                if (anyColor) cols.Add(i < m._colors.Length ? m._colors[i] : Color.White);
            }
            var flip = matrix.GetDeterminant() < 0;
            var src = (uint)inst.SubMeshIndex < (uint)m._subMeshes.Count ? m._subMeshes[inst.SubMeshIndex] : Array.Empty<int>();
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

/// <summary>A mesh (one sub-mesh of it) and the matrix that places it, for combining.</summary>
public readonly record struct CombineInstance(Mesh? Mesh, Matrix4x4 Transform, int SubMeshIndex = 0);

/// <summary>The engine's procedural primitives (unit sizes, centred at the origin).</summary>
public static class PrimitiveMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            Uv.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face points along the vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var outward = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetRaw(V, N, Uv, T);
            return m;
        }
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(int longitude = 24, int latitude = 16)
    {
        var b = new Builder();
        for (var y = 0; y <= latitude; y++)
        {
            var theta = MathF.PI * y / latitude;
            for (var x = 0; x <= longitude; x++)
            {
                var phi = 2 * MathF.PI * x / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * 0.5f, n, new Vector2((float)x / longitude, 1f - (float)y / latitude));
            }
        }
        var row = longitude + 1;
        for (var y = 0; y < latitude; y++)
        {
            for (var x = 0; x < longitude; x++)
            {
                var a = y * row + x;
                if (y > 0) b.Tri(a, a + 1, a + row);
                if (y < latitude - 1) b.Tri(a + 1, a + row + 1, a + row);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>Height 2, radius 0.5.</summary>
    public static Mesh Cylinder(int segments = 24) => Tube("Cylinder", segments, 0.5f, 0.5f, 1f, caps: true);

    /// <summary>Height 1, base radius 0.5, base at y = -0.5.</summary>
    public static Mesh Cone(int segments = 24) => Tube("Cone", segments, 0.5f, 0f, 0.5f, caps: true);

    private static Mesh Tube(string name, int segments, float bottomRadius, float topRadius, float halfHeight, bool caps)
    {
        var b = new Builder();
        var slope = (bottomRadius - topRadius) / (2 * halfHeight);
        for (var i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            var p0 = b.Add(d0 * bottomRadius - Vector3.UnitY * halfHeight, n0, new Vector2(u0, 0));
            var p1 = b.Add(d1 * bottomRadius - Vector3.UnitY * halfHeight, n1, new Vector2(u1, 0));
            var p2 = b.Add(d1 * topRadius + Vector3.UnitY * halfHeight, n1, new Vector2(u1, 1));
            var p3 = b.Add(d0 * topRadius + Vector3.UnitY * halfHeight, n0, new Vector2(u0, 1));
            if (topRadius > 0) b.Quad(p0, p1, p2, p3);
            else b.Tri(p0, p1, p2);
            if (!caps) continue;
            var cb = b.Add(-Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var b0 = b.Add(d0 * bottomRadius - Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var b1 = b.Add(d1 * bottomRadius - Vector3.UnitY * halfHeight, -Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(cb, b0, b1);
            if (topRadius <= 0) continue;
            var ct = b.Add(Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var t0 = b.Add(d0 * topRadius + Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var t1 = b.Add(d1 * topRadius + Vector3.UnitY * halfHeight, Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(ct, t0, t1);
        }
        return b.Build(name);
    }

    /// <summary>Height 2 (hemispheres included), radius 0.5.</summary>
    public static Mesh Capsule(int longitude = 24, int latitude = 16)
    {
        var b = new Builder();
        var half = latitude / 2;
        var row = longitude + 1;
        // Rings from the top pole down; the upper hemisphere is raised by 0.5, the lower lowered by 0.5.
        var rings = 0;
        for (var y = 0; y <= latitude + 1; y++)
        {
            var upper = y <= half;
            var theta = MathF.PI * (upper ? y : y - 1) / latitude;
            var shift = upper ? 0.5f : -0.5f;
            for (var x = 0; x <= longitude; x++)
            {
                var phi = 2 * MathF.PI * x / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * 0.5f + Vector3.UnitY * shift;
                b.Add(p, n, new Vector2((float)x / longitude, (p.Y + 1f) / 2f));
            }
            rings++;
        }
        for (var y = 0; y < rings - 1; y++)
        {
            for (var x = 0; x < longitude; x++)
            {
                var a = y * row + x;
                if (y > 0) b.Tri(a, a + 1, a + row);
                if (y < rings - 2) b.Tri(a + 1, a + row + 1, a + row);
            }
        }
        return b.Build("Capsule");
    }

    /// <summary>10 × 10 units on the XZ plane, facing +Y, in 10 × 10 cells.</summary>
    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder();
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Add(new Vector3(x * 10f / cells - 5f, 0, z * 10f / cells - 5f), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * row + x;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>1 × 1 on the XY plane, facing -Z (toward a camera that looks along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }
}
