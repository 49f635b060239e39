/*
 * Turns engine meshes into a vertex array with one interleaved vertex buffer and one index buffer,
 * and keeps the result per mesh. Get returns the cached record while its version matches the mesh;
 * otherwise it frees the old buffers, packs the mesh data into two shared scratch arrays and
 * uploads them. The mesh's Destroyed event leads to OnMeshDestroyed, which drops the record and
 * frees its buffers, and Dispose frees whatever is still cached. These paths issue GL calls, so
 * the context must be current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Morrowfen.Engine.Mesh;

namespace Morrowfen.Backend;

/// <summary>Meshes on the device: uploaded on first use and again when their version changed, freed when they are destroyed.</summary>
internal sealed unsafe class GlMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GlMesh> _meshes = new();
    // Scratch kept between uploads: effect meshes change every frame.
    private float[] _uploadVertices = Array.Empty<float>();
    /// <summary>
    /// Raw bytes, so one array serves both index widths. It only grows and may hold older data past
    /// the current mesh, so upload sizes come from counts, not from its length.
    /// </summary>
    private byte[] _uploadIndices = Array.Empty<byte>();
    private bool _disposed;

    /// <summary>The mesh's buffers, null for an empty mesh; <paramref name="uploaded"/> says the vertex-array binding changed.</summary>
    public GlMesh? Get(Mesh mesh, out bool uploaded)
    {
        uploaded = false;
        // A non-null gm after this line is a record with an outdated version; null means the mesh
        // has no record.
        if (_meshes.TryGetValue(mesh, out var gm) && gm.Version == mesh.Version) return gm;
        if (gm is not null) Free(gm);
        else mesh.Destroyed += OnMeshDestroyed;
        var data = mesh.Data;
        var n = data.Vertices.Length;
        if (n == 0) return null;
        if (_uploadVertices.Length < n * 12) _uploadVertices = new float[n * 12];
        var interleaved = _uploadVertices;
        for (var i = 0; i < n; i++)
        {
            var o = i * 12;
            var p = data.Vertices[i];
            // Normals, UVs and colours may be shorter than the vertex array; the gaps become up,
            // (0, 0) and white.
            var nn = i < data.Normals.Length ? data.Normals[i] : Vector3.UnitY;
            var uv = i < data.Uv.Length ? data.Uv[i] : Vector2.Zero;
            var c = i < data.Colors.Length ? data.Colors[i] : Engine.Color.White;
            interleaved[o] = p.X; interleaved[o + 1] = p.Y; interleaved[o + 2] = p.Z;
            interleaved[o + 3] = nn.X; interleaved[o + 4] = nn.Y; interleaved[o + 5] = nn.Z;
            interleaved[o + 6] = uv.X; interleaved[o + 7] = uv.Y;
            interleaved[o + 8] = c.R; interleaved[o + 9] = c.G; interleaved[o + 10] = c.B; interleaved[o + 11] = c.A;
        }
        // A mesh uploaded again keeps its record (effects re-upload every frame).
        gm ??= new GlMesh();
        gm.Version = mesh.Version;
        gm.Index32 = n > Mesh.MaxVertices16;
        var subs = gm.SubMeshes.Length == data.SubMeshes.Count ? gm.SubMeshes : new (int, int)[data.SubMeshes.Count];
        var total = 0;
        for (var s = 0; s < data.SubMeshes.Count; s++) total += data.SubMeshes[s].Length;
        var indexSize = gm.Index32 ? 4 : 2;
        // Room for at least one index keeps the element buffer from being empty when no sub-mesh
        // has indices.
        var indexBytes = Math.Max(1, total) * indexSize;
        if (_uploadIndices.Length < indexBytes) _uploadIndices = new byte[indexBytes];
        var indices = _uploadIndices;
        var at = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var src = data.SubMeshes[s];
            // The offset is in bytes: sub-meshes of 6 and 3 indices at 16 bits give (0, 6) and
            // (12, 3).
            subs[s] = (at * indexSize, src.Length);
            for (var k = 0; k < src.Length; k++, at++)
            {
                if (gm.Index32) MemoryMarshal.Write(indices.AsSpan(at * 4), (uint)src[k]);
                else MemoryMarshal.Write(indices.AsSpan(at * 2), (ushort)src[k]);
            }
        }
        gm.SubMeshes = subs;
        gm.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gm.Vao);
        fixed (float* v = interleaved) gm.Vbo = Rlgl.LoadVertexBuffer(v, n * 12 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, (int)Gl.FLOAT, false, GlMesh.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, (int)Gl.FLOAT, false, GlMesh.Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 2, (int)Gl.FLOAT, false, GlMesh.Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, (int)Gl.FLOAT, false, GlMesh.Stride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        // The vertex array records the element buffer bound while it is active, so this upload
        // must come before the unbind below.
        fixed (byte* ix = indices) gm.Ebo = Rlgl.LoadVertexBufferElement(ix, indexBytes, false);
        Rlgl.DisableVertexArray();
        uploaded = true;
        _meshes[mesh] = gm;
        return gm;
    }

    private void OnMeshDestroyed(Mesh m)
    {
        // Dispose leaves the event subscriptions in place, so a mesh may still be destroyed after
        // its buffers are gone.
        if (_disposed) return;
        if (_meshes.Remove(m, out var gm)) Free(gm);
    }

    private static void Free(GlMesh gm)
    {
        var vao = gm.Vao;
        Gl.DeleteVertexArrays(1, &vao);
        uint* bufs = stackalloc uint[] { gm.Vbo, gm.Ebo };
        Gl.DeleteBuffers(2, bufs);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes.Values) Free(m);
        _meshes.Clear();
    }
}
