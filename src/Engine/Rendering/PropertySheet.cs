/*
 * Stores shader values in one dictionary per value type, keyed by the integer ids that PropertyIds
 * hands out. Setters overwrite, and the TryGet methods return false for an id that has no value of
 * that type. The sheet does no locking and resolves no fallback between sheets; callers ask
 * several sheets in turn.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// A set of shader property values by id. Materials, property blocks and the global state all keep their
/// values here; a draw resolves block, then material, then globals.
/// </summary>
public sealed class PropertySheet
{
    /// <summary>
    /// The tables are independent, so setting a float under an id doesn't remove a vector or
    /// texture stored under the same id.
    /// </summary>
    internal readonly Dictionary<int, float> Floats = new();
    internal readonly Dictionary<int, Vector4> Vectors = new();
    internal readonly Dictionary<int, Matrix4x4> Matrices = new();
    internal readonly Dictionary<int, Vector4[]> VectorArrays = new();
    internal readonly Dictionary<int, TextureRef> Textures = new();

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Matrices.Count == 0 && VectorArrays.Count == 0 && Textures.Count == 0;

    public void SetFloat(int id, float v) => Floats[id] = v;
    public void SetVector(int id, Vector4 v) => Vectors[id] = v;
    public void SetMatrix(int id, Matrix4x4 m) => Matrices[id] = m;
    public void SetTexture(int id, TextureRef t) => Textures[id] = t;

    /// <summary>Copies the values into the sheet's own array, so the caller may reuse its array.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        // An array of matching length is overwritten in place, which avoids an allocation when the
        // same id is set each frame. Going from 8 values to 4 allocates a new array, so the stored
        // length is the value count.
        if (!VectorArrays.TryGetValue(id, out var a) || a.Length != values.Length)
        {
            a = new Vector4[values.Length];
            VectorArrays[id] = a;
        }
        values.CopyTo(a);
    }

    public bool TryGetFloat(int id, out float v) => Floats.TryGetValue(id, out v);
    public bool TryGetVector(int id, out Vector4 v) => Vectors.TryGetValue(id, out v);
    public bool TryGetMatrix(int id, out Matrix4x4 m) => Matrices.TryGetValue(id, out m);
    /// <summary>
    /// Hands out the sheet's own array, not a copy: a later SetVectorArray of equal length changes
    /// what the caller holds.
    /// </summary>
    public bool TryGetVectorArray(int id, out Vector4[] a) => VectorArrays.TryGetValue(id, out a!);
    public bool TryGetTexture(int id, out TextureRef t) => Textures.TryGetValue(id, out t);

    public bool Has(int id) => Floats.ContainsKey(id) || Vectors.ContainsKey(id) || Matrices.ContainsKey(id) || VectorArrays.ContainsKey(id) || Textures.ContainsKey(id);

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        VectorArrays.Clear();
        Textures.Clear();
    }

    /// <summary>
    /// Replaces the whole content instead of merging; ids missing from the source are gone
    /// afterwards.
    /// </summary>
    public void CopyFrom(PropertySheet other)
    {
        Clear();
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Vectors) Vectors[k] = v;
        foreach (var (k, v) in other.Matrices) Matrices[k] = v;
        // Arrays are cloned because SetVectorArray writes in place; a shared array would let one
        // sheet change the other's values.
        foreach (var (k, v) in other.VectorArrays) VectorArrays[k] = (Vector4[])v.Clone();
        foreach (var (k, v) in other.Textures) Textures[k] = v;
    }
}
